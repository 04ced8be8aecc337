using System.Buffers;
using System.Text.Json;

namespace Platform;

/// <summary>
/// The publisher's SDK on the desktop: every event is appended as one JSON object on its own line to
/// "analytics.jsonl" in the data folder, with the world's frame and real time. Without a data folder
/// (or when another game holds it) events go nowhere. A file that cannot be written logs one warning; the game goes on and later
/// events are tried again.
/// </summary>
public sealed class FilePublisherSdk : IPublisherSdk
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly World _world;
    private bool _warned;

    public FilePublisherSdk(World world)
    {
        _world = world;
        // A second game on a data folder in use writes nothing there.
        Path = world.Options.DataDir is { } dir && world.HoldsDataDir ? System.IO.Path.Combine(dir, FileName) : null;
    }

    /// <summary>The file events are appended to, or null when the world has no data folder of its own.</summary>
    public string? Path { get; }

    /// <summary>Events written so far.</summary>
    public int Written { get; private set; }

    public void ProgressionEvent(int status, string progression, int score)
    {
        if (Path is null)
            return;
        var buffer = new ArrayBufferWriter<byte>(192);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", "progression");
            json.WriteNumber("status", status);
            json.WriteString("statusName", Enum.IsDefined((ProgressionStatus)status) ? ((ProgressionStatus)status).ToString().ToLowerInvariant() : "unknown");
            json.WriteString("progression", progression);
            json.WriteNumber("score", score);
            json.WriteNumber("frame", _world.Clock.FrameCount);
            json.WriteNumber("realtime", Math.Round(_world.Clock.RealTime, 3));
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        Append(buffer.WrittenSpan);
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var stream = new FileStream(Path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned)
                return;
            _warned = true;
            _world.Log.Warning($"Cannot write analytics to '{Path}': {e.Message}; events are not saved.");
        }
    }
}
