/*
 * Loads one JSON document holding a material, a sound and a template, then checks that the parts
 * work once the template is instantiated. Assets are looked up by name from the load result, and
 * the template is turned into a live object in the host's world. Stepping the host afterwards
 * shows that the loaded burst, states and clip run, not just that their values were read.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Rendering;

/// <summary>The drawing and sound types can be written as content and come back working.</summary>
public sealed class AuthoringTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void MaterialsEffectsAnimatorsAndSoundsLoadFromContent()
    {
        // The material and the template are both named "Ball"; they are fetched through separate
        // typed lookups, so the names don't clash.
        var result = new ContentLoader(_host.World).LoadText("drawing.json", """
            {
              "assets": [
                {"type": "Material", "name": "Ball", "shader": "Pinfall/Lit", "color": "#FF8800FF",
                 "floats": [{"Name": "_Glossiness", "Value": 0.5}], "colors": [{"Name": "_Tint", "Value": "#00FF00FF"}]},
                {"type": "AudioClip", "name": "Pop", "file": "sounds/pop.wav"}
              ],
              "templates": [
                {"name": "Ball", "components": [
                  {"type": "MeshRenderer", "materials": [{"asset": "Ball"}]},
                  {"type": "ParticleEffect", "looping": false, "bursts": [{"Time": 0, "Count": 12}],
                   "startColor": {"colorKeys": [{"Color": "#FFFFFFFF", "Time": 0}, {"Color": "#FF0000FF", "Time": 1}], "alphaKeys": [{"Alpha": 1, "Time": 0}]},
                   "sizeOverLifetime": {"keys": [{"Time": 0, "Value": 1, "InTangent": 0, "OutTangent": -1}, {"Time": 1, "Value": 0, "InTangent": -1, "OutTangent": 0}]}},
                  {"type": "Animator", "defaultState": "Idle", "states": [
                    {"Name": "Idle"},
                    {"Name": "Shine", "Trigger": "ShineBlue", "Next": "Idle",
                     "Clip": {"Tracks": [{"Path": "", "Property": "Scale", "Curve": {"keys": [{"Time": 0, "Value": 1}, {"Time": 0.5, "Value": 2}]}}]}}]},
                  {"type": "AudioSource", "clip": {"asset": "Pop"}, "volume": 0.5}
                ]}
              ]
            }
            """);

        // The joined errors become the failure message, so a broken load explains itself.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var material = result.Asset<Material>("Ball")!;
        Assert.Equal(Color.Parse("#FF8800FF"), material.Color);
        Assert.Equal(0.5f, material.GetFloat("_Glossiness"));
        Assert.Equal(Color.Green, material.GetColor(Material.TintProperty));
        var ball = _host.World.Instantiate(result.Template("Ball")!, Vector3.Zero, null, null);
        // The instance must refer to the loaded asset itself, not to a copy of it.
        Assert.Same(material, ball.GetComponent<MeshRenderer>()!.SharedMaterial);
        var effect = ball.GetComponent<ParticleEffect>()!;
        // Halfway from white to red is (1, 0.5, 0.5).
        Assert.Equal(new Color(1f, 0.5f, 0.5f), effect.StartColor.Evaluate(0.5f));
        // Both inner tangents are -1, equal to the drop from 1 to 0 over one second, so the curve
        // is a straight line.
        Assert.Equal(0.5f, effect.SizeOverLifetime.Evaluate(0.5f), 4);
        Assert.Equal(0.5f, ball.GetComponent<AudioSource>()!.Volume);
        // The burst is set for time 0, so this first step already emits its 12 particles.
        _host.Step();
        Assert.Equal(12, effect.ParticleCount);
        ball.GetComponent<Animator>()!.SetTrigger("ShineBlue");
        // The first frame enters Shine at time 0 and the second reaches 0.25, the middle of the
        // half-second clip, where the scale is 1.5.
        _host.AdvanceFrames(2, 0.25f);
        Assert.Equal(1.5f, ball.Transform.LocalScale.X, 4);
    }
}
