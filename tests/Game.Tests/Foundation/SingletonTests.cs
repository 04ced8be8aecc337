/*
 * Covers how Singleton and SingletonAsset find, create and refuse their instance. Every test opens
 * its own HeadlessHost and reads the static Instance property against that world. Because a type's
 * shut-down outlasts the host, a new test that destroys an instance needs its own nested type, or
 * the outcome would depend on test order.
 */
namespace Pinfall.Game.Tests.Foundation;

public sealed class SingletonTests
{
    // Each case uses its own type: shut-down is final for the process, per type.
    public sealed class FreshManager : Singleton<FreshManager>;
    public sealed class PlacedManager : Singleton<PlacedManager>;
    public sealed class DoomedManager : Singleton<DoomedManager>;
    public sealed class Settings : SingletonAsset<Settings>;
    public sealed class Missing : SingletonAsset<Missing>;

    [Fact]
    public void TwoReadsCreateOneKeptAliveObjectNamedAfterTheType()
    {
        using var host = new HeadlessHost();
        var first = FreshManager.Instance;
        var second = FreshManager.Instance;
        Assert.NotNull(first);
        Assert.Same(first, second);
        // Assert.Single returns the only element, so this also proves that the second read created
        // nothing.
        var obj = Assert.Single(host.World.Roots);
        Assert.Equal(typeof(FreshManager).FullName + " (Singleton)", obj.Name);
        Assert.True(obj.IsKeptAlive);
    }

    [Fact]
    public void AnInstancePlacedInTheSceneIsReturned()
    {
        using var host = new HeadlessHost();
        var placed = host.World.CreateObject("Placed").AddComponent<PlacedManager>();
        Assert.Same(placed, PlacedManager.Instance);
        // A lone root shows that the placed component was found and no extra object was made.
        Assert.Single(host.World.Roots);
    }

    [Fact]
    public void AfterDestructionInstanceIsNullWithAWarningEvenIfAnotherExists()
    {
        using var host = new HeadlessHost();
        var placed = host.World.CreateObject("Placed").AddComponent<DoomedManager>();
        Assert.Same(placed, DoomedManager.Instance);
        EngineObject.DestroyImmediate(placed.SceneObject);
        host.World.CreateObject("Another").AddComponent<DoomedManager>();
        // Another live component exists by now, yet the destroyed instance decides. The read is
        // repeated because every read must log its own warning, two in total.
        Assert.Null(DoomedManager.Instance);
        Assert.Null(DoomedManager.Instance);
        var warning = "[Singleton] Instance '" + typeof(DoomedManager).FullName + "' already destroyed. Returning null.";
        Assert.Equal(2, host.World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == warning));
    }

    [Fact]
    public void AssetSingletonFindsButNeverCreates()
    {
        using var host = new HeadlessHost();
        Assert.Null(Missing.Instance);
        // Reading before the asset exists must not fix the answer at null: the same property finds
        // it once it is added.
        Assert.Null(Settings.Instance);
        Assert.Empty(host.World.Assets);
        var settings = new Settings { Name = "Settings" };
        host.World.AddAsset(settings);
        Assert.Same(settings, Settings.Instance);
        host.World.AddAsset(new Settings { Name = "Other" });
        // A later asset of the same type does not displace the one already returned.
        Assert.Same(settings, Settings.Instance);
    }
}
