namespace Pinfall.Game.Tests.Fuzz;

/// <summary>
/// Runs one fuzz case with a guard: anything it throws, a case that does not finish within
/// <see cref="CaseLimit"/> (a hang), or one that allocates more than <see cref="AllocationLimit"/> is
/// a problem, described in the returned text (null when the case ended well).
/// </summary>
public static class FuzzGuard
{
    /// <summary>Far above what any case needs; only a hang reaches it.</summary>
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);

    /// <summary>The most one case may allocate: 256 MiB (the largest cases, with a 2-million-character string, allocate about 40 MB).</summary>
    public const long AllocationLimit = 256L << 20;

    public static string? Run(Func<string?> body)
    {
        var task = Task.Factory.StartNew(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var problem = body();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return problem ?? (allocated > AllocationLimit ? $"allocated {allocated} bytes, more than {AllocationLimit}" : null);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            return task.Wait(CaseLimit) ? task.Result : $"did not finish within {CaseLimit.TotalSeconds} s";
        }
        catch (AggregateException e)
        {
            return "threw " + e.InnerException;
        }
    }

    /// <summary>The repository's root (the folder holding Pinfall.slnx).</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pinfall.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The repository root was not found.");
    }

    /// <summary>Where this project's fuzz fixtures live in the source tree.</summary>
    public static string FixtureFolder(params string[] parts)
        => Path.Combine([RepositoryRoot(), "tests", "Game.Tests", "Fuzz", .. parts]);

    /// <summary>Writes a failing case under the test output, ready to be copied into Fuzz/Failed; returns its folder.</summary>
    public static string Keep(string group, string caseName, IEnumerable<(string Name, byte[] Bytes)> files)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "fuzz-failures", group, caseName);
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(dir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        return dir;
    }
}
