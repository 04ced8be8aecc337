using Platform;

namespace Pinfall.TestSupport;

/// <summary>
/// Notes what happens in a test's world, each entry with the frame and the game time it happened in.
/// Authored events call <see cref="Note"/> with a constant text; <see cref="Channel"/> makes a channel
/// whose raises are noted.
/// </summary>
public sealed class Journal : Component
{
    /// <summary>One note: what, in which frame, at which game time.</summary>
    public readonly record struct Entry(string Name, int Frame, float Time);

    [NonSerialized] public readonly List<Entry> entries = [];

    /// <summary>Adds an entry.</summary>
    [Wired]
    public void Note(string name) => entries.Add(new Entry(name, World!.Clock.FrameCount, (float)World.Clock.GameTime));

    /// <summary>What was noted, in order.</summary>
    public List<string> Names => entries.ConvertAll(static e => e.Name);

    /// <summary>What was noted, each prefixed with its frame ("7:loaded").</summary>
    public List<string> Framed => entries.ConvertAll(static e => $"{e.Frame}:{e.Name}");

    /// <summary>A channel whose every raise is noted under <paramref name="name"/>.</summary>
    public EventChannel Channel(string name)
    {
        var channel = new EventChannel { Name = name };
        channel.Register(() => Note(name));
        return channel;
    }
}
