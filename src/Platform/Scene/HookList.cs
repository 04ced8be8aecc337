/*
 * Holds a sorted list of components that stays put while a caller walks it. The caller wraps its
 * walk over Items in BeginIteration and EndIteration; in between, Add parks newcomers in _pending,
 * and EndIteration merges them. MarkDirty only sets a flag, so a walk can still meet components
 * destroyed during it. The pairs must not nest, as _iterating is a single flag.
 */
namespace Platform;

/// <summary>
/// Components with one per-frame hook, kept in execution order (then creation order). Destroyed
/// components are dropped after an iteration, never during one.
/// </summary>
internal sealed class HookList
{
    private static readonly Predicate<Component> IsDestroyed = static c => c.IsDestroyed;
    private static readonly Comparer<Component> ByOrder = Comparer<Component>.Create(static (a, b) =>
    {
        var order = a.TypeInfo.ExecutionOrder.CompareTo(b.TypeInfo.ExecutionOrder);
        return order != 0 ? order : a.Sequence.CompareTo(b.Sequence);
    });

    private readonly List<Component> _items = [];
    private readonly List<Component> _pending = [];
    private bool _iterating;
    private bool _dirty;

    public List<Component> Items => _items;

    public void Add(Component c)
    {
        if (_iterating)
        {
            _pending.Add(c);
            return;
        }
        Insert(c);
    }

    public void MarkDirty() => _dirty = true;

    public void BeginIteration()
    {
        Compact();
        _iterating = true;
    }

    public void EndIteration()
    {
        _iterating = false;
        Compact();
        foreach (var c in _pending)
            Insert(c);
        _pending.Clear();
    }

    private void Compact()
    {
        if (!_dirty)
            return;
        _items.RemoveAll(IsDestroyed);
        _dirty = false;
    }

    private void Insert(Component c)
    {
        // BinarySearch returns the complement of the insertion point when nothing matches: with
        // Sequence 5 and 9 at equal order, adding 7 yields ~1 and goes in at index 1.
        var index = _items.BinarySearch(c, ByOrder);
        _items.Insert(index < 0 ? ~index : index, c);
    }
}
