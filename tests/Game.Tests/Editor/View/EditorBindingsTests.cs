/*
 * Checks the table that ties keys and mouse gestures to editor actions, both as data and through
 * its lookup. The first test walks all the rows for unknown keys, double bindings and empty rows;
 * the others look up single taps and read the text the help displays.
 */
using Pinfall.Editor.View;

namespace Pinfall.Game.Tests.Editor.View;

/// <summary>The one table of the editor's keys: every key is one the window delivers, and no chord does two things.</summary>
public sealed class EditorBindingsTests
{
    [Fact]
    public void EveryBoundKeyIsOneTheInputNamesAndNoChordIsBoundTwice()
    {
        // Held is part of the pair, so one chord may serve once as a tap and once as a held key
        // without counting as a clash.
        var chords = EditorBindings.All.SelectMany(r => r.Keys.Select(k => (k.Chord, r.Held))).ToList();

        // Finding a name must return that very spelling; a null or another form fails.
        Assert.All(chords, c => Assert.Equal(c.Chord.Key, KeyNames.Find(c.Chord.Key)));
        Assert.Equal(chords.Count, chords.Distinct().Count());
        // Rows with a gesture and no key are allowed.
        Assert.All(EditorBindings.All, r => Assert.False(r.Keys.Length == 0 && r.Mouse.Length == 0, $"'{r.Does}' has no key and no gesture"));
    }

    [Theory]
    [InlineData("Z", true, false, EditorAction.Undo)]
    [InlineData("Z", true, true, EditorAction.Redo)]
    [InlineData("Y", true, false, EditorAction.Redo)]
    [InlineData("S", true, false, EditorAction.Save)]
    [InlineData("Tab", false, true, EditorAction.PalettePrevious)]
    [InlineData("Tab", false, false, EditorAction.PaletteNext)]
    [InlineData("N", false, true, EditorAction.AddSegment)]
    [InlineData("RightBracket", false, false, EditorAction.GridCoarser)]
    [InlineData("Delete", false, false, EditorAction.Delete)]
    public void ATapFindsItsActionWithTheModifiersHeld(string key, bool ctrl, bool shift, EditorAction action)
    {
        Assert.Equal(action, EditorBindings.Tapped(key, ctrl, shift));
    }

    [Theory]
    [InlineData("Z", false, false)]
    [InlineData("W", false, false)]
    [InlineData("N", true, false)]
    public void KeysBoundOnlyOtherwiseDoNothing(string key, bool ctrl, bool shift)
    {
        // Modifiers have to match exactly: Shift+N adds a segment, but Ctrl+N finds nothing.
        Assert.Null(EditorBindings.Tapped(key, ctrl, shift));
    }

    [Fact]
    public void TheHelpShowsTheChordsAsTyped()
    {
        var redo = EditorBindings.All.Single(r => r.Does == "redo");
        // Finer and coarser share one row, so finding either key yields the text for both.
        var grid = EditorBindings.All.Single(r => r.Keys.Any(k => k.Action == EditorAction.GridFiner));

        Assert.Equal("Ctrl+Y / Ctrl+Shift+Z", redo.Shows);
        Assert.Equal("[ / ]", grid.Shows);
    }
}
