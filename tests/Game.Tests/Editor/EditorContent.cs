using Pinfall.Editor;

namespace Pinfall.Game.Tests.Editor;

/// <summary>A copy of the shipped content in a temporary folder, and an editor opened on one of its levels.</summary>
public sealed class EditorContent : IDisposable
{
    /// <param name="input">The world's input, when not the host's scripted pointer.</param>
    public EditorContent(int screenWidth = 540, int screenHeight = 960, IInputSource? input = null)
    {
        LevelDocuments.CopyFolder(ShippedContent.Folder, Dir);
        Host = new HeadlessHost(new WorldOptions { LogToConsole = false, ContentDir = Dir, ScreenWidth = screenWidth, ScreenHeight = screenHeight, Input = input });
        Host.World.MakeCurrent();
    }

    private readonly TempFolder _folder = new("editor");

    public string Dir => _folder.Path;

    public HeadlessHost Host { get; }

    public string Level(string name) => Path.Combine(Dir, "levels", name + ".json");

    public LevelEditor Open(string name) => LevelEditor.Open(Host.World, Dir, Level(name));

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
