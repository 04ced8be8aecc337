namespace Platform;

/// <summary>
/// The renderers of one kind that a render module draws, in the order they were registered. Removing
/// one leaves a gap (each renderer knows its slot) and the gaps are closed, keeping the order, before the
/// next walk: balls burst by the dozen among thousands of renderers, and a list's search and shift for
/// each of them cost more than the frame's drawing of them.
/// </summary>
internal sealed class RendererSet<T> where T : Renderer
{
    private readonly List<T> _items = [];
    private int _gaps;

    /// <summary>Renderers in the set, gaps not yet closed included (an upper bound, without closing them).</summary>
    public int SlotCount => _items.Count;

    /// <summary>Adds <paramref name="renderer"/> at the end; false when it is already in.</summary>
    public bool Add(T renderer)
    {
        if (renderer.RegistrySlot >= 0)
            return false;
        renderer.RegistrySlot = _items.Count;
        _items.Add(renderer);
        return true;
    }

    /// <summary>Takes <paramref name="renderer"/> out; false when it was not in.</summary>
    public bool Remove(T renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], renderer))
            return false;
        _items[slot] = null!;
        renderer.RegistrySlot = -1;
        _gaps++;
        return true;
    }

    /// <summary>The renderers in registration order, gaps closed (valid until the next add or remove).</summary>
    public List<T> Items
    {
        get
        {
            if (_gaps > 0)
                CloseGaps();
            return _items;
        }
    }

    private void CloseGaps()
    {
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var r = _items[i];
            if (r is null) // a gap
                continue;
            r.RegistrySlot = kept;
            _items[kept++] = r;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _gaps = 0;
    }
}
