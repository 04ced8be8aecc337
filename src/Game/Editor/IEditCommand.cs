namespace Pinfall.Editor;

/// <summary>One edit of a level, done and undone through the history. Undo restores exactly what Do changed.</summary>
public interface IEditCommand
{
    /// <summary>What the edit did, for the status line ("Move point 3").</summary>
    string Name { get; }

    /// <summary>Applies the edit (first time and on redo).</summary>
    void Do();

    /// <summary>Restores the level as it was before <see cref="Do"/>.</summary>
    void Undo();
}
