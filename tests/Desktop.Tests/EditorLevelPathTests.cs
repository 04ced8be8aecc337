/*
 * Checks which file EditorWindow.LevelPath makes of the word after --edit, and that play-test
 * folders are private. The constructor puts a single shipped level, course, in a content folder,
 * so that a bare name has something to match; xUnit makes a new instance, and so a new folder, for
 * each case.
 */
using Pinfall.Desktop.Editor;

namespace Pinfall.Desktop.Tests;

/// <summary>What --edit opens: a path as given, a shipped level by name in the content, any other name in the player's levels.</summary>
public sealed class EditorLevelPathTests : IDisposable
{
    private readonly TempFolder _dir = new("levelpath");

    public EditorLevelPathTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir.Path, "content", "levels"));
        File.WriteAllText(Path.Combine(_dir.Path, "content", "levels", "course.json"), "{}");
    }

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("course", "content/levels/course.json")]
    [InlineData("my-level", "data/levels/my-level.json")]
    [InlineData("sub/new.json", "sub/new.json")]
    public void ANameOrAPathLeadsToItsFile(string given, string expected)
    {
        var content = Path.Combine(_dir.Path, "content");
        var data = Path.Combine(_dir.Path, "data");
        var cwd = Environment.CurrentDirectory;
        var file = EditorWindow.LevelPath(given, content, data, out var problem);

        Assert.Equal("", problem);
        // Only bare names are looked up in the two folders. A word with a separator is a path from
        // the current directory, so sub/new.json is expected under cwd and not under the temporary
        // folder.
        var root = expected.StartsWith("content/", StringComparison.Ordinal) || expected.StartsWith("data/", StringComparison.Ordinal) ? _dir.Path : cwd;
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), file);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".hidden")]
    [InlineData("notes.txt/")]
    [InlineData("levels/readme.txt")]
    public void WhatCannotBeALevelIsRefused(string given)
    {
        // A refusal has two signs that go together: a null path and a problem text to show.
        Assert.Null(EditorWindow.LevelPath(given, Path.Combine(_dir.Path, "content"), Path.Combine(_dir.Path, "data"), out var problem));
        Assert.NotEqual("", problem);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void EachPlayTestGetsAFolderOfAnUnguessableNameThatOnlyThisUserEnters()
    {
        var first = EditorWindow.NewPlayTestFolder();
        var second = EditorWindow.NewPlayTestFolder();
        try
        {
            Assert.NotEqual(first, second);
            // Mode 0700: the owner may read, write and enter, group and others nothing.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(first));
            Assert.Empty(Directory.GetFileSystemEntries(first));
        }
        finally
        {
            // Without the recursive flag this throws on a folder that is not empty.
            Directory.Delete(first);
            Directory.Delete(second);
        }
    }
}
