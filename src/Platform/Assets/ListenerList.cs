namespace Platform;

/// <summary>
/// Listeners kept in a copy-on-write array: adding or removing makes a new array, so a raise that is
/// looping over the old one is undisturbed and a raise itself allocates nothing.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? _items;

    /// <summary>The listeners as they are now; loop over this, not over the field, during a raise.</summary>
    public readonly TDelegate[] Snapshot => _items ?? [];

    public readonly int Count => _items?.Length ?? 0;

    public void Add(TDelegate listener) => _items = [.. Snapshot, listener];

    public void Remove(TDelegate listener)
    {
        var items = Snapshot;
        var i = Array.IndexOf(items, listener);
        if (i >= 0)
            _items = [.. items[..i], .. items[(i + 1)..]];
    }
}
