/*
 * Runs the level editor's edits against a temporary copy of the shipped content and compares the
 * level's saved text before and after. SaveText serves as the measure of equality, so an undo that
 * leaves any trace in the saved data fails. xUnit creates a new instance of the class for each
 * test case, so each case gets its own content folder, host and empty history. In the track's
 * point list every third index, from 0, is an anchor and the two between are control points.
 */
using Pinfall.Editor;
using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Editor;

/// <summary>Every edit goes through the history: doing it changes the level, undoing it gives back the very same data.</summary>
public sealed class LevelEditorCommandTests : IDisposable
{
    private readonly EditorContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Theory rows carry just the name, and the test looks the action up by it, so a failing case
    /// is reported under a readable name. A new entry in the dictionary becomes a test case by
    /// itself.
    /// </summary>
    public static TheoryData<string> Edits => [.. EditsByName.Keys];

    /// <summary>
    /// An entry must really alter the level "course", as the test first asserts that the text
    /// differs. The indexes and positions therefore depend on that level: moving a point to where
    /// it already lies would fail.
    /// </summary>
    private static readonly Dictionary<string, Action<LevelEditor>> EditsByName = new()
    {
        ["move anchor"] = e => e.MovePoint(3, new Vector3(1.5f, 0.5f, 13f)),
        ["move control point"] = e => e.MovePoint(4, new Vector3(-2f, 0f, 17f)),
        ["add segment"] = e => e.AddSegment(new Vector3(3f, 0f, 64f)),
        ["split segment"] = e => e.SplitSegmentNear(new Vector3(0.5f, 0f, 7f)),
        ["delete anchor"] = e => e.DeleteAnchor(6),
        ["toggle segment"] = e => e.ToggleSegment(1),
        ["automatic control points"] = e => e.ToggleAutoControlPoints(),
        ["snapping"] = e => e.ToggleSnapping(),
        ["place gate"] = e => e.Place(e.Palette.First(p => p.Kind == PaletteKind.Gate), new Vector3(0f, 0f, 10f)),
        ["threshold"] = e => e.SetThreshold(42f),
        ["rig speed"] = e => e.SetSpeed(4f),
        ["distribute along the track"] = e => e.History.Execute(new ComponentEdit<TrackDistribute>(e.Builder.SceneObject, "Distribute", d =>
        {
            d.Prefab = e.World.Templates.First(t => t.Name == "TrackStartLine");
            d.Spacing = 6f;
        })),
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditChangesTheLevelAndItsUndoRestoresItExactly(string edit)
    {
        var editor = _content.Open("course");
        var before = editor.SaveText();

        EditsByName[edit](editor);
        var after = editor.SaveText();
        Assert.NotEqual(before, after);
        Assert.True(editor.HasUnsavedChanges);

        Assert.True(editor.Undo());
        Assert.Equal(before, editor.SaveText());
        // The unsaved flag has to go back to false here, so it must follow the level's state
        // against the saved one and not merely record that an edit once happened.
        Assert.False(editor.HasUnsavedChanges);

        Assert.True(editor.Redo());
        Assert.Equal(after, editor.SaveText());
    }

    public static TheoryData<string> PaletteLabels => [.. PaletteEntry.Default.Select(p => p.Label)];

    [Theory]
    [MemberData(nameof(PaletteLabels))]
    public void EveryPaletteEntryPlacesFromTheShippedTemplatesAndUndoes(string label)
    {
        var editor = _content.Open("course");
        var entry = editor.Palette.First(p => p.Label == label);
        Assert.True(editor.IsAvailable(entry), $"the content has no template '{entry.Template}'");
        var before = editor.SaveText();

        var placed = editor.Place(entry, new Vector3(0.5f, 0f, 6f));

        Assert.Contains($"\"template\": \"{entry.Template}\"", editor.SaveText());
        // Place may return null for an entry that yields no placed object; for those the template
        // name in the saved text and the undo are the whole check.
        if (placed is not null)
        {
            Assert.Contains(placed, editor.PlacedObjects);
            Assert.Equal(new Vector3(0.5f, 0f, 6f), placed.Transform.Position);
        }
        Assert.True(editor.Undo());
        Assert.Equal(before, editor.SaveText());
    }

    [Theory]
    [InlineData("Pins in a row", 5)]
    [InlineData("Pins in a triangle", 10)]
    public void PinsComeInRowsAndTriangles(string label, int pins)
    {
        var editor = _content.Open("course");

        var group = editor.Place(editor.Palette.First(p => p.Label == label), new Vector3(0f, 0f, 6f))!;

        Assert.Equal(pins, group.Transform.ChildCount);
        var positions = Enumerable.Range(0, pins).Select(i => group.Transform.GetChild(i).LocalPosition).ToList();
        // Distinct positions rule out pins stacked on one spot, which the child count would not
        // show.
        Assert.Equal(pins, positions.Distinct().Count());
    }

    [Fact]
    public void ObjectEditsUndoInReverseOrder()
    {
        var editor = _content.Open("course");
        var texts = new List<string> { editor.SaveText() };
        var gate = editor.Place(editor.Palette.First(p => p.Label == "Gates x3"), new Vector3(0f, 0f, 8f))!;
        texts.Add(editor.SaveText());
        editor.MoveObject(gate, new Vector3(1f, 0f, 11f));
        texts.Add(editor.SaveText());
        editor.RotateObject(gate, 90f);
        texts.Add(editor.SaveText());
        var copy = editor.Duplicate(gate);
        texts.Add(editor.SaveText());
        // The original is deleted and the copy kept, which shows that the duplicate does not
        // depend on the object it came from.
        editor.Delete(gate);
        texts.Add(editor.SaveText());

        Assert.Equal(texts.Count, texts.Distinct().Count());
        Assert.Equal(3u, gate.GetComponent<MultiplierGatesBehaviour>()!.leftGateMultiplier);
        Assert.Contains(copy, editor.PlacedObjects);
        Assert.DoesNotContain(gate, editor.PlacedObjects);
        // Six texts were recorded around five edits, so the loop walks from index 4 down to 0, one
        // undo per edit. The undo after it must return false, which proves that no edit left a
        // second history entry.
        for (var i = texts.Count - 2; i >= 0; i--)
        {
            Assert.True(editor.Undo());
            Assert.Equal(texts[i], editor.SaveText());
        }
        Assert.False(editor.Undo());
    }

    [Fact]
    public void APlacedGateIsSavedAsAnInstanceOfItsTemplate()
    {
        var editor = _content.Open("course");
        editor.Place(editor.Palette.First(p => p.Label == "Gates x4"), new Vector3(0f, 0f, 8f));

        var text = editor.SaveText();

        Assert.Contains("\"template\": \"GatePair\"", text);
        Assert.Contains("\"leftGateMultiplier\": 4", text);
    }

    [Fact]
    public void ADragIsOneEdit()
    {
        var editor = _content.Open("course");
        var before = editor.SaveText();
        editor.SelectedPoint = 6;
        // Five drag steps, z from 22 to 26, are closed by EndDrag. A single undo must then restore
        // the starting text and leave nothing more to undo.
        for (var z = 22f; z <= 26f; z += 1f)
            editor.DragPoint(6, new Vector3(8f, 0f, z));
        editor.EndDrag();

        Assert.Equal(new Vector3(8f, 0f, 26f), editor.Track[6]);
        Assert.True(editor.Undo());
        Assert.Equal(before, editor.SaveText());
        Assert.False(editor.Undo());
    }

    /// <summary>
    /// Values go to the nearest multiple of the grid distance: 1.1 at 0.25 is 4.4 steps, so 4 steps
    /// or 1; 1.3 at 0.5 is 2.6 steps, so 3 or 1.5; -2.9 at 2 is -1.45 steps, so -1 or -2.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 1.1f, 1.1f)]
    [InlineData(true, 0.25f, 1.1f, 1f)]
    [InlineData(true, 0.5f, 1.3f, 1.5f)]
    [InlineData(true, 2f, -2.9f, -2f)]
    public void MovedPointsSnapToTheGridWhenSnappingIsOn(bool snapping, float distance, float given, float expected)
    {
        var editor = _content.Open("course");
        editor.Builder.EnableSnapping = snapping;
        editor.GridSize = distance;

        editor.MovePoint(9, new Vector3(given, 0f, 30f + given));

        // X is compared with the row's own number, while Z is compared with what Snap returns, so
        // this also checks that MovePoint and Snap agree.
        Assert.Equal(new Vector3(expected, 0f, editor.Snap(new Vector3(0f, 0f, 30f + given)).Z), editor.Track[9]);
    }

    [Fact]
    public void DeletingTheLastAnchorOfAOneSegmentTrackIsNoEdit()
    {
        // This level opens with one segment, four points with anchors at 0 and 3. Deleting an
        // anchor would leave no segment, so the call must change nothing and add no history entry.
        var editor = _content.Open("fresh");
        editor.DeleteAnchor(3);

        Assert.Equal(4, editor.Track.PointCount);
        Assert.False(editor.History.CanUndo);
    }

    [Fact]
    public void AnEditAfterAnUndoDropsTheRedo()
    {
        var editor = _content.Open("course");
        editor.ToggleSegment(0);
        editor.Undo();
        editor.ToggleSegment(2);

        Assert.False(editor.Redo());
        // Both segments start switched on. Segment 0 is on again through the undo, and had the
        // dropped redo still been applied it would be off.
        Assert.True(editor.Track.GetSegmentStatus(0));
        Assert.False(editor.Track.GetSegmentStatus(2));
    }

    [Fact]
    public void EveryEditRebuildsTheCourseMesh()
    {
        var editor = _content.Open("course");
        editor.Refresh();
        // Kept to compare by reference later: the edit must put a new mesh object in place,
        // without the test calling Refresh again.
        var mesh = editor.CourseDisplay!.GetComponent<MeshFilter>()!.SharedMesh;

        editor.AddSegment(new Vector3(2f, -2.5f, 70f));

        var rebuilt = editor.CourseDisplay.GetComponent<MeshFilter>()!.SharedMesh;
        Assert.NotNull(rebuilt);
        Assert.NotSame(mesh, rebuilt);
        // The added segment ends at z = 70, so bounds reaching past 65 show that the new mesh
        // includes it.
        Assert.True(rebuilt!.Bounds.Max.Z > 65f);
    }
}
