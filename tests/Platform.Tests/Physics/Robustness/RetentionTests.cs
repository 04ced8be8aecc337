using System.Runtime.CompilerServices;

namespace Pinfall.Platform.Tests.Physics.Robustness;

/// <summary>Objects that leave the world are not kept alive by the physics' reused bookkeeping (a long session would grow without end).</summary>
public class RetentionTests
{
    [Fact]
    public void ARemovedBallIsNotKeptAliveByTheContactItHad()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var gone = LandAndRemoveBall(scene);
        // The pair ends and waits in the pool for the next touch.
        scene.Run(3);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, "the removed ball is still reachable");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LandAndRemoveBall(PhysicsScene scene)
    {
        var ball = scene.Ball(new Vector3(-2f, 0.5f, 0f));
        var log = ball.AddComponent<ContactLog>();
        Assert.True(scene.RunUntil(() => log.Count("Enter") > 0, 200));
        scene.Run(2);
        scene.World.Destroy(ball);
        return new WeakReference(ball);
    }
}
