/*
 * Checks which components and objects the search methods return, and in what order. The first test
 * walks a small tree, Root over A and B with A1 under A, and searches down and up from its nodes.
 * The second searches a whole world that also holds a template and an asset. Markers carry an id
 * so that an assertion can tell which one was found.
 */
namespace Pinfall.Platform.Tests.Scene;

public class SearchTests
{
    private sealed class Marker : Component
    {
        public int id;
    }

    private sealed class ValueAsset : SharedValue<int>;

    [Fact]
    public void SearchesFindComponentsOnOwnObjectChildrenDepthFirstAndParents()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("Root");
        var a = host.World.CreateObject("A", root.Transform);
        var a1 = host.World.CreateObject("A1", a.Transform);
        var b = host.World.CreateObject("B", root.Transform);
        a1.AddComponent<Marker>().id = 1;
        b.AddComponent<Marker>().id = 2;

        Assert.Null(root.GetComponent<Marker>());
        Assert.Equal(1, root.GetComponentInChildren<Marker>()!.id); // depth first: A1 before B
        Assert.Equal([1, 2], root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(1, a1.GetComponentInParent<Marker>()!.id);
        // The marker sits below A, and this search goes from the object upward only.
        Assert.Null(a.GetComponentInParent<Marker>());

        // Switching off A also hides A1 beneath it, so the first visible marker becomes B's.
        a.SetActive(false);
        Assert.Equal(2, root.GetComponentInChildren<Marker>()!.id);
        Assert.Equal(1, root.GetComponentInChildren<Marker>(includeInactive: true)!.id);
    }

    [Fact]
    public void WorldSearchesSkipInactiveObjectsUnlessAskedAndIncludeAssetsInTheAllForm()
    {
        using var host = new HeadlessHost();
        var hidden = host.World.CreateObject("Hidden");
        hidden.AddComponent<Marker>().id = 1;
        hidden.SetActive(false);
        host.World.CreateObject("Shown").AddComponent<Marker>().id = 2;
        var template = new SceneObject("Template");
        template.AddComponent<Marker>().id = 3;
        host.World.AddTemplate(template);
        var asset = new ValueAsset { Name = "Count" };
        host.World.AddAsset(asset);

        Assert.Equal(2, EngineObject.FindObjectOfType<Marker>()!.id);
        Assert.Equal([2], EngineObject.FindObjectsOfType<Marker>().Select(m => m.id));
        // Sorted before comparing, so the test does not depend on the order of the unfiltered
        // search.
        Assert.Equal([1, 2, 3], EngineObject.FindObjectsOfTypeAll<Marker>().Select(m => m.id).Order());
        Assert.Same(asset, Assert.Single(EngineObject.FindObjectsOfTypeAll<ValueAsset>()));
        Assert.Same(asset, host.World.FindAsset<ValueAsset>("Count"));
        Assert.Same(hidden, host.World.Find("Hidden"));
    }
}
