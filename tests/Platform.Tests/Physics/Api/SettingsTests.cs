/*
 * Checks physics settings from three sources: the game's own settings, JSON text given to Parse,
 * and the built-in defaults. They hold layer names, the matrix of layers that collide, gravity and
 * the fall depth. Layers are looked up by name and then used as numbers from 0 to 31 in the
 * matrix.
 */
namespace Pinfall.Platform.Tests.Physics.Api;

public class SettingsTests
{
    [Fact]
    public void GameSettingsFileNamesTheGameLayersAndLetsFallenBallsThroughTheCourse()
    {
        var s = PhysicsScene.GameSettings();
        foreach (var name in new[] { "Default", "Ball", "Pin", "Track", "Gate", "Hole", "Trigger", "FallThrough", "UI", "Water" })
            Assert.True(s.NameToLayer(name) >= 0, $"layer {name} is missing");
        int Layer(string n) => s.NameToLayer(n);
        // Asked both ways round, because the matrix must give one answer for a pair whichever
        // layer comes first.
        Assert.False(s.GetCollision(Layer("FallThrough"), Layer("Track")));
        Assert.False(s.GetCollision(Layer("Track"), Layer("FallThrough")));
        // Falling through the track must not cost a ball its contact with triggers.
        Assert.True(s.GetCollision(Layer("FallThrough"), Layer("Trigger")));
        Assert.True(s.GetCollision(Layer("Ball"), Layer("Track")));
        Assert.True(s.GetCollision(Layer("Ball"), Layer("Pin")));
        Assert.Equal(-9.81f, s.Gravity.Y, 1e-5f);
    }

    [Fact]
    public void SettingsParseLayersMatrixGravityAndFallDepth()
    {
        var s = PhysicsSettings.Parse("""
            { "gravity": [0, -5, 1], "fallDepth": 20,
              "layers": { "0": "Default", "3": "Ball", "7": "Wall" },
              "ignoreCollisions": [["Ball", "Wall"], ["Ball", "Ball"]] }
            """);
        Assert.Equal(new Vector3(0f, -5f, 1f), s.Gravity);
        Assert.Equal(20f, s.FallDepth);
        Assert.Equal(3, s.NameToLayer("Ball"));
        Assert.Equal("", s.LayerToName(1)); // listing the layers replaces the built-in names
        // The JSON names the pair as Ball, Wall, that is 3 and 7, and it must hold for 7 and 3 as
        // well. A layer can also ignore itself, as Ball does, while Wall still collides with Wall.
        Assert.False(s.GetCollision(7, 3));
        Assert.False(s.GetCollision(3, 3));
        Assert.True(s.GetCollision(0, 3));
        Assert.True(s.GetCollision(7, 7));
    }

    /// <summary>
    /// The second value is a fragment that the message must contain, mostly the offending entry.
    /// Layer 32 is one past the last valid number, and the final case is text cut off in the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData("{ \"gravity\": [0, -9.81] }", "gravity")]
    [InlineData("{ \"layers\": { \"32\": \"Far\" } }", "'32'")]
    [InlineData("{ \"layers\": { \"1\": \"A\", \"2\": \"A\" } }", "already used")]
    [InlineData("{ \"ignoreCollisions\": [[\"Default\", \"Nope\"]] }", "unknown layer 'Nope'")]
    [InlineData("{ \"gravitation\": [0, 0, 0] }", "unknown setting 'gravitation'")]
    [InlineData("{ \"fallDepth\": -1 }", "fallDepth")]
    [InlineData("[1, 2]", "object")]
    [InlineData("{ \"layers\": ", "not valid JSON")]
    public void BadSettingsAreRefusedWithTheirFileAndEntry(string json, string message)
    {
        // The JSON comes from the first argument; the path is there to be named at the start of
        // the message.
        var e = Assert.Throws<InvalidDataException>(() => PhysicsSettings.Parse(json, "settings/physics.json"));
        Assert.StartsWith("settings/physics.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BuiltInSettingsKnowTheEngineLayersAndCollideEverything()
    {
        var s = new PhysicsSettings();
        Assert.Equal(0, s.NameToLayer("Default"));
        Assert.Equal(2, s.NameToLayer("Ignore Raycast"));
        // Layers 31 and 0 are the two ends of the range, and 32 is the first number outside it.
        Assert.True(s.GetCollision(31, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetCollision(32, 0, false));
    }
}
