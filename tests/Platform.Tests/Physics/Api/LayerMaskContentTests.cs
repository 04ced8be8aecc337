/*
 * Checks that a LayerMask field loads from a list of layer names, a single name or a number of raw
 * bits, and that it is saved as names or as bits. The names come from the physics settings that
 * Host installs, so a host has to be made by it before Load puts a value on a Sieve component.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Physics.Api;

public class Sieve : Component
{
    public LayerMask passes;
}

public class LayerMaskContentTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.GetModule<PhysicsWorld>().Settings = PhysicsScene.GameSettings();
        return host;
    }

    private static ContentLoadResult Load(HeadlessHost host, string value)
        => new ContentLoader(host.World).LoadText("sieve.json", $$"""{"objects": [{"name": "S", "components": [{"type": "Sieve", "passes": {{value}}}]}]}""");

    /// <summary>
    /// Ball is layer 8 and Pin layer 9, so together they give 256 + 512 = 768. 4294967295 has all
    /// 32 bits set, which reads as -1 in a signed int.
    /// </summary>
    [Theory]
    [InlineData("[\"Ball\", \"Pin\"]", (1 << 8) | (1 << 9))]
    [InlineData("\"FallThrough\"", 1 << 14)]
    [InlineData("256", 1 << 8)]
    [InlineData("4294967295", -1)]
    [InlineData("[]", 0)]
    public void LayerMasksReadFromNamesOrBits(string value, int expected)
    {
        using var host = Host();
        var result = Load(host, value);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal(expected, host.World.Find("S")!.GetComponent<Sieve>()!.passes.Value);
    }

    [Fact]
    public void LayerMasksAreSavedAsNamesWhereEveryLayerHasOne()
    {
        using var host = Host();
        Assert.True(Load(host, "[\"Pin\", \"Ball\"]").Succeeded);
        // Loaded as Pin, Ball but saved as Ball, Pin: a mask keeps bits and no order, so the names
        // come out by layer number.
        Assert.Contains("\"passes\": [\"Ball\", \"Pin\"]", ContentSaver.SaveScene(host.World));
        host.World.Find("S")!.GetComponent<Sieve>()!.passes = (1 << 8) | (1 << 30);
        // Layer 30 has no name, so the whole mask is written as a number: 256 + 1073741824.
        Assert.Contains("\"passes\": 1073742080", ContentSaver.SaveScene(host.World));
    }

    [Fact]
    public void UnknownLayerNameIsAnErrorOnTheField()
    {
        using var host = Host();
        var error = Assert.Single(Load(host, "[\"Ball\", \"Bal\"]").Errors);
        Assert.Equal(("S", "Sieve.passes[1]"), (error.ObjectPath, error.Field));
        Assert.Contains("unknown layer 'Bal'", error.Message, StringComparison.Ordinal);
    }
}
