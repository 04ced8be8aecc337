namespace Pinfall.Platform.Tests.Services;

public sealed class EngineLogTests : IDisposable
{
    private readonly TempFolder _dir = new("log");

    private string LogPath => DataFolder.LogFile(_dir.Path);

    public void Dispose() => _dir.Dispose();

    /// <summary>A file on a disk that fills up after <paramref name="room"/> bytes, as a full disk answers a write.</summary>
    private sealed class FullDiskStream(long room) : MemoryStream
    {
        public int RefusedWrites { get; private set; }

        public long Written { get; private set; }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Written + count > room)
            {
                RefusedWrites++;
                throw new IOException("No space left on device");
            }
            base.Write(buffer, offset, count);
            Written += count;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(200)]
    public void AFullDiskNeverStopsTheLog(long room)
    {
        var disk = new FullDiskStream(room);
        using var log = new EngineLog();
        log.OpenFile(LogPath, _ => disk);

        for (var i = 0; i < 100; i++)
            log.Error($"line {i} of a level that logs every frame");

        Assert.Equal(100, log.Count(LogLevel.Error));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, "No space left on device"));
        // The file is given up at the first refusal, not hammered once a line.
        Assert.Equal(1, disk.RefusedWrites);
        Assert.InRange(disk.Written, 0, room);
        // Given up means closed: the failed file is let go of, not held open.
        Assert.False(disk.CanWrite);
    }

    [Fact]
    public void AFileThatCannotBeOpenedLeavesTheLogInMemory()
    {
        using var log = new EngineLog();
        log.OpenFile(LogPath, _ => throw new UnauthorizedAccessException("Access denied"));
        log.Info("still here");

        Assert.True(log.Contains(LogLevel.Warning, "Access denied"));
        Assert.True(log.Contains(LogLevel.Info, "still here"));
    }

    [Fact]
    public void TheFileIsRotatedAtItsSizeKeepingOneOlderFile()
    {
        var line = new string('x', 999);
        using (var log = new EngineLog())
        {
            log.OpenFile(LogPath);
            // Three and a half files' worth: two rotations at least.
            for (var i = 0; i < 3.5 * EngineLog.MaxFileBytes / 1000; i++)
                log.Info($"{i:0000000} {line}");
        }

        Assert.Equal([LogPath, LogPath + ".1"], Directory.GetFiles(_dir.Path).Order());
        Assert.InRange(new FileInfo(LogPath).Length, 1, EngineLog.MaxFileBytes);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, EngineLog.MaxFileBytes, EngineLog.MaxFileBytes + 1100);
        // The older file is the one just before the current: the first lines are gone.
        var older = File.ReadLines(LogPath + ".1").First();
        var current = File.ReadLines(LogPath).First();
        Assert.NotEqual("0000000", older[..7]);
        Assert.Equal(int.Parse(older[..7]) + File.ReadLines(LogPath + ".1").Count(), int.Parse(current[..7]));
    }

    [Fact]
    public void ALogFileAlreadyFullIsRotatedBeforeItGrows()
    {
        File.WriteAllBytes(LogPath, new byte[EngineLog.MaxFileBytes + 10]);
        using (var log = new EngineLog())
        {
            log.OpenFile(LogPath);
            log.Info("the next start");
        }

        Assert.Equal(EngineLog.MaxFileBytes + 10, new FileInfo(LogPath + ".1").Length);
        Assert.Equal("the next start", File.ReadAllText(LogPath).TrimEnd());
    }
}
