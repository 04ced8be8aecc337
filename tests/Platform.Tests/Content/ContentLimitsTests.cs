/*
 * Generates documents that reach or pass a limit, loads them and checks which error comes back.
 * Chain and Bomb write templates that stay small as text but grow when their instances are
 * expanded. Most tests go through Load, which uses a fresh headless host each time and also checks
 * that a refused document left no templates or roots in the world. The test of the document size
 * needs a real file, so it calls the loader itself.
 */
using System.Text;
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

/// <summary>
/// Documents that ask for more than the limits of <see cref="ContentLimits"/> are refused with an error naming
/// the limit and the file, before the work is done: a chain of templates, a bomb of instances, an object of
/// too many keys, a document too large to read.
/// </summary>
public class ContentLimitsTests
{
    /// <summary>T0 holds an instance of T1, which holds one of T2, … down to T(n-1).</summary>
    private static string Chain(int n)
    {
        var sb = new StringBuilder("{\"templates\": [\n");
        // Chain(3) gives T0 holding T1, T1 holding T2, and an empty T2 without a trailing comma.
        // The templates are siblings in one list, so the JSON nests only a few levels however
        // large n is; the depth appears when the names are followed.
        for (var i = 0; i < n; i++)
            sb.Append(i < n - 1 ? $"{{\"name\": \"T{i}\", \"children\": [{{\"template\": \"T{i + 1}\"}}]}},\n" : $"{{\"name\": \"T{i}\"}}\n");
        return sb.Append("]}").ToString();
    }

    /// <summary><paramref name="levels"/> templates, each holding <paramref name="fanout"/> instances of the one below: fanout^levels objects.</summary>
    private static string Bomb(int levels, int fanout)
    {
        var sb = new StringBuilder("{\"templates\": [\n{\"name\": \"B0\"}");
        for (var i = 1; i < levels; i++)
        {
            // Bomb(3, 2) gives B0 empty, B1 with two B0 and B2 with two B1, so B2 expands to 2 × 2
            // = 4 copies of B0. A template may name only those before it, so there is no cycle.
            var children = string.Join(", ", Enumerable.Repeat($"{{\"template\": \"B{i - 1}\"}}", fanout));
            sb.Append($",\n{{\"name\": \"B{i}\", \"children\": [{children}]}}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Loads the text into a new host that is disposed on return, so callers can look at the result
    /// but not at the world. The name serves as the document's file name in errors; no such file
    /// exists on disk.
    /// </summary>
    private static ContentLoadResult Load(string name, string json)
    {
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World) { LogErrors = false }.LoadText(name, json);
        Assert.True(result.Succeeded || (host.World.Templates.Count == 0 && host.World.Roots.Count == 0), "a refused load left something behind");
        return result;
    }

    [Fact]
    public void AChainOfTemplatesDeeperThanTheLimitIsRefusedWithoutExhaustingTheStack()
    {
        var result = Load("levels/chain.json", Chain(5_000));

        // One error stands for the whole document, not one for each template that lies too deep.
        var error = Assert.Single(result.Errors);
        Assert.Equal("levels/chain.json", error.File);
        Assert.Contains("ContentLimits.MaxTemplateDepth", error.Message, StringComparison.Ordinal);
        Assert.Contains("T0 → T1 → T2 → T3 → …", error.Message, StringComparison.Ordinal);
        Assert.EndsWith("the document is refused", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OneLoadListsAHundredErrorsAndCountsTheRest()
    {
        // Each of the 250 objects has a component of a different unknown type, which makes 250
        // separate errors.
        var items = string.Join(",\n", Enumerable.Range(0, 250).Select(i => $"{{\"name\": \"O{i}\", \"components\": [{{\"type\": \"Missing{i}\"}}]}}"));

        var result = Load("scenes/faults.json", $"{{\"objects\": [\n{items}\n]}}");

        // 100 listed errors plus one closing line make 101; the closing line counts the remaining
        // 250 - 100 = 150.
        Assert.Equal(101, result.Errors.Count);
        Assert.Contains("Missing0", result.Errors[0].Message, StringComparison.Ordinal);
        Assert.Equal("150 more errors are not listed", result.Errors[^1].Message);
    }

    /// <summary>
    /// Chain(n) nests n - 1 instances below T0, so the refused case nests MaxTemplateDepth + 1 of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(ContentLimits.MaxTemplateDepth, true)]
    [InlineData(ContentLimits.MaxTemplateDepth + 2, false)]
    public void InstancesNestUpToTheLimit(int depth, bool loads)
    {
        // Once built on its own, each template also expands the whole chain below it.
        Assert.Equal(loads, Load("chain.json", Chain(depth)).Succeeded);
    }

    /// <summary>
    /// The cases pass the limit by different shapes: 9 levels of 10 is deep and broad, 3 levels of
    /// 200 is shallow with 200 × 200 = 40,000 copies of B0 under B2, and 20 levels of 2 is narrow
    /// with 2^19 = 524,288 under B19.
    /// </summary>
    [Theory]
    [InlineData(9, 10)]
    [InlineData(3, 200)]
    [InlineData(20, 2)]
    public void ABombOfInstancesIsRefusedAtTheObjectLimit(int levels, int fanout)
    {
        var result = Load("levels/bomb.json", Bomb(levels, fanout));

        // The predicate lets other errors stand beside this one, but the object limit must be
        // reported exactly once.
        var error = Assert.Single(result.Errors, e => e.Message.Contains("ContentLimits.MaxObjects", StringComparison.Ordinal));
        Assert.Equal("levels/bomb.json", error.File);
        Assert.Contains("objects, instances expanded", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The objects are flat and use no templates, so the array length is the object count and the
    /// two cases sit on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(ContentLimits.MaxObjects, true)]
    [InlineData(ContentLimits.MaxObjects + 1, false)]
    public void ADocumentMakesAtMostTheObjectLimit(int objects, bool loads)
    {
        var items = string.Join(",\n", Enumerable.Range(0, objects).Select(i => $"{{\"name\": \"O{i}\"}}"));
        var result = Load("scenes/many.json", $"{{\"objects\": [\n{items}\n]}}");

        Assert.Equal(loads, result.Succeeded);
        if (!loads)
            Assert.Contains("ContentLimits.MaxObjects", Assert.Single(result.Errors).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "type" and "name" are keys too, so MaxKeys - 2 generated members fill the object to exactly
    /// MaxKeys, which must still parse.
    /// </summary>
    [Theory]
    [InlineData(ContentLimits.MaxKeys - 2, true)]
    [InlineData(200_000, false)]
    public void AnObjectHoldsAtMostTheKeyLimit(int keys, bool parses)
    {
        var members = string.Join(", ", Enumerable.Range(0, keys).Select(i => $"\"k{i}\": {i}"));
        var json = $"{{\"assets\": [{{\"type\": \"FloatValue\", \"name\": \"Wide\", {members}}}]}}";

        var result = Load("assets/wide.json", json);

        Assert.False(result.Succeeded); // the keys are no fields of FloatValue in any case
        // Both cases fail to load, so only the presence of the MaxKeys message tells a refused
        // parse from unknown fields.
        Assert.Equal(!parses, result.Errors.Any(e => e.Message.Contains("ContentLimits.MaxKeys", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADocumentAboveTheSizeLimitIsNotRead()
    {
        var dir = Directory.CreateTempSubdirectory("pinfall-limits-").FullName;
        try
        {
            var path = Path.Combine(dir, "huge.json");
            // The inner block closes the stream before the loader opens the same path.
            using (var stream = File.Create(path))
                stream.SetLength(3L * 1024 * 1024 * 1024); // sparse: nothing is written
            using var host = new HeadlessHost();

            var result = new ContentLoader(host.World) { LogErrors = false }.LoadFile(path);

            var error = Assert.Single(result.Errors);
            Assert.Contains("cannot read the file", error.Message, StringComparison.Ordinal);
            Assert.Contains($"more than the {ContentLimits.MaxDocumentBytes}", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
