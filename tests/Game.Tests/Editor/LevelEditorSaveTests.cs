/*
 * Checks what the editor's save puts on disk, working on a temporary copy of the content that is
 * made anew for each test case. A level is a JSON document with a baked .trackmesh beside it, and
 * the tests hold both to the same state through CourseBakeTool.Check. Refused saves must report
 * problems and leave the document's text or bytes as they were. Levels that cannot be loaded
 * properly still open, but read-only and with the reasons listed. The last tests cover the atomic
 * write itself and the separate folder made for a play test.
 */
using Platform.Content;
using Pinfall.Editor;
using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Editor;

/// <summary>Saving: checked before writing, baked with the level, byte for byte when nothing changed, never half written.</summary>
public sealed class LevelEditorSaveTests : IDisposable
{
    private readonly EditorContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void SavingAfterUndoingEveryEditWritesTheFileUnchanged()
    {
        var path = _content.Level("course");
        var original = File.ReadAllBytes(path);
        var mesh = File.ReadAllBytes(Path.ChangeExtension(path, ".trackmesh"));
        var editor = _content.Open("course");
        editor.MovePoint(3, new Vector3(2f, 0f, 14f));
        editor.AddSegment(new Vector3(2f, -2.5f, 62f));
        editor.ToggleSegment(3);
        editor.Place(editor.Palette.First(p => p.Kind == PaletteKind.Gate), new Vector3(0f, 0f, 9f));
        editor.SetThreshold(12f);
        // Undo returns false once the history is empty, so the loop takes back all the edits above
        // however many entries they made.
        while (editor.Undo())
        {
        }

        var result = editor.Save();

        Assert.True(result.Saved, string.Join("\n", result.Problems));
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Equal(mesh, File.ReadAllBytes(Path.ChangeExtension(path, ".trackmesh")));
    }

    [Fact]
    public void ASavedEditReopensAsSavedAndItsStoredMeshIsCurrent()
    {
        var editor = _content.Open("course");
        editor.AddSegment(new Vector3(2f, -2.5f, 66f));
        editor.Place(editor.Palette.First(p => p.Label == "Gates x5"), new Vector3(2f, -2.5f, 45f));
        editor.SetSpeed(3.5f);
        var text = editor.SaveText();

        var result = editor.Save();

        Assert.True(result.Saved, string.Join("\n", result.Problems));
        Assert.False(editor.HasUnsavedChanges);
        Assert.Empty(CourseBakeTool.Check(_content.Dir, TextWriter.Null));
        // The level is reopened in a second, fresh content folder, so what the reopened editor
        // shows can come from the copied document and not from state held by the first editor.
        using var again = new EditorContent();
        File.Copy(_content.Level("course"), again.Level("course"), overwrite: true);
        var reopened = again.Open("course");
        Assert.Equal(text, reopened.SaveText());
        // A track has three points per segment plus one, so 19 points are six segments, the added
        // one included.
        Assert.Equal(19, reopened.Track.PointCount);
        Assert.Equal(3.5f, reopened.Speed);
    }

    [Fact]
    public void ALevelThatDoesNotValidateIsNotSavedAndTheEditorSaysWhy()
    {
        var path = _content.Level("course");
        var original = File.ReadAllBytes(path);
        var editor = _content.Open("course");
        // A valid edit comes first, so there is unsaved work that the refused save must keep
        // marked as unsaved.
        editor.AddSegment(new Vector3(0f, 0f, 70f));
        // A name with a slash cannot be written as a path.
        editor.Level.Transform.GetChild(2).SceneObject.Name = "End/ing";

        var result = editor.Save();

        Assert.False(result.Saved);
        Assert.NotEmpty(result.Problems);
        Assert.True(editor.HasUnsavedChanges);
        Assert.Equal(original, File.ReadAllBytes(path));
    }

    [Fact]
    public void ALevelLargerThanTheGameReadsIsNotSaved()
    {
        var path = _content.Level("level03");
        var original = File.ReadAllBytes(path);
        var editor = _content.Open("level03");
        // The name alone is as long as the limit, so the document around it is certain to exceed
        // it.
        editor.PlacedObjects.First().Name = new string('x', (int)ContentLimits.MaxDocumentBytes);

        var result = editor.Save();

        Assert.False(result.Saved);
        Assert.Contains(result.Problems, p => p.Contains($"more than the {ContentLimits.MaxDocumentBytes} a level document may have", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(path));
    }

    [Fact]
    public void ALevelFileLargerThanTheGameReadsOpensReadOnly()
    {
        var path = _content.Level("course");
        // Trailing spaces leave the JSON valid, so size is the one thing wrong with the file.
        File.WriteAllText(path, File.ReadAllText(path) + new string(' ', (int)ContentLimits.MaxDocumentBytes));

        var editor = _content.Open("course");

        Assert.True(editor.ReadOnly);
        Assert.Contains(editor.OpenProblems, p => p.Contains($"more than the {ContentLimits.MaxDocumentBytes}", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewLevelStartsFromOneSegmentAndSavesWithItsMesh()
    {
        var editor = _content.Open("mine");
        Assert.Equal(4, editor.Track.PointCount);
        Assert.True(editor.HasUnsavedChanges);
        // Opening a level that does not exist must not create its file; that is left to the save.
        Assert.False(File.Exists(_content.Level("mine")));

        editor.AddSegment(new Vector3(3f, 0f, 8f));
        var result = editor.Save();

        Assert.True(result.Saved, string.Join("\n", result.Problems));
        Assert.True(File.Exists(Path.Combine(_content.Dir, "levels", "mine.trackmesh")));
        Assert.Empty(CourseBakeTool.Check(_content.Dir, TextWriter.Null));
        Assert.Empty(ContentValidator.Validate(_content.Dir, out _));
        Assert.Empty(Directory.GetFiles(Path.Combine(_content.Dir, "levels"), "*.tmp"));
    }

    /// <summary>
    /// The first text is valid JSON with an unknown component type, and its track can still be
    /// read, so the editor shows the 7 points given there. The second cannot be parsed at all, so
    /// the editor falls back to the 4 points of a one-segment track.
    /// </summary>
    [Theory]
    [InlineData("{\"templates\": [{\"name\": \"course\", \"components\": [{\"type\": \"NoSuchType\"}], \"children\": [{\"name\": \"Track\", \"components\": [{\"type\": \"TrackInfo\", \"Track\": {\"_points\": [[0,0,0],[0,0,1],[0,0,2],[0,0,3],[1,0,4],[2,0,5],[3,0,6]], \"_segmentStatus\": [true, false]}}]}]}]}", 7)]
    [InlineData("{\"templates\": [ this is not json", 4)]
    public void ALevelThatDoesNotLoadOpensReadOnlyWithItsErrors(string text, int points)
    {
        var path = _content.Level("course");
        File.WriteAllText(path, text);

        var editor = _content.Open("course");

        Assert.True(editor.ReadOnly);
        Assert.NotEmpty(editor.OpenProblems);
        Assert.Equal(points, editor.Track.PointCount);
        var result = editor.Save();
        Assert.False(result.Saved);
        // The refused save must leave even a broken document as it is, so that its text can still
        // be repaired by hand.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void ALevelFileThatIsNoRegularFileOpensReadOnlyWithoutBeingOpened()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var path = _content.Level("course");
        // The regular file has to go first, because mkfifo fails when the path already exists.
        File.Delete(path);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
            mkfifo.WaitForExit();

        // Opening a FIFO would wait for a writer for ever; the editor reads level files as content is read.
        var editor = _content.Open("course");

        Assert.True(editor.ReadOnly);
        Assert.Contains(editor.OpenProblems, p => p.Contains("FIFO", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAtomicWriteReplacesTheWholeFileAndLeavesNoTemporaryFile()
    {
        var path = Path.Combine(_content.Dir, "levels", "atomic.bin");
        // The old content is longer than the new three bytes, so a write over the start of the
        // file would leave a tail and fail the comparison.
        File.WriteAllBytes(path, new byte[1000]);

        LevelFile.WriteAtomic(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // The pattern would also match a leftover temporary file whose name contains "atomic", so
        // a single match means the target alone remains.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "*atomic*"));
    }

    [Fact]
    public void APlayTestCopyHoldsTheUnsavedLevelAsTheOnlyLevelAndLeavesTheFileAlone()
    {
        var path = _content.Level("course");
        var original = File.ReadAllBytes(path);
        var editor = _content.Open("course");
        editor.AddSegment(new Vector3(2f, -2.5f, 64f));
        // The play folder lies beside the content folder, not inside it, so disposing the content
        // does not remove it and the finally block has to.
        var folder = Path.Combine(_content.Dir, "..", Path.GetFileName(_content.Dir) + "-play");
        try
        {
            var problems = editor.PreparePlayTest(folder);

            Assert.Empty(problems);
            Assert.Equal(original, File.ReadAllBytes(path));
            // The copy must hold the added segment, which the level's own file, compared just
            // above, must not have received.
            Assert.Equal(editor.SaveText(), File.ReadAllText(Path.Combine(folder, "levels", "course.json")));
            Assert.Empty(ContentValidator.Validate(folder, out _));
            Assert.Empty(CourseBakeTool.Check(folder, TextWriter.Null));
            var levels = File.ReadAllText(Path.Combine(folder, "assets", "levels.json"));
            Assert.Contains("\"course\"", levels);
            // The copied level list must name the level being edited and drop others such as
            // "test", so that the play test can start nothing else.
            Assert.DoesNotContain("\"test\"", levels);
            // Preparing a play test is not a save or a reload: the edit has to stay undoable
            // afterwards.
            Assert.True(editor.History.CanUndo);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
