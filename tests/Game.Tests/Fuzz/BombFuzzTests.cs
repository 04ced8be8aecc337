/*
 * Builds hostile content from seeded random numbers and checks that it either loads or is refused
 * for an expected reason, at bounded cost. One test generates JSON documents of templates holding
 * instances of one another and gives each case its own world; the other writes levels whose mesh
 * parts name levels or templates and plays them in one shared world. Both hand each case to
 * FuzzGuard.Run, which returns null for a good end or a text that joins the list of failures.
 */
using System.Numerics;
using System.Text;
using Pinfall.Game.Tests.Levels;
using Platform.Content;

namespace Pinfall.Game.Tests.Fuzz;

/// <summary>
/// Seeded template and part bombs: chains, fans and loops of instances (of templates in the document and of
/// templates already loaded), and stored meshes whose parts name levels, large templates or nothing. Each
/// case ends in a clean load or in the loader's error naming a limit or the loop, within the fuzz guard's
/// time and memory; a level that loads also places its parts within them.
/// </summary>
public sealed class BombFuzzTests
{
    private const int Seed = 20270102;
    private const int TemplateCases = 60;
    private const int PartCases = 30;

    /// <summary>
    /// A refusal passes only if its message contains one of these, so rewording the loader's errors
    /// means changing them here too.
    /// </summary>
    private static readonly string[] Refusals = ["ContentLimits.", "contains itself", "a part cannot lead to a level"];

    /// <summary>A document of templates B0…Bn: each holds a random number of instances of random others (earlier ones, later ones, itself or "Base").</summary>
    private static string TemplateBomb(System.Random random, out string shape)
    {
        var count = random.Next(4) switch { 0 => random.Next(2, 6_000), _ => random.Next(2, 14) };
        // Above 100 templates each holds at most 2 instances, otherwise up to 39. Counts multiply
        // along a chain: if B1 holds 10 of B0 and B2 holds 10 of B1, one B2 brings 100 of B0.
        var fanout = random.Next(1, count > 100 ? 3 : 40);
        var loops = random.Next(3) == 0;
        shape = $"{count} templates, up to {fanout} instances each{(loops ? ", loops allowed" : "")}";
        var sb = new StringBuilder("{\"templates\": [\n");
        for (var i = 0; i < count; i++)
        {
            var children = new List<string>();
            // B0 stays empty: without loops a template names only earlier ones, and random.Next(0)
            // gives 0, which would make B0 hold itself.
            var n = i == 0 ? 0 : random.Next(1, fanout + 1);
            for (var c = 0; c < n; c++)
            {
                var target = random.Next(10) == 0 ? "Base" : $"B{(loops ? random.Next(count) : random.Next(i))}";
                children.Add($"{{\"template\": \"{target}\", \"name\": \"I{c}\"}}");
            }
            sb.Append($"{(i > 0 ? ",\n" : "")}{{\"name\": \"B{i}\", \"children\": [{string.Join(", ", children)}]}}");
        }
        return sb.Append("\n]}").ToString();
    }

    [Fact]
    public void TemplateBombsEndInALimitOrACleanLoad()
    {
        var failures = new List<string>();
        for (var i = 0; i < TemplateCases && failures.Count < 5; i++)
        {
            var random = new System.Random(Seed + i);
            var text = TemplateBomb(random, out var shape);
            var problem = FuzzGuard.Run(() =>
            {
                using var host = new HeadlessHost();
                var loader = new ContentLoader(host.World) { LogErrors = false };
                var baseObjects = string.Join(", ", Enumerable.Range(0, 50).Select(k => $"{{\"name\": \"P{k}\"}}"));
                Assert.True(loader.LoadText("templates/base.json", $"{{\"templates\": [{{\"name\": \"Base\", \"children\": [{baseObjects}]}}]}}").Succeeded);
                // Counted once Base is in, so a refused load must leave exactly this many.
                var templates = host.World.Templates.Count;
                var result = loader.LoadText("levels/bomb.json", text);
                if (result.Succeeded)
                    return null;
                if (host.World.Templates.Count != templates)
                    return "a refused load left templates behind";
                return result.Errors.Any(e => Refusals.Any(r => e.Message.Contains(r, StringComparison.Ordinal)))
                    ? null
                    : "refused for another reason: " + result.Errors[0];
            });
            // Only the bomb document is kept; a replay has to load Base first.
            if (problem is not null)
                failures.Add($"case {i} ({shape}): {problem}\n  kept in {FuzzGuard.Keep("bombs", $"case-{i}", [("levels/bomb.json", Encoding.UTF8.GetBytes(text))])}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void PartBombsEndInARefusalOrALevelThatPlacesItsParts()
    {
        using var levels = new HostileLevels();
        var big = "{\"name\": \"Big\", \"children\": [" + string.Join(", ", Enumerable.Range(0, 60).Select(k => $"{{\"name\": \"B{k}\"}}")) + "]}";
        Assert.True(new ContentLoader(levels.World) { LogErrors = false }.LoadText("templates/big.json", $"{{\"templates\": [{big}]}}").Succeeded);
        var failures = new List<string>();
        int placed = 0, refusedCases = 0;
        for (var i = 0; i < PartCases && failures.Count < 5; i++)
        {
            // The offset keeps these seeds, 1,000 to 1,029 past Seed, apart from the template
            // cases' 0 to 59.
            var random = new System.Random(Seed + 1_000 + i);
            var name = $"bomb{i}";
            string[] names = [name, "level01", "Big", "TrackStartLine", "Nothing" + random.Next(3), ""];
            // One case in three lands around the limit, from 5 below it to 4 above, as the upper
            // bound is exclusive.
            var count = random.Next(3) == 0 ? random.Next(ContentLimits.MaxMeshParts - 5, ContentLimits.MaxMeshParts + 5) : random.Next(0, 400);
            var weights = names.Select(_ => random.Next(4)).ToArray();
            var parts = Enumerable.Range(0, count).Select(_ =>
            {
                // A name of weight zero is left out of this case: drawing it moves on, wrapping
                // round, to the next name with a weight. The size of a nonzero weight makes no
                // difference.
                var k = random.Next(names.Length);
                while (weights[k] == 0)
                    k = (k + 1) % names.Length;
                return new StoredPart(random.Next(2) == 0 ? "" : "Group", names[k], new Vector3(random.Next(50), 0, random.Next(50)), Quaternion.Identity);
            }).ToList();
            levels.Write(name, mesh: HostileLevels.WithParts(parts));
            var problem = FuzzGuard.Run(() =>
            {
                // The guard runs this body as a separate task and Instantiate is passed no world,
                // so the world is made current here first.
                levels.World.MakeCurrent();
                var template = levels.Play(name, out var refused);
                if (template is null)
                {
                    refusedCases++;
                    return Refusals.Any(r => refused!.Contains(r, StringComparison.Ordinal)) ? null : "refused for another reason: " + refused;
                }
                placed++;
                var level = EngineObject.Instantiate(template);
                // The cases share this world, so a placed level is removed before the next case.
                levels.World.DestroyImmediate(level);
                return null;
            });
            if (problem is not null)
                failures.Add($"case {i} ({count} parts): {problem}");
        }
        // Checked before the mix below, because a loop stopped at five failures could leave one
        // count at zero and hide the real cause.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // The seeds give both kinds of case.
        Assert.True(placed > 0 && refusedCases > 0, $"{placed} placed, {refusedCases} refused");
    }
}
