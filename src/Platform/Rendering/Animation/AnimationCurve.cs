namespace Platform;

/// <summary>
/// A float-to-float curve through keys with tangents (cubic Hermite between keys). Before the first
/// key and after the last the curve wraps as <see cref="PreWrapMode"/> and <see cref="PostWrapMode"/>
/// say. An empty curve evaluates to 0, a curve of one key to its value.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] private List<Keyframe> keys = [];
    [SerializeField] private WrapMode preWrapMode = WrapMode.Clamp;
    [SerializeField] private WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve()
    {
    }

    /// <summary>A curve through <paramref name="keys"/> (sorted by time).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys;
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease from the first point to the second (flat tangents at both ends).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A flat curve of <paramref name="value"/> between the two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => EaseInOut(timeStart, value, timeEnd, value);

    /// <summary>A copy of the keys, in time order; setting replaces them (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => [.. keys];
        set
        {
            keys.Clear();
            keys.AddRange(value);
            keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public int Length => keys.Count;

    public Keyframe this[int index] => keys[index];

    public WrapMode PreWrapMode
    {
        get => preWrapMode;
        set => preWrapMode = value;
    }

    public WrapMode PostWrapMode
    {
        get => postWrapMode;
        set => postWrapMode = value;
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var i = 0;
        while (i < keys.Count && keys[i].Time < key.Time)
            i++;
        if (i < keys.Count && keys[i].Time == key.Time)
            return -1;
        keys.Insert(i, key);
        return i;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index in time order.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        keys.RemoveAt(index);
        var i = 0;
        while (i < keys.Count && keys[i].Time < key.Time)
            i++;
        keys.Insert(i, key);
        return i;
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>
    /// Sets both tangents of the key at <paramref name="index"/> to a blend of the slopes towards its
    /// neighbours: (1 + weight) / 2 × the slope from the previous key plus (1 − weight) / 2 × the slope
    /// to the next key. A weight of 0 averages them; the first and last keys take the slope of their one
    /// neighbouring segment.
    /// </summary>
    public void SmoothTangents(int index, float weight)
    {
        if (keys.Count < 2)
            return;
        var k = keys[index];
        float m;
        if (index == 0)
            m = Slope(keys[0], keys[1]);
        else if (index == keys.Count - 1)
            m = Slope(keys[index - 1], keys[index]);
        else
        {
            var m1 = Slope(keys[index - 1], k);
            var m2 = Slope(k, keys[index + 1]);
            m = (1f + weight) * 0.5f * m1 + (1f - weight) * 0.5f * m2;
        }
        k.InTangent = m;
        k.OutTangent = m;
        keys[index] = k;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0)
            return 0f;
        var first = keys[0];
        if (n == 1)
            return first.Value;
        var last = keys[n - 1];
        var length = last.Time - first.Time;
        if (time < first.Time)
            time = Wrap(time, first.Time, length, preWrapMode);
        else if (time > last.Time)
            time = Wrap(time, first.Time, length, postWrapMode);
        if (time <= first.Time)
            return first.Value;
        if (time >= last.Time)
            return last.Value;

        // The last key whose time is at or before the given time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float start, float length, WrapMode mode)
    {
        if (length <= 0f)
            return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, length),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, length),
            _ => time,
        };
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f || float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Slope(Keyframe a, Keyframe b)
    {
        var dt = b.Time - a.Time;
        return dt == 0f ? 0f : (b.Value - a.Value) / dt;
    }
}
