/*
 * Drives a PlayerController through simulated frames and checks that it moves the TrackFollow on
 * the same object, and that an object without one runs without logged errors.
 */
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

public class TrackBuilderPlayerControllerTests
{
    [Fact]
    public void MovesTheFollowerOnItsObjectBySpeedTimesFrameTime()
    {
        using var scene = new TrackScene(Straight(2));
        var obj = new SceneObject("Mover");
        var follow = obj.AddComponent<Varnel.TrackBuilder.TrackFollow>();
        obj.AddComponent<Varnel.TrackBuilder.PlayerController>();
        scene.World.Add(obj);

        // The resulting distance lies well inside the track of about six units, so end handling
        // plays no part.
        scene.Host.AdvanceFrames(4, 0.25f);

        // Default speed 3: the first frame's move is 0.75, then 0.75 per frame.
        Assert.Equal(3f, follow.CurrentDist, 1e-5f);
    }

    [Fact]
    public void WithoutAFollowerItDoesNothing()
    {
        using var scene = new TrackScene(Straight(2));
        var obj = scene.World.CreateObject("Mover");
        obj.AddComponent<Varnel.TrackBuilder.PlayerController>();

        scene.Host.AdvanceFrames(3, 0.25f);

        Assert.Empty(scene.Logged(LogLevel.Error));
    }
}
