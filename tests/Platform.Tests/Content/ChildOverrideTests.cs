/*
 * Checks how an instance of a template changes the children it received from that template. A
 * child entry with a "path" adjusts an object that is already there, while one with a "name" adds
 * a new object. Load reads the shared Templates text together with a test's own scene into a new
 * world, and the tests then read the objects, save them and load them again, or look at the
 * errors. Throughout, the template and its other instances must keep their own values.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

public class ChildOverrideTests
{
    /// <summary>
    /// The tallies 1 to 4 are all different, so a test can tell which Receiver it is reading. Sign
    /// has two Receivers for overrides by index, the two Posts make a bare path ambiguous, and
    /// Level holds two Gates, so overrides can reach through a nested instance.
    /// </summary>
    private const string Templates = """
        {"templates": [
          {"name": "Gate", "components": [{"type": "Receiver", "tally": 1}], "children": [
            {"name": "Frame", "components": [{"type": "Receiver", "tally": 2}], "children": [
              {"name": "Sign", "components": [{"type": "Receiver", "tally": 3}, {"type": "Receiver", "tally": 4}]}
            ]},
            {"name": "Post"}, {"name": "Post"}
          ]},
          {"name": "Level", "children": [
            {"template": "Gate", "name": "Gate 1"},
            {"template": "Gate", "name": "Gate 2", "components": [{"type": "Transform", "localPosition": [0, 0, 5]}]}
          ]}
        ]}
        """;

    /// <summary>
    /// Both texts go through a single Load call, so the scene can refer to the templates. The host
    /// is handed to the caller, who has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, ContentLoadResult Result) Load(string objects)
    {
        var host = new HeadlessHost();
        var result = new ContentLoader(host.World) { LogErrors = false }.Load([ContentSource.FromText("t.json", Templates), ContentSource.FromText("scene.json", objects)]);
        return (host, result);
    }

    /// <summary>
    /// The index counts Receivers only, not all components, in the order in which they sit on the
    /// object.
    /// </summary>
    private static int Tally(SceneObject o, int index = 0) => o.GetComponents<Receiver>()[index].tally;

    [Fact]
    public void ChildrenOfAnInstanceTakeOverridesByPathAndTheTemplateStaysAsItWas()
    {
        const string scene = """
            {"objects": [
              {"template": "Gate", "name": "Tuned", "children": [
                {"path": "Frame", "components": [{"type": "Receiver", "tally": 20}, {"type": "Transform", "localPosition": [1, 2, 3]}]},
                {"path": "Frame/Sign", "tag": "Sign", "layer": 3, "active": false, "components": [{"type": "Receiver", "index": 1, "tally": 40}],
                 "addComponents": [{"type": "Receiver", "tally": 50}], "children": [{"name": "Arrow"}]},
                {"path": "Post[1]", "tag": "Far"},
                {"name": "Added"}
              ]},
              {"template": "Gate", "name": "Plain"}
            ]}
            """;
        var (host, result) = Load(scene);
        using var _ = host;
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var tuned = host.World.Find("Tuned")!;
        var frame = tuned.Transform.Find("Frame")!.SceneObject;
        var sign = tuned.Transform.Find("Frame/Sign")!.SceneObject;

        // Only Frame was given a new tally; the root of the instance keeps the template's 1.
        Assert.Equal((1, 20), (Tally(tuned), Tally(frame)));
        Assert.Equal(new Vector3(1f, 2f, 3f), frame.Transform.LocalPosition);
        Assert.Equal(("Sign", 3, false), (sign.Tag, sign.Layer, sign.ActiveSelf));
        // Sign starts with 3 and 4. The override with index 1 turns the 4 into 40, and the added
        // component comes after them with 50.
        Assert.Equal([3, 40, 50], sign.GetComponents<Receiver>().Select(r => r.tally));
        Assert.NotNull(sign.Transform.Find("Arrow"));
        // Positions in a path count from zero, so Post[1] is the second Post and the first keeps
        // the default tag.
        Assert.Equal(["Untagged", "Far"], tuned.Transform.Children.Where(c => c.Name == "Post").Select(c => c.SceneObject.Tag));
        Assert.NotNull(tuned.Transform.Find("Added"));

        var plain = host.World.Find("Plain")!;
        // A second instance made in the same load shows that the overrides went to Tuned alone.
        Assert.Equal([2, 3], [Tally(plain.Transform.Find("Frame")!.SceneObject), Tally(plain.Transform.Find("Frame/Sign")!.SceneObject)]);
        var template = result.Template("Gate")!;
        Assert.Equal(2, Tally(template.Transform.Find("Frame")!.SceneObject));
        // Tuned's Sign has three Receivers, but the template's must still have two, so the added
        // one may not have reached the shared template.
        Assert.Equal(2, template.Transform.Find("Frame/Sign")!.SceneObject.GetComponents<Receiver>().Count);
    }

    [Fact]
    public void ALevelInstanceTunesTheInstancesItHolds()
    {
        // The first path names a Gate inside the Level and the second goes on into that Gate's own
        // children, so one entry crosses two template levels.
        const string scene = """
            {"objects": [{"template": "Level", "children": [
              {"path": "Gate 2", "components": [{"type": "Transform", "localPosition": [0, 0, 9]}, {"type": "Receiver", "tally": 7}]},
              {"path": "Gate 2/Frame/Sign", "components": [{"type": "Receiver", "tally": 8}]}
            ]}]}
            """;
        var (host, result) = Load(scene);
        using var _ = host;
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var gate = host.World.Find("Level/Gate 2")!;
        // Three places set this position: the Gate template by default, the Level template with z
        // = 5 and this instance with z = 9. The outermost one wins.
        Assert.Equal(new Vector3(0f, 0f, 9f), gate.Transform.LocalPosition);
        // The entry for Sign gives no index, so it goes to the first Receiver, which changes from
        // 3 to 8.
        Assert.Equal((7, 8), (Tally(gate), Tally(gate.Transform.Find("Frame/Sign")!.SceneObject)));
        Assert.Equal(1, Tally(host.World.Find("Level/Gate 1")!));
    }

    [Fact]
    public void AnInstanceWithChildOverridesSavesAndLoadsBackTheSame()
    {
        const string scene = """
            {"objects": [{"template": "Gate", "name": "Tuned", "children": [
              {"path": "Frame/Sign", "active": false, "components": [{"type": "Receiver", "tally": 30}]}
            ]}]}
            """;
        var (host, result) = Load(scene);
        using var _ = host;
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        // Only the instance is saved, not the templates, which is why the reload below supplies
        // the template text again.
        var saved = new ContentSaver(host.World).Save(objects: [host.World.Find("Tuned")!]);

        // A separate world makes sure that what is found after the reload comes from the saved
        // text and not from objects still alive in the first one.
        using var again = new HeadlessHost();
        var reloaded = new ContentLoader(again.World).Load([ContentSource.FromText("t.json", Templates), ContentSource.FromText("saved.json", saved)]);
        Assert.True(reloaded.Succeeded, saved + "\n" + string.Join("\n", reloaded.Errors));
        var sign = again.World.Find("Tuned")!.Transform.Find("Frame/Sign")!.SceneObject;
        Assert.Equal((30, false), (Tally(sign), sign.ActiveSelf));
        // Equal values alone would also pass if the instance had been written out in full. These
        // two checks require a template reference with a child override.
        Assert.Contains("\"template\": \"Gate\"", saved, StringComparison.Ordinal);
        Assert.Contains("\"path\": \"Frame/Sign\"", saved, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("rename")]
    [InlineData("destroy")]
    public void AnInstanceMissingAnObjectOfItsTemplateIsSavedInFull(string change)
    {
        var (host, result) = Load("""{"objects": [{"template": "Gate", "name": "Changed"}]}""");
        using var _ = host;
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        // A path override can only change an object the template has under that name. Once Sign is
        // renamed or destroyed, a reference to Gate would bring the old Sign back on loading.
        var sign = host.World.Find("Changed/Frame/Sign")!;
        if (change == "rename")
            sign.Name = "Board";
        else
            host.World.DestroyImmediate(sign);
        var saved = ContentJson.Parse(new ContentSaver(host.World).Save(objects: [host.World.Find("Changed")!]));
        var written = saved["objects"]!.Items[0];
        // Having no template key means the object was written out with all its contents and not as
        // an instance.
        Assert.Null(written["template"]);
        // The first child is Frame. After the rename its first child is Board; after the destroy
        // Frame has no children entry, so the null-conditional access yields null.
        Assert.Equal(change == "rename" ? "Board" : null, written["children"]!.Items[0]["children"]?.Items[0]["name"]!.Text);
    }

    /// <summary>
    /// While the path cannot be resolved, the error is placed on the instance, Tuned, with the
    /// field path. Once it leads to an object, errors inside the entry are placed on that object,
    /// Tuned/Frame.
    /// </summary>
    [Theory]
    [InlineData("""{"path": "Frame/Sing"}""", "Tuned", "path", "no object named 'Sing' under 'Frame'")]
    [InlineData("""{"path": "Post"}""", "Tuned", "path", "ambiguous")]
    [InlineData("""{"path": ""}""", "Tuned", "path", "expected a path inside the instance")]
    [InlineData("""{"path": 3}""", "Tuned", "path", "expected a path inside the instance")]
    [InlineData("""{"path": "Frame", "name": "Renamed"}""", "Tuned/Frame", "name", "")]
    [InlineData("""{"path": "Frame", "components": [{"type": "Everything"}]}""", "Tuned/Frame", "components", "has no Everything component")]
    [InlineData("""{"path": "Frame", "components": [{"type": "Receiver", "tally": "many"}]}""", "Tuned/Frame", "Receiver.tally", "")]
    public void AChildOverrideThatDoesNotFitIsAContentError(string entry, string path, string field, string message)
    {
        // The entry is put in as the only child of an otherwise valid instance, so the single
        // error expected below has to come from it.
        var (host, result) = Load($$"""{"objects": [{"template": "Gate", "name": "Tuned", "children": [{{entry}}]}]}""");
        using var _ = host;
        Assert.False(result.Succeeded);
        var error = Assert.Single(result.Errors);
        Assert.Equal((path, field), (error.ObjectPath, error.Field));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // One bad override rejects the whole scene: the instance is not created without it.
        Assert.Empty(host.World.Roots);
    }
}
