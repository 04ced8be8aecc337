/*
 * Opens shipped and fresh levels in the headless editor and checks that things placed on a course
 * stay tied to it. A placement holds a distance along the course and an offset across it, and
 * TrackPlacement.Pose turns those into a position on the sampled track. The tests change the track
 * or the object through the editor, then compare positions with that pose or with values noted
 * beforehand. Each test opens its own editor on a shared content fixture, which is disposed after
 * the test. Track points are indexed so that anchors fall on every third one: 0, 3, 6.
 */
using Pinfall.Editor;
using Pinfall.Levels.Generation;

namespace Pinfall.Game.Tests.Editor;

/// <summary>Things on a course are placed by distance along it and offset across it, and move with it in the editor.</summary>
public sealed class LevelPlacementTests : IDisposable
{
    private readonly EditorContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Public and static because MemberData reads it by name; every shipped level becomes a test
    /// case of its own.
    /// </summary>
    public static TheoryData<string> ShippedLevelNames => [.. ShippedLevels.All().Select(l => l.Name)];

    [Theory]
    [MemberData(nameof(ShippedLevelNames))]
    public void EveryThingOnAShippedLevelSitsWhereItsPlacementSays(string level)
    {
        var editor = _content.Open(level);
        // The saved text stands for the whole level, so a single string comparison covers whatever
        // the editor writes.
        var before = editor.SaveText();
        var placed = editor.PlacedObjects.Where(o => o.GetComponent<TrackPlacement>() is not null).ToList();
        // Guards the test itself: with nothing placed, the comparison at the end would hold
        // without checking a single pose.
        Assert.True(placed.Count > 10, $"{level} has {placed.Count} placed things");

        // Posing every thing again from its placement on the course as the file holds it changes nothing.
        foreach (var o in placed)
            o.Transform.LocalPosition += new Vector3(5f, 1f, 5f);
        // The things were pushed off their places first, so this call has to bring them back; had
        // they stayed put, a call that did nothing would pass too.
        editor.PlaceOnCourse();

        Assert.Equal(before, editor.SaveText());
    }

    [Fact]
    public void MovingAnAnchorCarriesThePinsGatesHolesAndSpikesAlongWithTheCourse()
    {
        var editor = _content.Open("level03");
        // The pattern drops objects without a placement as well as those measured from the
        // course's end, which is why the null-forgiving reads below hold.
        var placed = editor.PlacedObjects.Where(o => o.GetComponent<TrackPlacement>() is { fromEnd: false }).ToList();
        // Keyed by the object itself, so the checks after the move and after the undo rely on the
        // editor keeping the same instances.
        var before = placed.ToDictionary(o => o, o => o.Transform.LocalPosition);
        var turned = placed.ToDictionary(o => o, o => o.Transform.LocalRotation);
        var placements = placed.ToDictionary(o => o, o => (o.GetComponent<TrackPlacement>()!.distance, o.GetComponent<TrackPlacement>()!.offset));
        // The anchor at the end of the first straight (21 units along), moved 3 units to the left.
        var anchor = editor.Track[3];
        // Fixes the layout the later checks depend on: if level03's first straight changed length,
        // this fails before the less obvious ones do.
        Assert.Equal(21f, anchor.Z, 3);

        editor.MovePoint(3, anchor + new Vector3(-3f, 0f, 0f));

        var course = CourseSamples.Of(editor.Track);
        foreach (var o in placed)
        {
            var p = o.GetComponent<TrackPlacement>()!;
            Assert.Equal(placements[o], (p.distance, p.offset));
            // The expected pose is worked out from the track as it is after the move, and compared
            // with no tolerance, so the editor has to reach the position through the same
            // calculation.
            var (expected, _) = TrackPlacement.Pose(course, p.distance, p.offset, p.height, p.turn, p.fromEnd);
            Assert.Equal(new Vector3((float)expected.X, (float)expected.Y, (float)expected.Z), o.Transform.LocalPosition);
        }
        // The loop above would also pass if the course had not changed at all; the hole and the
        // gate prove that it did.
        var hole = placed.Single(o => o.Name == "Hole 0");
        Assert.True(Vector3.Distance(before[hole], hole.Transform.LocalPosition) > 1f, "the hole stayed where it was");
        var gate = placed.Single(o => o.Name == "Gates 0");
        Assert.True(before[gate].X - gate.Transform.LocalPosition.X > 0.5f, "the gate before the anchor did not follow the course left");

        // A single undo must bring back the anchor and everything it carried, so the whole move is
        // one edit.
        Assert.True(editor.Undo());
        Assert.All(placed, o => Assert.Equal(before[o], o.Transform.LocalPosition));
        // A rotation set again is normalised, so it may differ from the file's in the last bit.
        Assert.All(placed, o => Assert.True(Quaternion.Dot(turned[o], o.Transform.LocalRotation) > 0.99999f, o.Name));
    }

    [Fact]
    public void WhileAnAnchorIsDraggedTheCopiesShownFollowWhatTheyShow()
    {
        var editor = _content.Open("level03");
        // Builds the preview copies; PreviewOf is asked for one straight afterwards.
        editor.Refresh();
        var hole = editor.PlacedObjects.Single(o => o.Name == "Hole 0");
        var shown = editor.PreviewOf(hole)!;
        var before = shown.Transform.Position;

        editor.SelectedPoint = 3;
        // No refresh and no frame follows the drag, so the copies have to be moved within this
        // call.
        editor.DragPoint(3, editor.Track[3] + new Vector3(-3f, 0f, 0f));

        Assert.True(Vector3.Distance(before, shown.Transform.Position) > 1f, "the hole shown stayed where it was");
        Assert.All(editor.PlacedObjects, o => Assert.Equal(o.Transform.Position, editor.PreviewOf(o)!.Transform.Position));
    }

    [Fact]
    public void AThingPlacedOrMovedInTheEditorKeepsItsPlaceOnTheCourse()
    {
        var editor = _content.Open("level01");
        var gate = editor.Place(editor.Palette.First(p => p.Label == "Gates x3"), new Vector3(0.5f, 0f, 10f))!;
        var placement = gate.GetComponent<TrackPlacement>()!;
        // The course starts out straight along z, so x = 0.5, z = 10 reads as 10 along and 0.5
        // across.
        Assert.Equal((10f, 0.5f), (placement.distance, placement.offset), new ToleranceComparer(0.1f));

        editor.MoveObject(gate, new Vector3(-1f, 0f, 30f));
        // Reads the component fetched before the move: the editor updates the placement in place
        // and does not swap it for another.
        Assert.Equal((30f, -1f), (placement.distance, placement.offset), new ToleranceComparer(0.1f));
        Assert.Equal(new Vector3(-1f, 0f, 30f), gate.Transform.LocalPosition, new VectorComparer(0.1f));

        // Bending the course at its second anchor (36 along) carries the gate 30 along with it.
        editor.MovePoint(6, editor.Track[6] + new Vector3(4f, 0f, 0f));
        // The gate stood at x = -1, so passing 1 means it was carried more than 2 units by an
        // anchor moved 4.
        Assert.True(gate.Transform.LocalPosition.X > 1f, $"the gate stayed at {gate.Transform.LocalPosition}");
        Assert.Equal((30f, -1f), (placement.distance, placement.offset), new ToleranceComparer(0.1f));

        editor.RotateObject(gate, 15f);
        Assert.Equal(15f, placement.turn);
        // Takes back the turn, the bend and the move, newest first. Placing the gate is a fourth
        // edit and stays, so the gate ends where it was first put.
        Assert.True(editor.Undo());
        Assert.True(editor.Undo());
        Assert.True(editor.Undo());
        Assert.Equal(new Vector3(0.5f, 0f, 10f), gate.Transform.LocalPosition, new VectorComparer(0.1f));
    }

    [Fact]
    public void ADuplicateSitsOneUnitToTheRightOnTheCourseAndFollowsItToo()
    {
        var editor = _content.Open("level03");
        var hole = editor.PlacedObjects.Single(o => o.Name == "Hole 0");
        var source = hole.GetComponent<TrackPlacement>()!;

        var copy = editor.Duplicate(hole);

        var placement = copy.GetComponent<TrackPlacement>()!;
        Assert.Equal((source.distance, source.offset + 1f), (placement.distance, placement.offset));
        var (expected, _) = TrackPlacement.Pose(CourseSamples.Of(editor.Track), placement.distance, placement.offset, placement.height, placement.turn, false);
        // Shows that the copy's position comes from its shifted placement and not from the
        // source's position.
        Assert.Equal(new Vector3((float)expected.X, (float)expected.Y, (float)expected.Z), copy.Transform.LocalPosition);
        // On the bend, one unit to the right is not one unit along x.
        Assert.NotEqual(hole.Transform.LocalPosition + Vector3.UnitX, copy.Transform.LocalPosition);
    }

    [Fact]
    public void ANewLevelIsCompleteAndSaves()
    {
        using var data = new TempFolder("placement-data");
        var file = Path.Combine(data.Path, "levels", "fresh.json");
        // Nothing exists at this path, so opening it makes a new level; the checks below are its
        // defaults.
        var editor = LevelEditor.Open(_content.Host.World, _content.Dir, file);

        Assert.False(editor.ReadOnly);
        Assert.Equal(1, editor.Track.SegmentCount);
        Assert.True(editor.Track.GetSegmentStatus(0));
        Assert.Equal(30f, editor.Track[3].Z - editor.Track[0].Z, 3);
        Assert.Equal(0f, editor.Track[3].X);
        Assert.Equal(5f, editor.Threshold);
        Assert.Equal(2.5f, editor.Speed);
        Assert.NotNull(editor.Level.GetComponent<LevelTuning>());
        var ending = editor.Level.GetComponent<LevelBehaviour>()!.ending!;
        Assert.NotNull(ending.GetComponentInChildren<CupAnimator>(true));
        var wiring = editor.Level.Transform.Find("Wiring")!.SceneObject.GetComponents<EventChannelListener>().ToList();
        // Compared as a sequence, so the win listener has to come before the fail listener.
        Assert.Equal(["OnLevelWin", "OnLevelFail"], wiring.Select(l => l.channel!.Name));
        Assert.Equal(10, editor.PlacedObjects.Count(o => o.Name.StartsWith("Pin ", StringComparison.Ordinal) && o.GetComponent<TrackPlacement>() is not null));

        var saved = editor.Save();
        Assert.True(saved.Saved, string.Join("\n", saved.Problems));
        // Saving writes two files side by side, here fresh.json and fresh.trackmesh.
        Assert.True(File.Exists(Path.ChangeExtension(file, ".trackmesh")));
    }

    /// <summary>
    /// Compares distance and offset separately, each within the tolerance.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Equality within a tolerance does not chain: at 0.1, 0 equals 0.08 and 0.08 equals 0.16,
        /// but 0 does not equal 0.16. A constant is the one hash that gives equal pairs equal
        /// codes.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Measures the straight-line distance, which is stricter than going axis by axis: 0.08 off
        /// on both x and z is about 0.113 and fails at 0.1.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
