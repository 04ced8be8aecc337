using System.Text.Json.Nodes;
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
    private const int Seed = 20261224;

    /// <summary>Messages of the loader's last-resort handlers: an exception it did not foresee.</summary>
    private static readonly string[] UnforeseenFaults = ["the loader failed", "cannot read the value", "creating a "];

    private static string ContentDir => ShippedContent.Folder;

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
        // Each file also loads cleanly with only the files it needs, as the damaged cases load.
        var needs = Needs(corpus);
        for (var k = 0; k < corpus.Count; k++)
        {
            Assert.Null(Load([.. needs[k].Select(j => corpus[j])], out errors));
            Assert.True(errors.Count == 0, $"{corpus[k].Name} with the files it needs: {string.Join("; ", errors)}");
        }
    }

    [Fact]
    public void DamagedContentEndsInTheLoadersOwnErrorsOrACleanLoad()
    {
        var corpus = Corpus();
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
        // A damaged file loads with the files it needs (so that the cost of a case does not grow with
        // every level added). Each case draws from its own seeded source: case i is the same case
        // whatever runs before it.
        var needs = Needs(corpus);
        for (var i = 0; i < Cases && failures.Count < 5; i++)
        {
            var random = new System.Random(Seed + i);
            var which = random.Next(corpus.Count);
            var (kind, bytes) = Mutator.Json(corpus[which].Bytes, random);
            var batch = needs[which].Select(k => k == which ? (corpus[k].Name, bytes) : corpus[k]).ToList();
            if (FuzzGuard.Run(() => Load(batch, out _)) is { } problem)
            {
                var kept = FuzzGuard.Keep("content", $"case-{i}", [(corpus[which].Name, bytes)]);
                failures.Add($"case {i} ({kind} in {corpus[which].Name}): {problem}\n  kept in {kept}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// For each file, the files a load of it needs, in corpus order: itself, the settings, and, in turn,
    /// the files declaring the assets and templates it names.
    /// </summary>
    private static List<List<int>> Needs(List<(string Name, byte[] Bytes)> corpus)
    {
        var declares = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new List<HashSet<string>>();
        for (var k = 0; k < corpus.Count; k++)
        {
            var root = JsonNode.Parse(corpus[k].Bytes);
            foreach (var section in new[] { "assets", "templates" })
            {
                foreach (var item in root?[section] as JsonArray ?? [])
                {
                    if ((item?["name"] ?? item?["template"]) is JsonValue v && v.TryGetValue<string>(out var name))
                        declares.TryAdd(section + ":" + name, k);
                }
            }
            var named = new HashSet<string>(StringComparer.Ordinal);
            Names(root, named);
            names.Add(named);
        }
        var needs = new List<List<int>>();
        for (var k = 0; k < corpus.Count; k++)
        {
            var set = new HashSet<int> { k };
            var queue = new Queue<int>([k]);
            while (queue.TryDequeue(out var f))
            {
                foreach (var name in names[f])
                {
                    if (declares.TryGetValue(name, out var d) && set.Add(d))
                        queue.Enqueue(d);
                }
            }
            for (var j = 0; j < corpus.Count; j++)
            {
                if (corpus[j].Name.StartsWith(ContentSettings.Folder + "/", StringComparison.Ordinal))
                    set.Add(j);
            }
            needs.Add([.. set.Order()]);
        }
        return needs;
    }

    /// <summary>The assets ("asset": name) and templates ("template": name) a JSON value names anywhere inside.</summary>
    private static void Names(JsonNode? node, HashSet<string> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key is "asset" or "template" && value is JsonValue v && v.TryGetValue<string>(out var name))
                        into.Add((key == "asset" ? "assets:" : "templates:") + name);
                    Names(value, into);
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                    Names(item, into);
                break;
        }
    }

    /// <summary>Loads a batch (settings files through the settings reader); a problem, or null when it ended well.</summary>
    private static string? Load(List<(string Name, byte[] Bytes)> batch, out IReadOnlyList<ContentError> errors)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var settings = new List<ContentError>();
        foreach (var (name, bytes) in batch.Where(f => f.Name.StartsWith(ContentSettings.Folder + "/", StringComparison.Ordinal)))
        {
            using var temp = new TempFolder("fuzz");
            var path = temp.File(name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            settings.AddRange(ContentSettings.Check(world, temp.Path));
        }
        var documents = batch.Where(f => !f.Name.StartsWith(ContentSettings.Folder + "/", StringComparison.Ordinal))
            .Select(f => new ContentSource(f.Name, f.Bytes)).ToList();
        var result = new ContentLoader(world) { LogErrors = false, FilesRoot = ContentDir }.Load(documents);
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
