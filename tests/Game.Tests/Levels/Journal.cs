namespace Pinfall.Game.Tests.Levels;

/// <summary>Notes what happens in a scene, each entry prefixed with the frame it happened in ("7:loaded").</summary>
public sealed class Journal : Component
{
    [NonSerialized] public List<string> entries = [];

    /// <summary>Adds an entry; authored events call it with a constant text.</summary>
    public void Note(string what) => entries.Add($"{World!.Clock.FrameCount}:{what}");

    /// <summary>The entries without their frame numbers.</summary>
    public List<string> Events => entries.ConvertAll(static e => e[(e.IndexOf(':') + 1)..]);
}
