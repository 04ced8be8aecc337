/*
 * Checks how JSON field values become C# values through converters, and how they are written back.
 * Fraction has a converter class declared beside it, while Grade gets a pair of delegates
 * registered from the test class's static constructor. The tests put fields on an Exam component
 * inside a one-object document, load it into a headless world, and then inspect the component, the
 * reported error or the saved text.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

/// <summary>A value type whose reader lives next to it, as curves and gradients do.</summary>
public sealed class Fraction(int top, int bottom)
{
    public int Top { get; } = top;
    public int Bottom { get; } = bottom;
}

/// <summary>Found by the registry's scan: fractions are written "3/4".</summary>
public sealed class FractionConverter : ValueConverter<Fraction>
{
    public override Fraction Read(ContentNode node, ContentReadContext context)
    {
        var parts = node.AsString().Split('/');
        // The conditions run left to right, so parts[1] is touched only once there are exactly two
        // pieces. "half" fails on the count and "1/0" on its zero bottom, and both end in the same
        // error.
        if (parts.Length != 2 || !int.TryParse(parts[0], out var top) || !int.TryParse(parts[1], out var bottom) || bottom == 0)
            throw node.Expected("a fraction like \"3/4\"");
        return new Fraction(top, bottom);
    }

    /// <summary>
    /// Writes the form that Read accepts, so 3 over 4 becomes "3/4" and loads back as the same
    /// pair.
    /// </summary>
    public override ContentNode Write(Fraction value, ContentWriteContext context) => ContentNode.String($"{value.Top}/{value.Bottom}");
}

public readonly record struct Grade(char Letter);

public class Exam : Component
{
    public Fraction? share;
    public List<Fraction> parts = [];
    public Grade grade;
    public Vector4 tint;
    public Mood mood;
    public float limit;
    public Quaternion facing = Quaternion.Identity;
}

public class ValueConverterTests
{
    /// <summary>
    /// A static constructor runs before the first instance of the class is created, so Grade has
    /// its converter before a test loads one.
    /// </summary>
    static ValueConverterTests()
        => ValueConverters.Register<Grade>((n, _) => new Grade(n.AsString()[0]), (g, _) => ContentNode.String(g.Letter.ToString()));

    /// <summary>An exam loaded with <paramref name="fields"/> in a world that is gone again; fields stay readable.</summary>
    private static Exam Load(string fields)
    {
        using var host = new HeadlessHost();
        return LoadInto(host.World, fields);
    }

    private static Exam LoadInto(World world, string fields)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones are filled
        // in. The fields land right after the type entry and its comma, so they must be complete
        // name and value pairs.
        var result = new ContentLoader(world).LoadText("exam.json", $$"""{"objects": [{"name": "E", "components": [{"type": "Exam", {{fields}}}]}]}""");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return world.Find("E")!.GetComponent<Exam>()!;
    }

    [Fact]
    public void ConvertersDeclaredBesideTheirTypesAndRegisteredInCodeReadAndWrite()
    {
        using var host = new HeadlessHost();
        var exam = LoadInto(host.World, "\"share\": \"3/4\", \"parts\": [\"1/2\", \"1/4\"], \"grade\": \"B\"");
        Assert.Equal((3, 4), (exam.share!.Top, exam.share.Bottom));
        Assert.Equal([2, 4], exam.parts.Select(p => p.Bottom));
        Assert.Equal('B', exam.grade.Letter);
        var saved = ContentSaver.SaveScene(host.World);
        // The closing brace right after grade matters: tint, mood, limit and facing still hold
        // their initial values and must not be written. The saved fields follow the order in which
        // Exam declares them.
        Assert.Contains("{\"type\": \"Exam\", \"share\": \"3/4\", \"parts\": [\"1/2\", \"1/4\"], \"grade\": \"B\"}", saved);
    }

    [Fact]
    public void AConvertersOwnErrorNamesTheField()
    {
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).LoadText("exam.json", """{"objects": [{"name": "E", "components": [{"type": "Exam", "parts": ["1/2", "half"]}]}]}""");
        var error = Assert.Single(result.Errors);
        // The converter sees only its node, yet the error carries the object and the path. Indexes
        // count from zero, so the second element is parts[1].
        Assert.Equal(("E", "Exam.parts[1]"), (error.ObjectPath, error.Field));
        Assert.Equal("expected a fraction like \"3/4\", found the string \"half\"", error.Message);
    }

    /// <summary>
    /// Hex pairs are divided by 255: 33 is 51, giving 0.2, 66 gives 0.4 and 99 gives 0.6. Six
    /// digits leave the alpha at 1.
    /// </summary>
    [Theory]
    [InlineData("\"tint\": \"#336699\"", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("\"tint\": [0.5, 0, 1, 0.25]", 0.5f, 0f, 1f, 0.25f)]
    public void ColoursAreReadAsHexOrAsNumbers(string field, float r, float g, float b, float a)
        => Assert.Equal(new Vector4(r, g, b, a), Load(field).tint);

    [Theory]
    [InlineData("\"mood\": 2", Mood.Sleepy)]
    [InlineData("\"mood\": \"Angry\"", Mood.Angry)]
    public void EnumsAreReadByNameOrNumber(string field, Mood expected) => Assert.Equal(expected, Load(field).mood);

    /// <summary>
    /// JSON has no number literal for infinity, so the infinities are written as strings.
    /// </summary>
    [Theory]
    [InlineData("\"limit\": 3", 3f)]
    [InlineData("\"limit\": -2.5e2", -250f)]
    [InlineData("\"limit\": \"Infinity\"", float.PositiveInfinity)]
    [InlineData("\"limit\": \"-Infinity\"", float.NegativeInfinity)]
    public void FloatsAcceptWholeNumbersExponentsAndInfinities(string field, float expected) => Assert.Equal(expected, Load(field).limit);

    [Fact]
    public void RotationsAreReadAsEulerAnglesInDegrees()
    {
        var facing = Load("\"facing\": {\"euler\": [0, 90, 0]}").facing;
        // A quarter turn about Y carries +Z onto +X. Turning a vector avoids comparing
        // quaternions, where q and -q are the same rotation.
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        Assert.Equal(1f, forward.X, 5);
        Assert.Equal(0f, forward.Z, 5);
    }
}
