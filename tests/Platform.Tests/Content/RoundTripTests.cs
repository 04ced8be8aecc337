/*
 * Loads content documents into a headless world, saves them back to JSON and checks that values,
 * object identity and text survive the trip. Load builds a host, runs the loader and asserts
 * success, so a test that goes on past it works with a complete world; SaveAll writes the assets,
 * templates and objects of such a result as one document. The tests then compare the saved text,
 * load it again into a second host, or edit the live world and look at what the next save changed.
 * Hosts are disposed by the test that receives them, and a second world is filled while the first
 * is still alive, so both can be compared.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

public class RoundTripTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. All loader errors are joined into the
    /// assertion message, so a broken fixture shows its whole list at once.
    /// </summary>
    private static (HeadlessHost Host, ContentLoadResult Result) Load(IReadOnlyList<ContentSource> sources)
    {
        var host = new HeadlessHost();
        var result = new ContentLoader(host.World).Load(sources);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return (host, result);
    }

    /// <summary>
    /// The three collections go into a single document, so the text can be loaded again as one
    /// source with its references intact.
    /// </summary>
    private static string SaveAll(World world, ContentLoadResult result)
        => new ContentSaver(world).Save([.. result.Assets], [.. result.Templates], [.. result.Objects]);

    /// <summary>
    /// Checks the loaded world field by field against the fixture's known values, so a failure here
    /// points at loading and not at saving, which the other tests add on top.
    /// </summary>
    [Fact]
    public void FixtureLoadsEveryKindOfValue()
    {
        var (host, result) = Load(ContentText.All());
        using var _ = host;
        var root = host.World.Find("Root")!;
        var other = host.World.Find("Other")!;
        var child = host.World.Find("Root/Child")!;
        var pin = result.Template("Pin")!;
        var e = root.GetComponent<Everything>()!;

        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // The angle is compared to three decimal places, which leaves room for rounding in the
        // rotation arithmetic.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);
        Assert.True(e.flag);
        Assert.Equal(-7, e.count);
        // This is 2^53 + 1, which a double cannot hold: a number read by way of double would
        // arrive as 9007199254740992.
        Assert.Equal(9007199254740993L, e.big);
        Assert.Equal(0.1f, e.speed);
        // This double differs from 0.3 in its last bits, so it fails if the number passes through
        // float or is read with too few digits.
        Assert.Equal(0.30000000000000004, e.precise);
        Assert.Equal("tab\tquote\" é ✓", e.label);
        Assert.Equal('z', e.letter);
        Assert.Equal(255, e.small);
        // Above int.MaxValue (2147483647), so the value must not pass through a signed 32-bit
        // integer.
        Assert.Equal(4000000000u, e.unsignedCount);
        Assert.Equal(Mood.Sleepy, e.mood);
        Assert.Equal(BodyParts.Head | BodyParts.Wings, e.parts);
        Assert.Equal(new Vector2(1, 2), e.v2);
        Assert.Equal(new Vector3(1.5f, -2, 0.003f), e.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), e.v4);
        // Each channel is a byte divided by 255: 0x33 is 51, giving 0.2, and 0x80 is 128, giving
        // about 0.502.
        Assert.Equal(new Vector4(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 0x80 / 255f), e.colour);
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), e.tint);
        // Red is above 1, which a two-digit hex channel cannot express.
        Assert.Equal(new Color(1.5f, 0.25f, 0f, 1f), e.glow);
        Assert.Equal(1f, e.rotation.Length(), 5);
        // The rotation takes +Y to +Z, as a quarter turn about X does. Rounding the components
        // removes float noise before the exact comparison.
        Assert.Equal(new Vector3(0, 0, 1), Vector3.Round(Vector3.Transform(Vector3.UnitY, e.turned)));
        Assert.Equal(5, e.maybe);
        Assert.True(float.IsNaN(e.notANumber));
        Assert.Equal([1, 2, 3], e.numbers);
        Assert.Equal([0.5f, 0.25f], e.weights);
        Assert.Equal([Vector3.Zero, Vector3.One], e.points);
        Assert.Equal(4, e.stats.level);
        Assert.Equal(1f, e.stats.speed); // left at its default
        Assert.Equal(["a", "b"], e.stats.tags);
        Assert.Same(child, e.stats.owner);
        Assert.Equal(new Span { min = -1, max = 1 }, e.span);
        // The two queries pair up by position: the first element has level 1 and speed 1, the
        // second level 0 and speed 3.
        Assert.Equal([1, 0], e.manyStats.Select(s => s.level));
        Assert.Equal([1f, 3f], e.manyStats.Select(s => s.speed));
        // IsType demands exactly Circle, so an instance of a base type holding just the common
        // label would fail.
        var circle = Assert.IsType<Circle>(e.shape);
        Assert.Equal(("round", 2f), (circle.label, circle.radius));
        // Same compares by reference. From here on, links must lead to the very objects in the
        // world or the result, not to equal copies.
        Assert.Same(child, e.other);
        Assert.Same(other.GetComponent<Everything>(), e.sibling);
        Assert.Same(child.Transform, e.childTransform);
        // The index counts from zero, so this is the second Receiver on the child and shows that a
        // reference can tell two components of one type apart.
        Assert.Same(child.GetComponents<Receiver>()[1], e.secondReceiver);
        Assert.Same(result.Asset<SharedValue<float>>("Score"), e.score);
        Assert.Same(result.Asset<EventChannel>("OnWin"), e.channel);
        Assert.Same(pin, e.template);
        Assert.Same(pin.GetComponent<Receiver>(), e.templateReceiver);
        Assert.Same(result.Asset<SharedList<SceneObject>>("Levels"), e.list);
        Assert.Equal(0.75f, e.inlineRef.Value);
        Assert.Same(e.score, e.sharedRef.variable);
        Assert.True(e.constantRef.Value);
        Assert.Same(other, e.objectRef.Value);
        Assert.Equal(42f, e.Hidden);
        Assert.Equal(10, e.onSomething.Count);
        // The kinds are compared in handler order, so a handler that is lost, moved or given
        // another argument type shows up at its position.
        Assert.Equal(
            [ArgumentKind.None, ArgumentKind.Int, ArgumentKind.Float, ArgumentKind.Float, ArgumentKind.Bool, ArgumentKind.String, ArgumentKind.Object, ArgumentKind.Object, ArgumentKind.None, ArgumentKind.Bool],
            e.onSomething.handlers.Select(h => h.argumentKind));

        // Assets and their initial values.
        Assert.Equal(2.5f, result.Asset<SharedValue<float>>("Score")!.Value);
        Assert.Equal(3, result.Asset<SharedValue<int>>("Level")!.Value);
        Assert.True(result.Asset<SharedValue<bool>>("CanMove")!.Value);
        Assert.Same(pin, result.Asset<SharedValue<SceneObject>>("CurrentLevel")!.Value);
        Assert.Equal(-9.81f, result.Asset<SharedConstant<float>>("Gravity")!.Value);
        // The same template stands in the list twice: duplicates are kept, and both entries are
        // the one object.
        Assert.Equal([pin, pin], result.Asset<SharedList<SceneObject>>("Levels")!.Items);
        Assert.Equal([1, 4], result.Asset<SharedList<int>>("Skip")!.Items);
        var palette = result.Asset<Palette>("Warm")!;
        Assert.Equal([new Vector4(1, 128 / 255f, 0, 1), new Vector4(1, 0, 0, 1)], palette.colours);
        // The hook counter must be exactly 1: zero means it was skipped, two that the asset was
        // announced twice.
        Assert.Equal(1, palette.loadedCalls);

        // Objects: settings, instances and their overrides.
        Assert.False(child.ActiveSelf);
        Assert.False(child.GetComponents<Receiver>()[0].Enabled);
        Assert.Equal(("Pin", 8, new Vector3(1, 2, 1)), (pin.Tag, pin.Layer, pin.Transform.LocalScale));
        var pinA = host.World.Find("Root/Pin A")!;
        var pinB = host.World.Find("Root/Pin B")!;
        // Pin A shows the template's own tag, layer and tally; Pin B below replaces the layer (8
        // becomes 9) and the tally (1 becomes 7).
        Assert.Equal(("Pin", 8, 1), (pinA.Tag, pinA.Layer, pinA.GetComponent<Receiver>()!.tally));
        Assert.Equal(2, pinA.Transform.Find("Body")!.SceneObject.GetComponent<Receiver>()!.tally);
        Assert.Equal((9, 7, new Vector3(0, 0, 5)), (pinB.Layer, pinB.GetComponent<Receiver>()!.tally, pinB.Transform.LocalPosition));
        Assert.Equal(new Vector3(1, 2, 1), pinB.Transform.LocalScale); // kept from the template
        Assert.Equal("added", pinB.GetComponent<HookRecorder>()!.label);
        // The template's child comes first and the child added by the instance after it, so child
        // indexes from the template stay valid.
        Assert.Equal(["Body", "Extra"], Enumerable.Range(0, pinB.Transform.ChildCount).Select(i => pinB.Transform.GetChild(i).Name));
    }

    [Fact]
    public void LoadSaveLoadGivesEqualDataAndTheSameText()
    {
        var (host1, first) = Load(ContentText.All());
        using var _ = host1;
        var text = SaveAll(host1.World, first);

        // The bytes 255, 128, 0 and 64 become FF, 80, 00 and 40. The glow colour on the next line
        // needs the array form because 1.5 does not fit in a byte.
        Assert.Contains("\"tint\": \"#FF800040\"", text);
        Assert.Contains("\"glow\": [1.5, 0.25, 0, 1]", text);
        var (host2, second) = Load([ContentSource.FromText("saved.json", text)]);
        using var __ = host2;
        // Equal text alone would not reveal a value that the saver leaves out both times;
        // comparing the two loaded results does.
        ContentAssert.Equivalent(first, second);
        Assert.Equal(text, SaveAll(host2.World, second));
    }

    /// <summary>
    /// Edits template instances in the live world and checks that the save keeps them as references
    /// to the template plus the differences.
    /// </summary>
    [Fact]
    public void UnchangedInstancesStayInstancesAndEditsBecomeOverrides()
    {
        var (host, result) = Load(ContentText.All());
        using var _ = host;
        var pinA = host.World.Find("Root/Pin A")!;
        pinA.Transform.LocalPosition = new Vector3(4, 0, 0);
        pinA.GetComponent<Receiver>()!.tally = 0; // back to the type's default, away from the template's 1
        var pinB = host.World.Find("Root/Pin B")!;
        pinB.Transform.Find("Body")!.SceneObject.GetComponent<Receiver>()!.tally = 99; // below the root: an override by path

        var saved = ContentJson.Parse(ContentSaver.SaveScene(host.World));
        // Root is the first object. Pin A and Pin B are its children at index 1 and 2.
        var children = saved["objects"]!.Items[0]["children"]!.Items;
        var a = children[1];
        Assert.Equal("Pin", a["template"]!.Text);
        // Tally 0 is written although it is the type's default, because the comparison is with the
        // template's 1. Leaving it out would bring the 1 back on reload.
        Assert.Equal("""[{"type": "Transform", "localPosition": [4, 0, 0]}, {"type": "Receiver", "tally": 0}]""", a["components"]!.ToString());
        var b = children[2];
        Assert.Equal("Pin", b["template"]!.Text);
        Assert.Equal("Pin B", b["name"]!.Text);
        // Body belongs to the template, so it is addressed by path and lists just its changed
        // field; Extra exists in this instance alone and is written by name.
        Assert.Equal("""[{"path": "Body", "components": [{"type": "Receiver", "tally": 99}]}, {"name": "Extra"}]""", b["children"]!.ToString());

        // Reloading the edited scene gives the edited values.
        var reloaded = new HeadlessHost();
        using var ___ = reloaded;
        // The scene text refers to assets and templates by name without containing them, so they
        // are saved as a source of their own and loaded along with it.
        var sources = new List<ContentSource>
        {
            ContentSource.FromText("assets.json", new ContentSaver(host.World).Save(assets: [.. result.Assets], templates: [.. result.Templates])),
            ContentSource.FromText("scene.json", ContentSaver.SaveScene(host.World)),
        };
        var again = new ContentLoader(reloaded.World).Load(sources);
        Assert.True(again.Succeeded, string.Join("\n", again.Errors));
        Assert.Equal(new Vector3(4, 0, 0), reloaded.World.Find("Root/Pin A")!.Transform.LocalPosition);
        Assert.Equal(0, reloaded.World.Find("Root/Pin A")!.GetComponent<Receiver>()!.tally);
        Assert.Equal(99, reloaded.World.Find("Root/Pin B/Body")!.GetComponent<Receiver>()!.tally);
    }

    [Fact]
    public void ChangingOneValueChangesOneLineOfTheSavedFile()
    {
        var (host, _) = Load(ContentText.All());
        using var __ = host;
        var before = ContentSaver.SaveScene(host.World).Split('\n');
        host.World.Find("Root")!.GetComponent<Everything>()!.count = 12;
        var after = ContentSaver.SaveScene(host.World).Split('\n');

        // Zip stops at the shorter sequence, so without this check added or missing lines at the
        // end would go unnoticed.
        Assert.Equal(before.Length, after.Length);
        var changed = before.Zip(after).Where(p => p.First != p.Second).ToList();
        var line = Assert.Single(changed);
        // Trimming takes off the indentation. The comma stays on both sides, so the field has kept
        // its place among the others.
        Assert.Equal(("\"count\": -7,", "\"count\": 12,"), (line.First.Trim(), line.Second.Trim()));
    }

    [Fact]
    public void ObjectsWithTheSameNameAreReferencedByIndex()
    {
        // The second Pin alone has a Receiver, so "Row/Pin[1]", counted from zero, reaches tally 5
        // just when the index is honoured.
        const string scene = """
            {"objects": [
              {"name": "Row", "children": [{"name": "Pin"}, {"name": "Pin", "components": [{"type": "Receiver", "tally": 5}]}]},
              {"name": "Aim", "components": [{"type": "Everything", "other": {"ref": "Row/Pin[1]"}, "sibling": null}]}
            ]}
            """;
        var (host, result) = Load([ContentSource.FromText("scene.json", scene)]);
        using var _ = host;
        var aim = host.World.Find("Aim")!.GetComponent<Everything>()!;
        Assert.Equal(5, aim.other!.GetComponent<Receiver>()!.tally);

        var text = ContentSaver.SaveScene(host.World);
        // The saver has to work the index out again from the live siblings; a bare "Row/Pin" would
        // be ambiguous here.
        Assert.Contains("\"other\": {\"ref\": \"Row/Pin[1]\"}", text);
        var (host2, again) = Load([ContentSource.FromText("again.json", text)]);
        using var __ = host2;
        ContentAssert.Equivalent(result, again);
    }

    [Fact]
    public void ATransformOfAnotherTypeAndATemplateVariantSurviveTheRoundTrip()
    {
        // The text is both input and expected output, so its layout, field order and final line
        // break must match what the saver writes.
        const string text = """
            {
              "templates": [
                {
                  "name": "Ball",
                  "components": [
                    {"type": "WideTransform", "localPosition": [1, 0, 0], "width": 3},
                    {"type": "Receiver", "tally": 1}
                  ],
                  "children": [{"name": "Core"}]
                },
                {
                  "template": "Ball",
                  "name": "BigBall",
                  "components": [
                    {"type": "WideTransform", "localScale": [2, 2, 2]},
                    {"type": "Receiver", "tally": 5}
                  ]
                }
              ]
            }

            """;
        var (host, result) = Load([ContentSource.FromText("balls.json", text)]);
        using var _ = host;
        var big = result.Template("BigBall")!;
        var wide = Assert.IsType<WideTransform>(big.Transform);
        // Width 3 and position (1, 0, 0) come from Ball, while the scale comes from BigBall's own
        // entry, so an override of one field leaves its neighbours alone.
        Assert.Equal((3f, new Vector3(1, 0, 0), new Vector3(2, 2, 2)), (wide.width, wide.LocalPosition, wide.LocalScale));
        // The copied child must hang on the WideTransform itself, not on a plain transform that
        // was replaced during loading.
        Assert.Same(wide, big.Transform.GetChild(0).Parent);
        Assert.Equal(5, big.GetComponent<Receiver>()!.tally);

        // The raw string takes its line endings from the source file, so they are normalised
        // before the exact comparison. BigBall must come out as a variant again, without the width
        // or the child it gets from Ball.
        Assert.Equal(text.ReplaceLineEndings("\n"), new ContentSaver(host.World).Save(templates: [.. result.Templates]));
    }
}
