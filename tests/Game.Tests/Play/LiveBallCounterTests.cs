/*
 * Checks that a ball component keeps its shared cap's count of live balls right as balls are
 * created, switched off and on, and destroyed. Make clones a template that is itself never added
 * to the world, so the template does not count.
 */
namespace Pinfall.Game.Tests.Play;

public class LiveBallCounterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BallCap _cap = new() { Name = "BallCap", maxLiveBalls = 3 };
    private readonly SceneObject _template = new("Ball");

    public LiveBallCounterTests() => _template.AddComponent<LiveBallCounter>().cap = _cap;

    public void Dispose() => _host.Dispose();

    private SceneObject Make() => _host.World.Instantiate(_template, Vector3.Zero, Quaternion.Identity, null);

    [Fact]
    public void ABallCountsFromItsCreationUntilItIsDeactivatedOrRemoved()
    {
        Assert.Equal(0, _cap.LiveCount);
        var a = Make();
        var b = Make();
        var c = Make();
        // Three live balls meet the cap of 3 exactly, and that already means no room.
        Assert.Equal((3, false), (_cap.LiveCount, _cap.HasRoom));

        a.SetActive(false);
        Assert.Equal((2, true), (_cap.LiveCount, _cap.HasRoom));
        // Switching the ball back on counts it again, so the total returns to 3 before b is
        // destroyed.
        a.SetActive(true);
        _host.World.Destroy(b);
        Assert.Equal(3, _cap.LiveCount);      // the ordinary destroy lands at the end of the frame
        _host.Step();
        Assert.Equal(2, _cap.LiveCount);
        _host.World.DestroyImmediate(c);
        _host.World.DestroyImmediate(a);
        Assert.Equal(0, _cap.LiveCount);
    }

    /// <summary>
    /// A counter with a null cap must pass through creation and removal without logging. The ball
    /// made afterwards shows that the shared cap still counts from 0.
    /// </summary>
    [Fact]
    public void ABallWithoutACapCountsNowhere()
    {
        var lone = new SceneObject("Lone");
        lone.AddComponent<LiveBallCounter>();
        _host.World.Add(lone);
        _host.World.DestroyImmediate(lone);
        Make();
        Assert.Equal(1, _cap.LiveCount);
        Assert.Empty(_host.World.Log.Entries);
    }

    /// <summary>
    /// Default leaves maxLiveBalls out and gets 2000, while Small overrides it with 5.
    /// </summary>
    [Fact]
    public void TheCapComesFromContentWithItsDefault()
    {
        var result = new Platform.Content.ContentLoader(_host.World).LoadText("assets/Cap.json",
            """{"assets": [{"type": "BallCap", "name": "Default"}, {"type": "BallCap", "name": "Small", "maxLiveBalls": 5}]}""");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal(2000, _host.World.FindAsset<BallCap>("Default")!.maxLiveBalls);
        Assert.Equal(5, _host.World.FindAsset<BallCap>("Small")!.maxLiveBalls);
    }
}
