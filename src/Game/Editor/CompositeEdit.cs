namespace Pinfall.Editor;

/// <summary>Several edits done as one: in order, and undone in reverse order.</summary>
public sealed class CompositeEdit(string name, IReadOnlyList<IEditCommand> parts) : IEditCommand
{
    public string Name => name;

    public void Do()
    {
        foreach (var p in parts)
            p.Do();
    }

    public void Undo()
    {
        for (var i = parts.Count - 1; i >= 0; i--)
            parts[i].Undo();
    }
}
