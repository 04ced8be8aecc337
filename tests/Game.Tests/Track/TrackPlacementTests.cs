/*
 * Checks two components that put copies of a template object on a spline: TrackAttach sets one
 * copy at an interior anchor, and TrackDistribute lays a row of copies at an even spacing. The
 * tests build a headless TrackScene around a small track, add the component to an object that
 * carries a TrackInfo, and then read back positions, facing, parents and destruction. TrackAttach
 * is driven here by explicit calls to Place, whose flag chooses between moving the existing copy
 * and replacing it. TrackDistribute lays out its copies when it is enabled, so its template and
 * spacing have to be set first; the Distribute helper keeps that order.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

public class TrackPlacementTests
{
    /// <summary>
    /// On three segments the interior anchors are 1 and 2, so index 0 is raised to 1 and index 9
    /// lowered to 2. The clamped value is written back to Index.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    public void AttachKeepsTheIndexOnAnInteriorAnchor(int index, int anchor)
    {
        var track = Winding(3, seed: 8);
        // The track object stands away from the origin so that a copy placed relative to it would
        // miss the anchor by 10 units.
        using var scene = new TrackScene(track, new Vector3(10, 0, 0));
        var attach = scene.TrackObject.AddComponent<TrackAttach>();
        attach.ObjectPrefab = TrackScene.Template();
        attach.Index = index;

        attach.Place(false);

        Assert.Equal(anchor, attach.Index);
        Assert.NotNull(attach.Object);
        // The track's coordinates are taken as world coordinates: no offset by the track object.
        Assert.True(Vector3.Distance(track[3 * anchor], attach.Object.Position) < 1e-4f);
        // The tangent's length depends on the control points, so it is normalised before the dot
        // product can serve as a test of direction alone.
        var along = Vector3.Normalize(track.EvaluateTangent(anchor));
        Assert.True(Vector3.Dot(along, attach.Object.Forward) > 0.99999f);
        Assert.Same(scene.TrackObject.Transform, attach.Object.Parent);
    }

    [Fact]
    public void AttachMovesItsCopyUnlessForcedToReplaceIt()
    {
        using var scene = new TrackScene(Straight(3));
        var attach = scene.TrackObject.AddComponent<TrackAttach>();
        attach.ObjectPrefab = TrackScene.Template();
        attach.Place(false);
        var first = attach.Object!;

        // Anchor 2 of a straight track with 3 units per segment lies at z = 6, so the same copy
        // has to move there from z = 3.
        attach.Index = 2;
        attach.Place(false);
        Assert.Same(first, attach.Object);
        Assert.Equal(new Vector3(0, 0, 6), first.Position);

        attach.Place(true);
        Assert.NotSame(first, attach.Object);
        Assert.True(first.IsDestroyed);
        Assert.Equal(new Vector3(0, 0, 6), attach.Object!.Position);
        // A count of one shows that the replaced copy has also left the parent's children, not
        // just been marked destroyed.
        Assert.Equal(1, scene.TrackObject.Transform.ChildCount);
    }

    [Fact]
    public void AttachWithoutATemplateKeepsWhatItPlaced()
    {
        using var scene = new TrackScene(Straight(3));
        var attach = scene.TrackObject.AddComponent<TrackAttach>();
        attach.ObjectPrefab = TrackScene.Template();
        attach.Place(false);
        var placed = attach.Object!;

        // With no template even a forced Place leaves the old copy alone: it stays at anchor 1 (z
        // = 3) although Index now asks for anchor 2.
        attach.ObjectPrefab = null;
        attach.Index = 2;
        attach.Place(true);

        Assert.Same(placed, attach.Object);
        Assert.False(placed.IsDestroyed);
        Assert.Equal(new Vector3(0, 0, 3), placed.Position);
    }

    /// <summary>
    /// One segment has only a start and an end, so there is no interior anchor to use. Index still
    /// comes back as 1, and a single warning is logged in place of a copy.
    /// </summary>
    [Fact]
    public void AttachOnOneSegmentPlacesNothing()
    {
        using var scene = new TrackScene(Straight(1));
        var attach = scene.TrackObject.AddComponent<TrackAttach>();
        attach.ObjectPrefab = TrackScene.Template();
        attach.Index = 5;

        attach.Place(false);

        Assert.Null(attach.Object);
        Assert.Equal(1, attach.Index);
        Assert.Single(scene.Logged(LogLevel.Warning));
    }

    [Fact]
    public void DestroyingTheAttachDestroysItsCopyAtOnce()
    {
        using var scene = new TrackScene(Straight(3));
        var holder = scene.World.CreateObject("Holder");
        holder.AddComponent<TrackInfo>().Track = Straight(3);
        var attach = holder.AddComponent<TrackAttach>();
        attach.ObjectPrefab = TrackScene.Template();
        attach.Place(false);
        var placed = attach.Object!;
        // Detached from its parent, the copy can only be reached through the component's own
        // reference, so its destruction can't come from the holder's hierarchy.
        placed.SetParent(null);

        Component.DestroyImmediate(attach);

        Assert.True(placed.IsDestroyed);
    }

    [Fact]
    public void DistributeLaysCopiesEvenlyToTheEndOfAStraightTrack()
    {
        // Control points at thirds of the chord make position linear in t. Length 10 at spacing 2
        // then gives six copies, the last one on the end point itself.
        var track = Track.FromPoints([new(0, 0, 0), new(0, 0, 10f / 3f), new(0, 0, 20f / 3f), new(0, 0, 10)]);
        using var scene = new TrackScene(track);
        var distribute = Distribute(scene, spacing: 2f);

        Assert.Equal([0f, 2f, 4f, 6f, 8f, 10f], distribute.Objects.Select(o => MathF.Round(o.Position.Z, 3)));
        Assert.All(distribute.Objects, o =>
        {
            Assert.True(Vector3.Dot(Vector3.UnitZ, o.Forward) > 0.99999f);
            Assert.Same(scene.TrackObject.Transform, o.Parent);
        });
    }

    /// <summary>
    /// The two components treat coordinates differently: distributed copies are shifted by the
    /// track object's position (5, 1, 0), while the attached copy stays at the raw track point (0,
    /// 0, 3).
    /// </summary>
    [Fact]
    public void DistributeOffsetsCopiesByItsObjectButAttachDoesNot()
    {
        using var scene = new TrackScene(Straight(2), new Vector3(5, 1, 0));
        var distribute = Distribute(scene, spacing: 3f);
        var attach = scene.TrackObject.AddComponent<TrackAttach>();
        attach.ObjectPrefab = TrackScene.Template();
        attach.Place(false);

        Assert.Equal(new Vector3(5, 1, 0), distribute.Objects[0].Position);
        Assert.Equal(5f, distribute.Objects[^1].Position.X, 1e-5f);
        Assert.Equal(new Vector3(0, 0, 3), attach.Object!.Position);
    }

    [Fact]
    public void DisablingRemovesTheCopiesAndEnablingRecreatesThem()
    {
        using var scene = new TrackScene(Straight(2));
        var distribute = Distribute(scene, spacing: 1f);
        // The list is copied because disabling empties Objects, and the old copies are still
        // needed to check that they were destroyed.
        var first = distribute.Objects.ToList();
        // Two segments of 3 units at spacing 1 give copies at z = 0 to 6, both ends included,
        // hence seven.
        Assert.Equal(7, first.Count);

        distribute.Enabled = false;
        Assert.Empty(distribute.Objects);
        Assert.All(first, o => Assert.True(o.IsDestroyed));
        Assert.Equal(0, scene.TrackObject.Transform.ChildCount);

        distribute.Enabled = true;
        Assert.Equal(7, distribute.Objects.Count);
        Assert.Equal(7, scene.TrackObject.Transform.ChildCount);
    }

    [Fact]
    public void PlacingAgainReplacesThePreviousCopies()
    {
        using var scene = new TrackScene(Straight(2));
        var distribute = Distribute(scene, spacing: 2f);

        distribute.Spacing = 3f;
        distribute.Place();

        // Length 6 at spacing 3 gives z = 0, 3 and 6. The matching child count shows that the four
        // copies from spacing 2 are gone rather than added to.
        Assert.Equal(3, distribute.Objects.Count);
        Assert.Equal(3, scene.TrackObject.Transform.ChildCount);
    }

    [Fact]
    public void ALoneCopyOnAShortTrackFacesAlongTheTrack()
    {
        // The track is 3 long and the spacing 5, so only the start gets a copy and there is no
        // second one to take a direction from. Running along X makes a copy that faces Z fail.
        var track = Track.FromPoints([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)]);
        using var scene = new TrackScene(track);
        var distribute = Distribute(scene, spacing: 5f);

        var copy = Assert.Single(distribute.Objects);
        Assert.Equal(Vector3.Zero, copy.Position);
        Assert.True(Vector3.Dot(Vector3.UnitX, copy.Forward) > 0.99999f);
    }

    /// <summary>
    /// A spacing of zero or below, or a missing template, makes Place return with the existing
    /// copies intact, so they must not be cleared before both are checked.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(2f, false)]
    public void DistributeWithoutTemplateOrSpacingKeepsWhatItPlaced(float spacing, bool keepTemplate)
    {
        using var scene = new TrackScene(Straight(2));
        var distribute = Distribute(scene, spacing: 1f);
        var placed = distribute.Objects.ToList();

        distribute.Spacing = spacing;
        if (!keepTemplate)
            distribute.Prefab = null;
        distribute.Place();

        Assert.Equal(placed, distribute.Objects);
        Assert.All(placed, o => Assert.False(o.IsDestroyed));
    }

    private static TrackDistribute Distribute(TrackScene scene, float spacing)
    {
        // Added disabled so that its template and spacing are set before it lays anything out.
        var distribute = scene.TrackObject.AddComponent<TrackDistribute>();
        distribute.Enabled = false;
        distribute.Prefab = TrackScene.Template();
        distribute.Spacing = spacing;
        // Enabling triggers the layout, so callers can read Objects straight away without calling
        // Place.
        distribute.Enabled = true;
        return distribute;
    }
}
