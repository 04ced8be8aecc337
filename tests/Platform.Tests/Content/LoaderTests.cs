/*
 * Loads JSON through ContentLoader, from the fixture texts or from short ones written in the test,
 * and checks what ends up in the world. Each test makes its own host and disposes of it at the
 * end, so worlds are not shared, while the recorded calls and hooks are static and are cleared by
 * the tests that read them. Some tests load twice into one world, to see what a failed load leaves
 * behind or how a later load uses earlier assets and templates.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

public class LoaderTests
{
    [Fact]
    public void ALevelThatFailsToLoadLeavesTheWorldAsItWasAndLogsTheError()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        Assert.True(new ContentLoader(world).Load(ContentText.All()).Succeeded);
        // Copies are taken before the second load, as comparing the live collections with
        // themselves could not show a change.
        var assets = world.Assets.ToList();
        var templates = world.Templates.ToList();
        var roots = world.Roots.ToList();
        const string level = """
            {"templates": [{"name": "Level01", "children": [
              {"template": "Pin", "name": "Pin 1"},
              {"name": "Gate", "components": [{"type": "Everything", "score": {"asset": "Scroe"}}]}
            ]}]}
            """;

        var result = new ContentLoader(world).LoadText("levels/Level01.json", level);

        Assert.False(result.Succeeded);
        Assert.Equal(assets, world.Assets);
        Assert.Equal(templates, world.Templates);
        Assert.Equal(roots, world.Roots);
        Assert.True(world.Log.Contains(LogLevel.Error, "levels/Level01.json:3: Level01/Gate: Everything.score: no asset named 'Scroe'"));
    }

    [Fact]
    public void CreationHooksRunInFileOrderAfterAssetsAreReadyThenOnValidate()
    {
        const string text = """
            {
              "assets": [{"type": "FloatValue", "name": "Score", "initialValue": 7}],
              "templates": [{"name": "T", "components": [{"type": "HookRecorder", "label": "T"}]}],
              "objects": [
                {"name": "A", "components": [{"type": "HookRecorder", "label": "A", "score": {"asset": "Score"}}],
                 "children": [{"name": "B", "components": [{"type": "HookRecorder", "label": "B"}]}]},
                {"name": "C", "components": [{"type": "HookRecorder", "label": "C"}]},
                {"name": "D", "active": false, "components": [{"type": "HookRecorder", "label": "D"}]}
              ]
            }
            """;
        HookRecorder.Log.Clear();
        using var host = new HeadlessHost();
        Assert.True(new ContentLoader(host.World).LoadText("hooks.json", text).Succeeded);
        // T is a template and D is inactive, so neither gets Awake, yet both get OnValidate. Awake
        // goes from parent to child and then to the next root, and all of it ends before the first
        // OnValidate, where the template comes ahead of the objects.
        Assert.Equal(["A:Awake score=7", "B:Awake", "C:Awake", "T:OnValidate", "A:OnValidate", "B:OnValidate", "C:OnValidate", "D:OnValidate"], HookRecorder.Log);
    }

    [Fact]
    public void ListenersAndAuthoredEventsCallTheWiredOperations()
    {
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).Load(ContentText.All());
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Receiver.Calls.Clear();

        // The listener on Other passes the raised 4 on to Count, because its response gives no
        // argument of its own.
        result.Asset<EventChannel<int>>("RequestLevel")!.Raise(4);
        result.Asset<EventChannel>("OnWin")!.Raise();
        Assert.Equal(["Child.Count(4)", "Child.Ping"], Receiver.Calls);

        Receiver.Calls.Clear();
        // Other carries the OnWin listener, so switching it off matters: onSomething raises OnWin
        // near its end, and with Other active a further Child.Ping would follow
        // Child.Point(Other). It also gives the last handler, SetActive(true), something to
        // change.
        host.World.Find("Other")!.SetActive(false);
        host.World.Find("Root")!.GetComponent<Everything>()!.onSomething.Invoke();
        Assert.Equal(["Child.Ping", "Child.Count(3)", "Child.Scale(2)", "Child.Scale(0.5)", "Child.Toggle(True)", "Child.Say(hi)", "Child.Take(Score)", "Child.Point(Other)"], Receiver.Calls);
        Assert.True(host.World.Find("Other")!.ActiveSelf); // the last handler switched it back on
    }

    [Fact]
    public void CheckingReadsEverythingAndChangesNothing()
    {
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).Check(ContentText.All());
        Assert.True(result.Succeeded);
        // Two root objects and one template make 3; children are not counted. The result is filled
        // even though the world stays empty.
        Assert.Equal(3, result.Objects.Count + result.Templates.Count);
        Assert.Empty(host.World.Assets);
        Assert.Empty(host.World.Templates);
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void LaterLoadsUseTheAssetsAndTemplatesAlreadyLoaded()
    {
        using var host = new HeadlessHost();
        var loader = new ContentLoader(host.World);
        Assert.True(loader.Load([ContentSource.FromText("a.json", ContentText.Assets), ContentSource.FromText("t.json", ContentText.Templates)]).Succeeded);
        const string level = """
            {"templates": [{"name": "Level01", "components": [{"type": "Everything", "score": {"asset": "Score"}, "template": {"template": "Pin"}}],
              "children": [{"template": "Pin", "name": "Far", "components": [{"type": "Transform", "localPosition": [0, 0, 9]}]}]}]}
            """;

        var result = loader.LoadText("levels/Level01.json", level);

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var levelRoot = result.Template("Level01")!;
        var e = levelRoot.GetComponent<Everything>()!;
        // Identity is checked, not equality: the level has to share the very objects loaded
        // earlier, not copies of them.
        Assert.Same(host.World.FindAsset<SharedValue<float>>("Score"), e.score);
        Assert.Same(host.World.Templates.First(t => t.Name == "Pin"), e.template);
        var far = levelRoot.Transform.Find("Far")!.SceneObject;
        Assert.Equal(new Vector3(0, 0, 9), far.Transform.LocalPosition);
        // The instance overrides just its root's transform, so Body keeps the tally of 2 from the
        // template.
        Assert.Equal(2, far.Transform.Find("Body")!.SceneObject.GetComponent<Receiver>()!.tally);
        Assert.Contains(levelRoot, host.World.Templates);

        // A name already in the world counts as a duplicate even when the asset's type is the
        // same.
        var again = loader.LoadText("levels/Again.json", """{"assets": [{"type": "EventChannel", "name": "OnWin"}]}""");
        Assert.Equal("duplicate asset name 'OnWin': an asset of that name is already loaded", Assert.Single(again.Errors).Message);
    }

    /// <summary>
    /// Both routes must give the same links: the template already in the world, or read in the same
    /// load as its instances.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReferencesInsideAnInstanceLeadToTheInstancesOwnObjects(bool templateLoadedEarlier)
    {
        // These paths start at the template's own root, Ball. In the instance B1 they must lead to
        // Row/B1/Core and Row/B1, though no object there is called Ball.
        const string templates = """
            {"templates": [{"name": "Ball", "components": [{"type": "Everything", "other": {"ref": "Ball/Core"}, "sibling": {"ref": "Ball"}}],
              "children": [{"name": "Core"}]}]}
            """;
        // B2 overrides only channel and template, so its other field still comes from the template
        // and leads to B2's own Core. The path Row/B1/Core is written in the scene, so it stays
        // with B1 instead of moving to B2.
        const string scene = """
            {"objects": [{"name": "Row", "children": [
              {"template": "Ball", "name": "B1"},
              {"template": "Ball", "name": "B2", "components": [{"type": "Everything", "channel": null, "template": {"ref": "Row/B1/Core"}}]}
            ]}]}
            """;
        using var host = new HeadlessHost();
        var loader = new ContentLoader(host.World);
        if (templateLoadedEarlier)
        {
            Assert.True(loader.LoadText("t.json", templates).Succeeded);
            Assert.True(loader.LoadText("s.json", scene).Succeeded);
        }
        else
            Assert.True(loader.Load([ContentSource.FromText("t.json", templates), ContentSource.FromText("s.json", scene)]).Succeeded);

        var b1 = host.World.Find("Row/B1")!;
        var b2 = host.World.Find("Row/B2")!;
        Assert.Same(b1.Transform.Find("Core")!.SceneObject, b1.GetComponent<Everything>()!.other);
        Assert.Same(b1.GetComponent<Everything>(), b1.GetComponent<Everything>()!.sibling);
        Assert.Same(b2.Transform.Find("Core")!.SceneObject, b2.GetComponent<Everything>()!.other);
        Assert.Same(b1.Transform.Find("Core")!.SceneObject, b2.GetComponent<Everything>()!.template);
    }

    [Fact]
    public void AFileThatCannotBeReadIsAnError()
    {
        using var host = new HeadlessHost();
        // A read failure has to come back in the result instead of being thrown, and the error
        // names the path as it was given.
        var result = new ContentLoader(host.World).LoadFile("/nonexistent/levels/Level99.json");
        var error = Assert.Single(result.Errors);
        Assert.Equal("/nonexistent/levels/Level99.json", error.File);
        Assert.StartsWith("cannot read the file", error.Message);
    }
}
