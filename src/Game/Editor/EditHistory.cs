namespace Pinfall.Editor;

/// <summary>The edits made to a level, in order, with a cursor for undo and redo and a mark for the last save.</summary>
public sealed class EditHistory
{
    private readonly List<IEditCommand> _done = [];
    private int _position;
    private int _savedPosition;

    /// <summary>Raised after every do, undo and redo.</summary>
    public event Action? Changed;

    public bool CanUndo => _position > 0;

    public bool CanRedo => _position < _done.Count;

    /// <summary>True when the level differs from what was last saved (or opened).</summary>
    public bool IsDirty => _position != _savedPosition;

    /// <summary>The edit an undo would take back, or null.</summary>
    public IEditCommand? Last => _position > 0 ? _done[_position - 1] : null;

    /// <summary>Does <paramref name="command"/> and records it; the edits that were undone can no longer be redone.</summary>
    public void Execute(IEditCommand command)
    {
        command.Do();
        if (_savedPosition > _position)
            _savedPosition = -1;
        _done.RemoveRange(_position, _done.Count - _position);
        _done.Add(command);
        _position++;
        Changed?.Invoke();
    }

    /// <summary>Takes back the last edit; false when there is none.</summary>
    public bool Undo()
    {
        if (!CanUndo)
            return false;
        _done[--_position].Undo();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Does again the last edit taken back; false when there is none.</summary>
    public bool Redo()
    {
        if (!CanRedo)
            return false;
        _done[_position++].Do();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Records that the level as it stands now is what the file holds.</summary>
    public void MarkSaved() => _savedPosition = _position;
}
