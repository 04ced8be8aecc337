using Pinfall.Editor;

namespace Pinfall.Game.Tests.Editor;

/// <summary>A copy of the shipped content in a temporary folder, and an editor opened on one of its levels.</summary>
public sealed class EditorContent : IDisposable
{
    /// <param name="input">The world's input, when not the host's scripted pointer.</param>
    public EditorContent(int screenWidth = 540, int screenHeight = 960, IInputSource? input = null)
    {
        Copy(Shipped(), Dir);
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

    private static string Shipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pinfall.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("The repository's content folder was not found.");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from))
            Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
