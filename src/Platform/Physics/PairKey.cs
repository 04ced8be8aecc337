namespace Platform;

/// <summary>A pair of scene objects by creation order (the lower first): the order contacts are delivered in.</summary>
internal readonly record struct PairKey(long A, long B) : IComparable<PairKey>
{
    public static PairKey Of(SceneObject a, SceneObject b, out bool swapped)
    {
        long sa = a.Transform.Sequence, sb = b.Transform.Sequence;
        swapped = sb < sa;
        return swapped ? new PairKey(sb, sa) : new PairKey(sa, sb);
    }

    public int CompareTo(PairKey other)
    {
        var c = A.CompareTo(other.A);
        return c != 0 ? c : B.CompareTo(other.B);
    }

    /// <summary>Where <paramref name="key"/> goes in a list sorted by key (after equal keys).</summary>
    public static int InsertionIndex<T>(List<T> sorted, PairKey key, Func<T, PairKey> keyOf)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keyOf(sorted[mid]).CompareTo(key) <= 0)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}
