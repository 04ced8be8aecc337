namespace Pinfall.Editor;

/// <summary>An edit that sets one value through a getter and a setter; undo sets back the value read before.</summary>
public sealed class ValueEdit<T>(string name, Func<T> get, Action<T> set, T value) : IEditCommand
{
    private T _before = default!;
    private bool _captured;

    public string Name => name;

    public void Do()
    {
        if (!_captured)
        {
            _before = get();
            _captured = true;
        }
        set(value);
    }

    public void Undo() => set(_before);
}
