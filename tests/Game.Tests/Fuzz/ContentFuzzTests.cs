using Platform.Content;

namespace Pinfall.Game.Tests.Fuzz;

/// <summary>
/// Thousands of damaged copies of whatever content ships in content/ (and of the seeds in Fuzz/Seeds):
/// each load ends in the loader's own errors, leaving the world untouched, or in a clean load; never an
/// exception, a hang or a runaway allocation. Cases that once failed are kept in Fuzz/Failed/content
/// and replayed first.
/// </summary>
public sealed class ContentFuzzTests
{
    private const int Cases = 3000;

    /// <summary>Messages of the loader's last-resort handlers: an exception it did not foresee.</summary>
    private static readonly string[] UnforeseenFaults = ["the loader failed", "cannot read the value", "creating a "];

    private static string ContentDir => Path.Combine(FuzzGuard.RepositoryRoot(), "content");

    /// <summary>Every content document and settings file shipped today, then the seeds, by their names in a batch.</summary>
    private static List<(string Name, byte[] Bytes)> Corpus()
    {
        var files = new List<(string, byte[])>();
        foreach (var path in ContentFolder.Documents(ContentDir).Concat(ContentSettings.Files(ContentDir).Where(File.Exists)))
            files.Add((Path.GetRelativePath(ContentDir, path).Replace('\\', '/'), File.ReadAllBytes(path)));
        foreach (var path in Directory.EnumerateFiles(FuzzGuard.FixtureFolder("Seeds"), "*.json").Order(StringComparer.Ordinal))
            files.Add(("seeds/" + Path.GetFileName(path), File.ReadAllBytes(path)));
        return files;
    }

    [Fact]
    public void TheUndamagedCorpusLoadsCleanly()
    {
        var corpus = Corpus();
        Assert.Contains(corpus, f => f.Name.StartsWith("seeds/", StringComparison.Ordinal));
        Assert.Contains(corpus, f => f.Name.StartsWith("assets/", StringComparison.Ordinal));

        Assert.Null(Load(corpus, out var errors));
        Assert.Empty(errors);
    }

    [Fact]
    public void DamagedContentEndsInTheLoadersOwnErrorsOrACleanLoad()
    {
        var corpus = Corpus();
        var random = new System.Random(20261224);
        var failures = new List<string>();
        // Cases that once failed come first: each folder holds damaged files under their names in the batch.
        foreach (var dir in Directory.EnumerateDirectories(FuzzGuard.FixtureFolder("Failed", "content")).Order(StringComparer.Ordinal))
        {
            var replaced = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .ToDictionary(p => Path.GetRelativePath(dir, p).Replace('\\', '/'), File.ReadAllBytes);
            var batch = corpus.Where(f => !replaced.ContainsKey(f.Name)).Concat(replaced.Select(p => (p.Key, p.Value))).ToList();
            if (FuzzGuard.Run(() => Load(batch, out _)) is { } problem)
                failures.Add($"kept case {Path.GetFileName(dir)}: {problem}");
        }
        for (var i = 0; i < Cases && failures.Count < 5; i++)
        {
            var which = random.Next(corpus.Count);
            var (kind, bytes) = Mutator.Json(corpus[which].Bytes, random);
            var batch = corpus.Select((f, k) => k == which ? (f.Name, bytes) : f).ToList();
            if (FuzzGuard.Run(() => Load(batch, out _)) is { } problem)
            {
                var kept = FuzzGuard.Keep("content", $"case-{i}", [(corpus[which].Name, bytes)]);
                failures.Add($"case {i} ({kind} in {corpus[which].Name}): {problem}\n  kept in {kept}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Loads a batch (settings files through the settings reader); a problem, or null when it ended well.</summary>
    private static string? Load(List<(string Name, byte[] Bytes)> batch, out IReadOnlyList<ContentError> errors)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var settings = new List<ContentError>();
        foreach (var (name, bytes) in batch.Where(f => f.Name.StartsWith(ContentSettings.Folder + "/", StringComparison.Ordinal)))
        {
            var dir = Directory.CreateTempSubdirectory("pinfall-fuzz-").FullName;
            try
            {
                var path = Path.Combine(dir, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
                settings.AddRange(ContentSettings.Check(world, dir));
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
        var documents = batch.Where(f => !f.Name.StartsWith(ContentSettings.Folder + "/", StringComparison.Ordinal))
            .Select(f => new ContentSource(f.Name, f.Bytes)).ToList();
        var result = new ContentLoader(world) { LogErrors = false }.Load(documents);
        errors = [.. settings, .. result.Errors];
        if (!result.Succeeded && (world.Assets.Count > 0 || world.Templates.Count > 0 || world.Roots.Count > 0))
            return "a failed load left assets, templates or objects behind";
        foreach (var e in errors)
        {
            if (UnforeseenFaults.Any(f => e.Message.StartsWith(f, StringComparison.Ordinal)))
                return "an unforeseen fault: " + e;
            if (e.Message.Length > 2000)
                return $"an error message of {e.Message.Length} characters: {e.Message[..200]}...";
        }
        return null;
    }
}
