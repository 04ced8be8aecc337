/*
 * Checks where a level puts its ending object and when it does so again. LevelScene wires a level
 * root, a child carrying the track and the ending, then adds the root to a headless world, so
 * placement has happened by the time the constructor returns. The tests compare the ending's pose
 * with points computed straight from the spline. The track's LUT is shared state: the level fills
 * it with 2000 samples per segment, and a follower on the same TrackInfo refills it at its own
 * count.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

public class LevelBehaviourTests
{
    /// <summary>A level root with the track on a child and an ending object, made live.</summary>
    private sealed class LevelScene : IDisposable
    {
        public LevelScene(Track track)
        {
            var level = new SceneObject("Level");
            var trackObject = new SceneObject("Track");
            trackObject.Transform.SetParent(level.Transform);
            Info = trackObject.AddComponent<TrackInfo>();
            Info.Track = track;
            Ending = new SceneObject("Ending");
            Ending.Transform.SetParent(level.Transform);
            // The behaviour is given its ending but not its trackInfo, which it has to find on the
            // child. World.Add comes last because it makes the objects live, and the ending must
            // be set by then.
            Level = level.AddComponent<LevelBehaviour>();
            Level.ending = Ending;
            Host.World.Add(level);
        }

        public Platform.Backends.HeadlessHost Host { get; } = new();
        public TrackInfo Info { get; }
        public SceneObject Ending { get; }
        public LevelBehaviour Level { get; }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void PlacesTheEndingAtTheLastSampleFacingAlongTheTrack()
    {
        var track = Winding(3, seed: 4);
        using var scene = new LevelScene(track);
        var ending = scene.Ending;

        // Samples of a segment run from t = 0 to 1999/2000, so the last one lies just short of the
        // end anchor. Points 6 to 9 control the third segment.
        var last = Bezier.EvaluateSpace(track[6], track[7], track[8], track[9], 1999f / 2000f);
        Assert.Same(scene.Info, scene.Level.trackInfo);
        Assert.True(Vector3.Distance(last, ending.Transform.Position) < 1e-4f);
        var along = Vector3.Normalize(track.EvaluateTangent(2f + 1999f / 2000f));
        Assert.True(Vector3.Dot(along, ending.Transform.Forward) > 0.99999f);
        Assert.Equal(3 * 2000, track.LUT.Count);
    }

    [Fact]
    public void WithADisabledLastSegmentTheEndingStandsAtItsStartAnchor()
    {
        var track = Winding(3, seed: 4);
        track.ToggleSegmentStatus(2);
        using var scene = new LevelScene(track);
        var ending = scene.Ending;

        // Segment 2 is the last of three and begins at point 6, so the ending falls back to that
        // anchor and to the tangent at 2.
        Assert.Equal(track[6], ending.Transform.Position);
        var along = Vector3.Normalize(track.EvaluateTangent(2f));
        Assert.True(Vector3.Dot(along, ending.Transform.Forward) > 0.99999f);
    }

    [Fact]
    public void FollowerRebuildsTheSharedTableAtItsOwnResolution()
    {
        var track = Straight(2);
        using var scene = new LevelScene(track);
        Assert.Equal(4000, track.LUT.Count);

        var follower = new SceneObject("Follower");
        follower.AddComponent<TrackFollow>().TrackInfo = scene.Info;
        scene.Host.World.Add(follower);
        scene.Host.Step();

        // 1024 samples for each of two segments replace the level's 4000.
        Assert.Equal(2048, track.LUT.Count);
    }

    [Fact]
    public void EditingReplacesTheEnding()
    {
        var track = Straight(2);
        using var scene = new LevelScene(track);

        // Point 6 is the final anchor. The ending stands on the last sample, slightly before that
        // anchor's height of 4, hence the bound of 3.9.
        track.MovePoint(6, new Vector3(0, 4, 6));
        scene.Host.World.Validate(scene.Level);

        Assert.True(scene.Ending.Transform.Position.Y > 3.9f);
    }

    [Fact]
    public void WithoutATrackNothingIsPlaced()
    {
        using var scene = new TrackScene(Straight(2), new Vector3(3, 0, 0));
        // No child of this level carries a TrackInfo, and the one elsewhere in the scene must not
        // be picked up.
        var level = new SceneObject("Level");
        var ending = new SceneObject("Ending");
        ending.Transform.Position = new Vector3(9, 9, 9);
        var behaviour = level.AddComponent<LevelBehaviour>();
        behaviour.ending = ending;
        scene.World.Add(level);
        scene.World.Add(ending);

        Assert.Null(behaviour.trackInfo);
        Assert.Equal(new Vector3(9, 9, 9), ending.Transform.Position);
        Assert.Empty(scene.Logged(LogLevel.Error));
    }
}
