/*
 * Rebuilds a track mesh and checks the objects the builder hangs on the track: start and ending
 * parts, markers around hidden segments, and objects laid out by a TrackDistribute on the same
 * object. A test sets prefabs and switches, calls UpdateTrackMesh, keeps references to what it
 * finds, then rebuilds and compares old with new. IsDestroyed tells whether an old object is gone,
 * and the child count of the track object tells whether anything was left behind.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.BuilderFixtures;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

public class TrackBuilderPartsTests
{
    private static readonly Vector3 Origin = new(10, 2, -4);

    /// <summary>
    /// The caller owns the returned scene and has to dispose it, which the tests do with a using on
    /// the result. Nothing is built here: the parts come with the first UpdateTrackMesh.
    /// </summary>
    private static (TrackScene Scene, TrackBuilder Builder) Snapping(bool start, bool ending)
    {
        var scene = new TrackScene(Winding(3, seed: 11), Origin);
        var builder = scene.AddBuilder(Flat(2));
        builder.StartPrefab = TrackScene.Template("Start");
        builder.EndingPrefab = TrackScene.Template("Ending");
        builder.EnableStartSnapping = start;
        builder.EnableEndingSnapping = ending;
        return (scene, builder);
    }

    [Theory]
    [InlineData(ForceHandling.None, false, false)]
    [InlineData(ForceHandling.Start, true, false)]
    [InlineData(ForceHandling.Ending, false, true)]
    public void ARebuildMovesThePartsAndReplacesTheForcedOne(ForceHandling force, bool newStart, bool newEnding)
    {
        var (scene, builder) = Snapping(start: true, ending: true);
        using var _ = scene;
        // This first build creates both parts, so that the references below name objects the
        // second build can keep or replace.
        builder.UpdateTrackMesh(ForceHandling.None);
        var start = builder.StartPart!;
        var ending = builder.EndingPart!;

        builder.UpdateTrackMesh(force);

        // Identity separates moved from replaced: ForceHandling.Start must give a new start part
        // but leave the ending part the same instance, and None must leave both.
        Assert.Equal(newStart, !ReferenceEquals(start, builder.StartPart));
        Assert.Equal(newEnding, !ReferenceEquals(ending, builder.EndingPart));
        Assert.Equal(newStart, start.IsDestroyed);
        Assert.Equal(newEnding, ending.IsDestroyed);
        // Still two children, so a replaced part has left the track object instead of staying
        // beside its successor.
        Assert.Equal(2, scene.TrackObject.Transform.ChildCount);
    }

    [Theory]
    [InlineData(ForceHandling.None)]
    [InlineData(ForceHandling.Start)]
    [InlineData(ForceHandling.Ending)]
    public void PartsWhoseSnappingIsOffAreRemoved(ForceHandling force)
    {
        var (scene, builder) = Snapping(start: true, ending: true);
        using var _ = scene;
        builder.UpdateTrackMesh(ForceHandling.None);
        var start = builder.StartPart!;
        var ending = builder.EndingPart!;

        builder.EnableStartSnapping = false;
        builder.EnableEndingSnapping = false;
        // Forcing Start or Ending must not bring a part back once its switch is off.
        builder.UpdateTrackMesh(force);

        Assert.Null(builder.StartPart);
        Assert.Null(builder.EndingPart);
        Assert.True(start.IsDestroyed && ending.IsDestroyed);
        Assert.Equal(0, scene.TrackObject.Transform.ChildCount);
    }

    [Fact]
    public void PartsStandAtTheFirstAndLastRingsFacingAlongTheTrack()
    {
        var (scene, builder) = Snapping(start: true, ending: true);
        using var _ = scene;

        builder.UpdateTrackMesh(ForceHandling.None);

        var samples = scene.Track.EvaluateAll(builder.EvaluationResoluton);
        var (first, last) = (samples[0], samples[^1]);
        // Samples are in the track's own coordinates, so Origin is added before comparing with the
        // part's world position.
        Assert.True(Vector3.Distance(first.Position + Origin, builder.StartPart!.Position) < 1e-4f);
        Assert.True(Vector3.Distance(last.Position + Origin, builder.EndingPart!.Position) < 1e-4f);
        // For unit vectors a dot product above 0.9999 allows an angle of about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(first.Velocity), builder.StartPart.Forward) > 0.9999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(last.Velocity), builder.EndingPart.Forward) > 0.9999f);
        Assert.Same(scene.TrackObject.Transform, builder.EndingPart.Parent);
    }

    [Fact]
    public void HiddenSegmentsAreMarkedAtBothEndsAndTheMarkersReplaced()
    {
        // Segments 1 and 3 are disabled. At three units each they span z 3 to 6 and 9 to 12, which
        // gives the four marker positions expected below.
        using var scene = new TrackScene(Straight(4, true, false, true, false), Origin);
        var builder = scene.AddBuilder(Flat(2));
        builder.EnableHiddenSegmentEndsSnapping = true;
        builder.HiddenSegmentStartPrefab = TrackScene.Template("HiddenStart");
        builder.HiddenSegmentEndPrefab = TrackScene.Template("HiddenEnd");
        builder.UpdateTrackMesh(ForceHandling.None);
        // Copied into a list, so the old markers can still be examined after the rebuild.
        var first = builder.HiddenSegmentParts.ToList();

        builder.UpdateTrackMesh(ForceHandling.None);

        Assert.All(first, m => Assert.True(m.IsDestroyed));
        var markers = builder.HiddenSegmentParts;
        Assert.Equal(["HiddenStart", "HiddenEnd", "HiddenStart", "HiddenEnd"], markers.Select(m => m.Name.Replace("(Clone)", "")));
        Assert.Equal([3f, 6f, 9f, 12f], markers.Select(m => m.Transform.Position.Z - Origin.Z));
        Assert.All(markers, m => Assert.Equal(Origin.X, m.Transform.Position.X));
        Assert.All(markers, m => Assert.True(Vector3.Dot(Vector3.UnitZ, m.Transform.Forward) > 0.9999f));

        builder.EnableHiddenSegmentEndsSnapping = false;
        builder.UpdateTrackMesh(ForceHandling.None);
        Assert.Empty(builder.HiddenSegmentParts);
        Assert.Equal(0, scene.TrackObject.Transform.ChildCount);
    }

    [Fact]
    public void ARebuildLaysOutTheDistributedObjectsAgain()
    {
        using var scene = new TrackScene(Straight(2));
        var builder = scene.AddBuilder(Flat(2));
        var distribute = scene.TrackObject.AddComponent<TrackDistribute>();
        distribute.Prefab = TrackScene.Template("Post");
        distribute.Spacing = 2f;
        // Placed by hand once; Place is not called again, so the later objects must come from the
        // rebuild.
        distribute.Place();
        var before = distribute.Objects.ToList();

        builder.UpdateTrackMesh(ForceHandling.None);

        Assert.All(before, t => Assert.True(t.IsDestroyed));
        // Track and spacing are unchanged, so the new layout has to match the old one in number.
        Assert.Equal(before.Count, distribute.Objects.Count);
        Assert.All(distribute.Objects, t => Assert.False(t.IsDestroyed));
    }
}
