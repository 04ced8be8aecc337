namespace Platform;

/// <summary>
/// A pair of scene objects followed by a tracker (touching or overlapping): kept in key order, marked
/// dead when it ends, and recycled by <see cref="Compact{T}"/> after the hooks were delivered.
/// </summary>
internal abstract class TrackedPair
{
    public PairKey Key;
    public bool EnterPending;
    public bool ExitPending;
    public bool Dead;

    /// <summary>Forgets everything, ready for reuse.</summary>
    public abstract void Clear();

    /// <summary>Drops the dead pairs from <paramref name="ordered"/> (keeping the order) and puts them in <paramref name="pool"/>.</summary>
    public static void Compact<T>(List<T> ordered, Stack<T> pool) where T : TrackedPair
    {
        var w = 0;
        for (var r = 0; r < ordered.Count; r++)
        {
            var p = ordered[r];
            if (p.Dead)
            {
                p.Clear();
                pool.Push(p);
            }
            else
                ordered[w++] = p;
        }
        ordered.RemoveRange(w, ordered.Count - w);
    }
}
