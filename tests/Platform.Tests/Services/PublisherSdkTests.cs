/*
 * Checks the publisher SDK that a headless host provides: progression events become one JSON
 * object per line in the data folder, a file that cannot be written costs one warning, and a host
 * without a data folder writes nothing. Tests build a host before they read the static
 * PublisherSdk.Instance, since the instance belongs to that host's world. The file tests work in a
 * temporary folder of their own, because xUnit makes a new instance of the class for each test.
 */
using System.Text.Json;

namespace Pinfall.Platform.Tests.Services;

public sealed class PublisherSdkTests : IDisposable
{
    private readonly TempFolder _dir = new("analytics");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ProgressionEventsAreAppendedAsJsonLinesInTheDataFolder()
    {
        // This host is disposed before the next one is built, so the second run meets an existing
        // file; finding three lines at the end shows that it appends instead of starting over.
        using (var host = new HeadlessHost(new WorldOptions { DataDir = _dir.Path }))
        {
            // Three frames pass before the first event, which is why its "frame" field must read
            // 3.
            host.AdvanceFrames(3);
            var sdk = PublisherSdk.Instance!;
            Assert.Same(sdk, PublisherSdk.Instance);
            sdk.ProgressionEvent(1, "Level 005", 0);
            sdk.ProgressionEvent(3, "Level 005", 0);
        }
        // The quotes inside the name must be escaped in the file, or parsing the third line would
        // throw.
        using (var again = new HeadlessHost(new WorldOptions { DataDir = _dir.Path }))
            PublisherSdk.Instance!.ProgressionEvent(2, "Level \"006\"", 7);

        var lines = File.ReadAllLines(Path.Combine(_dir.Path, FilePublisherSdk.FileName));
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal([1, 3, 2], events.Select(e => e.GetProperty("status").GetInt32()));
        Assert.Equal(["start", "fail", "complete"], events.Select(e => e.GetProperty("statusName").GetString()));
        Assert.Equal(["Level 005", "Level 005", "Level \"006\""], events.Select(e => e.GetProperty("progression").GetString()));
        Assert.Equal([0, 0, 7], events.Select(e => e.GetProperty("score").GetInt32()));
        Assert.Equal(3, events[0].GetProperty("frame").GetInt32());
        Assert.All(events, e => Assert.Equal("progression", e.GetProperty("event").GetString()));
    }

    [Fact]
    public void AnUnwritableFileLogsOneWarningAndTheGameGoesOn()
    {
        // A folder where the file should be makes every append fail.
        Directory.CreateDirectory(Path.Combine(_dir.Path, FilePublisherSdk.FileName));
        using var host = new HeadlessHost(new WorldOptions { DataDir = _dir.Path });
        var sdk = (FilePublisherSdk)PublisherSdk.Instance!;
        sdk.ProgressionEvent(1, "Level 001", 0);
        host.Step();
        sdk.ProgressionEvent(2, "Level 001", 0);
        host.Step();
        Assert.Equal(0, sdk.Written);
        // Two appends failed in two different frames, yet one warning is logged: the second
        // failure stays silent.
        Assert.Equal(1, host.World.Log.Count(LogLevel.Warning));
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "Cannot write analytics"));
        Assert.Equal(2, host.World.Clock.FrameCount);
    }

    [Fact]
    public void WithoutADataFolderEventsGoNowhere()
    {
        using var host = new HeadlessHost();
        var sdk = Assert.IsType<FilePublisherSdk>(PublisherSdk.Instance);
        Assert.Null(sdk.Path);
        sdk.ProgressionEvent(1, "Level 001", 0);
        Assert.Equal(0, sdk.Written);
        Assert.Equal(0, host.World.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void ARecorderOrNoInstanceCanBeInstalled()
    {
        using var host = new HeadlessHost();
        var recorder = RecordingPublisherSdk.InstallIn(host.World);
        PublisherSdk.Instance!.ProgressionEvent(2, "Level 042", 0);
        Assert.Equal([(2, "Level 042", 0)], recorder.Events);
        // The static property follows the world's service, so a null set there is read back at
        // once.
        host.World.GetModule<PublisherSdkService>().Sdk = null;
        Assert.Null(PublisherSdk.Instance);
    }
}
