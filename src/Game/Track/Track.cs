using System.Numerics;
using System.Runtime.InteropServices;
using Platform;

namespace Varnel.TrackBuilder;

/// <summary>
/// An open chain of cubic Bézier segments through authored anchors, with an enable flag per segment.
/// The points are interleaved: anchor 0, then for every segment its two control points and its end anchor,
/// so segment <c>s</c> uses points 3s … 3s + 3. A position on the track is a track time: its integer part is
/// the segment, its fractional part the Bézier parameter inside it.
/// </summary>
/// <remarks>
/// The editing operations serve the authoring tools; the running game only samples. The arc-length table
/// <see cref="LUT"/> and the length are derived: every sampling pass rewrites them, and every user of the same
/// track shares them (the last pass wins).
/// </remarks>
[Serializable]
public class Track
{
    private static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>Anchors and control points, interleaved.</summary>
    [SerializeField]
    internal List<Vector3> _points;

    /// <summary>Automatic control-point mode; see <see cref="AutoSetControlPoints"/>.</summary>
    [SerializeField]
    internal bool _autoSetControlPoints;

    /// <summary>
    /// Arc-length table: one entry per sample, times strictly increasing from (0, 0). Rebuilt by
    /// <see cref="EvaluateParameters"/>; read by <see cref="GetTimeFromDistance"/> and <see cref="GetDistanceFromTime"/>.
    /// </summary>
    [NonSerialized]
    public List<LUTElement> LUT;

    /// <summary>Arc length computed by the last sampling pass; 0 means not computed yet.</summary>
    internal float _length;

    /// <summary>One entry per segment: true = enabled (shown and sampled densely), false = hidden.</summary>
    [SerializeField]
    internal List<bool>? _segmentStatus;

    // The table that the last sampling pass built and found ordered; only that table may be binary searched.
    private List<LUTElement>? _orderedTable;
    private int _orderedCount;

    /// <summary>A straight one-segment track from <paramref name="centre"/> two units along +z.</summary>
    public Track(Vector3 centre)
    {
        _points = [centre, centre + Forward * 0.5f, centre + Forward * 1.5f, centre + Forward * 2f];
        _segmentStatus = [true];
        LUT = [];
    }

    // For loading and copying, which fill in the authored fields; a track stored without statuses has none.
    private Track()
    {
        _points = [];
        LUT = [];
    }

    /// <summary>The point at index <paramref name="i"/>.</summary>
    public Vector3 this[int i] => _points[i];

    /// <summary>Number of points, anchors and control points together.</summary>
    public int PointCount => _points.Count;

    /// <summary>Number of segments.</summary>
    public int SegmentCount => (PointCount - 4) / 3 + 1;

    /// <summary>
    /// Automatic control-point mode. Switching it on re-places every control point; while it is on,
    /// <see cref="SplitSegment"/> also re-places the control points of the anchor before the new one.
    /// </summary>
    public bool AutoSetControlPoints
    {
        get => _autoSetControlPoints;
        set
        {
            if (value == _autoSetControlPoints)
                return;
            _autoSetControlPoints = value;
            if (value)
                AutoSetAllControlPoints();
        }
    }

    /// <summary>Arc length of the track, sampling it at resolution 32 first when it has not been computed.</summary>
    public float Length
    {
        get
        {
            if (_length == 0f)
                EvaluateParameters(32, true);
            return _length;
        }
    }

    // ---- Editing -------------------------------------------------------------------------------------------

    /// <summary>The four points of segment <paramref name="i"/>: start anchor, two control points, end anchor.</summary>
    public Vector3[] GetPointsInSegment(int i)
    {
        GetSegment(i, out var a, out var b, out var c, out var d);
        return [a, b, c, d];
    }

    /// <summary>
    /// Appends a segment ending at <paramref name="anchor"/>: its first control point mirrors the last one
    /// through the last anchor, its second lies halfway between that and the new anchor.
    /// </summary>
    public void AddSegment(Vector3 anchor)
    {
        var statuses = Statuses();
        var last = _points[^1];
        var before = _points[^2];
        var mirrored = 2f * last - before;
        _points.Add(mirrored);
        _points.Add((anchor + mirrored) * 0.5f);
        _points.Add(anchor);
        statuses.Add(true);
    }

    /// <summary>
    /// Inserts a new anchor at <paramref name="pos"/> inside segment <paramref name="index"/> and places the
    /// control points beside it. The first half is enabled, the second keeps the segment's status.
    /// </summary>
    public void SplitSegment(Vector3 pos, int index)
    {
        var statuses = Statuses();
        _points.InsertRange(3 * index + 2, [Vector3.Zero, pos, Vector3.Zero]);
        statuses.Insert(index, true);
        if (_autoSetControlPoints)
            AutoSetAffectedControlPoints(3 * index + 3);
        else
            AutoSetAnchorControlPoints(3 * index + 3);
    }

    /// <summary>
    /// Removes the anchor at point index <paramref name="anchorIndex"/> with its two adjacent control points,
    /// merging the segments beside it. A one-segment track is left alone.
    /// </summary>
    public void DeleteSegment(int anchorIndex)
    {
        if (SegmentCount <= 1)
            return;
        var statuses = Statuses();
        int start = anchorIndex == 0 ? 0
            : anchorIndex == _points.Count - 1 ? anchorIndex - 2
            : anchorIndex - 1;
        _points.RemoveRange(start, 3);
        statuses.RemoveAt((anchorIndex - 4) / 3 + 1);
    }

    /// <summary>
    /// Moves point <paramref name="i"/> to <paramref name="pos"/>. An anchor carries both its control points
    /// along; a control point turns the opposite control point of its anchor so that the two stay collinear
    /// with the anchor, the opposite one keeping its distance.
    /// </summary>
    public void MovePoint(int i, Vector3 pos)
    {
        var old = _points[i];
        _points[i] = pos;

        if (i % 3 == 0)
        {
            var delta = pos - old;
            if (i + 1 < _points.Count)
                _points[i + 1] += delta;
            if (i - 1 >= 0)
                _points[i - 1] += delta;
            return;
        }

        bool anchorAfter = (i + 1) % 3 == 0;
        int anchorIndex = anchorAfter ? i + 1 : i - 1;
        int opposite = anchorAfter ? i + 2 : i - 2;
        if (opposite < 0 || opposite >= _points.Count)
            return;
        var anchor = _points[anchorIndex];
        float distance = (anchor - _points[opposite]).Length();
        var direction = Vec.Normalized(anchor - pos);
        _points[opposite] = anchor + direction * distance;
    }

    /// <summary>Re-places every control point from the anchors, then the two next to the end anchors.</summary>
    public void AutoSetAllControlPoints()
    {
        for (int i = 0; i < _points.Count; i += 3)
            AutoSetAnchorControlPoints(i);
        AutoSetEndsControls();
    }

    /// <summary>
    /// Re-places the two control points around anchor <paramref name="anchorIndex"/> on one line through it,
    /// perpendicular to the bisector of the directions to its neighbours, each at half the distance to the
    /// neighbouring anchor on its side.
    /// </summary>
    public void AutoSetAnchorControlPoints(int anchorIndex)
    {
        var anchor = _points[anchorIndex];
        var direction = Vector3.Zero;
        float before = 0f;
        float after = 0f;

        if (anchorIndex - 3 >= 0)
        {
            var offset = _points[anchorIndex - 3] - anchor;
            direction += Vec.Normalized(offset);
            before = offset.Length();
        }
        if (anchorIndex + 3 < _points.Count)
        {
            var offset = _points[anchorIndex + 3] - anchor;
            direction -= Vec.Normalized(offset);
            after = -offset.Length();
        }

        direction = Vec.Normalized(direction);

        if (anchorIndex - 1 >= 0 && anchorIndex - 1 < _points.Count)
            _points[anchorIndex - 1] = anchor + direction * before * 0.5f;
        if (anchorIndex + 1 >= 0 && anchorIndex + 1 < _points.Count)
            _points[anchorIndex + 1] = anchor + direction * after * 0.5f;
    }

    /// <summary>Places the control points next to the two end anchors halfway to their neighbours.</summary>
    public void AutoSetEndsControls()
    {
        _points[1] = (_points[0] + _points[2]) * 0.5f;
        int n = _points.Count;
        _points[n - 2] = (_points[n - 1] + _points[n - 3]) * 0.5f;
    }

    /// <summary>Re-places the control points around anchors <paramref name="index"/> − 3 and <paramref name="index"/>.</summary>
    public void AutoSetAffectedControlPoints(int index)
    {
        for (int i = index - 3; i < index + 3; i += 3)
        {
            if (i >= 0 && i < _points.Count)
                AutoSetAnchorControlPoints(i);
        }
    }

    /// <summary>Flips the status of segment <paramref name="segmentIndex"/>.</summary>
    public void ToggleSegmentStatus(int segmentIndex)
    {
        var statuses = Statuses();
        statuses[segmentIndex] = !statuses[segmentIndex];
    }

    /// <summary>Replaces the status list by one of <see cref="SegmentCount"/> enabled entries unless it already has that many.</summary>
    public void RebuildSegmentStatus()
    {
        if (_segmentStatus != null && _segmentStatus.Count == SegmentCount)
            return;
        _segmentStatus = [.. Enumerable.Repeat(true, Math.Max(0, SegmentCount))];
    }

    /// <summary>Whether segment <paramref name="i"/> is enabled; an absent status list is first created all enabled.</summary>
    public bool GetSegmentStatus(int i) => Statuses()[i];

    // ---- Sampling ------------------------------------------------------------------------------------------

    /// <summary>
    /// Recomputes the length from <paramref name="resolution"/> samples per segment, and rebuilds the distance
    /// table from the same samples when <paramref name="calculateLUT"/> is set. The parameter 1 of a segment is
    /// never sampled, so the chord to each segment's end anchor is left out.
    /// </summary>
    public void EvaluateParameters(int resolution, bool calculateLUT)
    {
        if (calculateLUT)
        {
            LUT ??= [];
            LUT.Clear();
            _orderedTable = null;
        }

        _length = 0f;
        float step = 1f / resolution;
        int segments = SegmentCount;
        if (calculateLUT && resolution > 0 && segments > 0)
            LUT.EnsureCapacity(segments * resolution);

        for (int i = 0; i < segments; i++)
        {
            GetSegment(i, out var a, out var b, out var c, out var d);
            var previous = a;
            for (int j = 0; j < resolution; j++)
            {
                float parameter = step * j;
                var p = Bezier.EvaluateSpace(a, b, c, d, parameter);
                _length += (p - previous).Length();
                if (calculateLUT)
                    LUT.Add(new LUTElement(parameter + i, _length));
                previous = p;
            }
        }

        if (calculateLUT && IsOrdered(CollectionsMarshal.AsSpan(LUT)))
        {
            _orderedTable = LUT;
            _orderedCount = LUT.Count;
        }
    }

    /// <summary>
    /// Samples every segment: <paramref name="resolution"/> records for an enabled segment, two records at its
    /// start anchor (times i and i + 1) for a disabled one. No record is added for the track's end anchor.
    /// Also rebuilds the distance table at the same resolution.
    /// </summary>
    /// <exception cref="InvalidOperationException">The track has no status list.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The status list is shorter than the segment count.</exception>
    public List<PointInfo> EvaluateAll(int resolution)
    {
        EvaluateParameters(resolution, true);
        var statuses = _segmentStatus
            ?? throw new InvalidOperationException("The track has no segment statuses; rebuild them first.");

        int segments = SegmentCount;
        var samples = new List<PointInfo>(Math.Max(0, segments) * Math.Max(resolution, 2));
        float step = 1f / resolution;
        for (int i = 0; i < segments; i++)
        {
            bool enabled = statuses[i];
            GetSegment(i, out var a, out var b, out var c, out var d);
            if (enabled)
            {
                for (int j = 0; j < resolution; j++)
                    samples.Add(new PointInfo(a, b, c, d, step * j + i, true));
            }
            else
            {
                samples.Add(new PointInfo(a, b, c, d, i, false));
                samples.Add(new PointInfo(a, b, c, d, i + 1, false));
            }
        }
        return samples;
    }

    /// <summary>
    /// Points <paramref name="spacing"/> apart along the curve, starting with the first anchor. Each segment is
    /// walked in about <paramref name="resolution"/> · 10 steps per unit of its estimated length, and the walk
    /// runs one step past the segment's end. Statuses are ignored.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="spacing"/> is not positive.</exception>
    public Vector3[] EvaluatePoints(float spacing, float resolution)
    {
        // A spacing of 0 or less would never stop emitting points.
        if (!(spacing > 0f))
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The spacing must be positive.");

        var result = new List<Vector3> { _points[0] };
        var previous = _points[0];
        float carried = 0f;

        int segments = SegmentCount;
        for (int i = 0; i < segments; i++)
        {
            GetSegment(i, out var p0, out var p1, out var p2, out var p3);
            float net = (p0 - p1).Length() + (p1 - p2).Length() + (p2 - p3).Length();
            float estimate = (p0 - p3).Length() + net * 0.5f;
            // At least one step, or a segment of zero length (or a resolution of 0) would step by infinity.
            int divisions = Math.Max(1, (int)MathF.Ceiling(estimate * resolution * 10f));
            float step = 1f / divisions;
            float t = 0f;
            do
            {
                t += step;
                var q = Bezier.EvaluateSpace(p0, p1, p2, p3, t);
                carried += (previous - q).Length();
                while (carried >= spacing)
                {
                    carried -= spacing;
                    var placed = q + Vec.Normalized(previous - q) * carried;
                    result.Add(placed);
                    previous = placed;
                }
                previous = q;
            }
            while (t <= 1f);
        }

        return [.. result];
    }

    /// <summary>Position at track time <paramref name="t"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="t"/> lies outside [0, <see cref="SegmentCount"/>).</exception>
    public Vector3 EvaluateTime(float t)
    {
        GetSegment(SegmentAt(t), out var a, out var b, out var c, out var d);
        return Bezier.EvaluateSpace(a, b, c, d, t % 1f);
    }

    /// <summary>First derivative at track time <paramref name="t"/>; not normalised.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="t"/> lies outside [0, <see cref="SegmentCount"/>).</exception>
    public Vector3 EvaluateTangent(float t)
    {
        GetSegment(SegmentAt(t), out var a, out var b, out var c, out var d);
        return Bezier.EvaluateVelocity(a, b, c, d, t % 1f);
    }

    /// <summary>
    /// The sample nearest to <paramref name="pos"/> among <paramref name="resolution"/> samples per segment;
    /// ties keep the earlier sample. Zero when the resolution is 0 or less.
    /// </summary>
    public Vector3 EvaluateNearestPointOnCurve(Vector3 pos, int resolution)
    {
        FindNearestSample(pos, resolution, out var point, out _);
        return point;
    }

    /// <summary>
    /// Track time of the sample nearest to <paramref name="pos"/> among <paramref name="resolution"/> samples
    /// per segment; ties keep the earlier sample. 0 when the resolution is 0 or less.
    /// </summary>
    public float EvaluateNearestTimeOnCurve(Vector3 pos, int resolution)
    {
        FindNearestSample(pos, resolution, out _, out float time);
        return time;
    }

    /// <summary>
    /// Track time at arc length <paramref name="dx"/>, interpolated in the first table pair that brackets it.
    /// A distance no pair brackets (below the start, beyond the end, NaN) gives <paramref name="dx"/> divided
    /// by the table's total length. Build the table first (<see cref="EvaluateParameters"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The table is empty.</exception>
    public float GetTimeFromDistance(float dx)
    {
        var table = Table();
        int pair = IsOrderedTable() ? FirstDistancePairBySearch(table, dx) : FirstDistancePairByScan(table, dx);
        return TimeInPair(table, pair, dx);
    }

    /// <summary>
    /// Arc length at track time <paramref name="tx"/>, interpolated in the first table pair that brackets it.
    /// A time no pair brackets (before 0, after the last sample, NaN) gives <paramref name="tx"/> divided by
    /// the table's total length. Build the table first (<see cref="EvaluateParameters"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The table is empty.</exception>
    public float GetDistanceFromTime(float tx)
    {
        var table = Table();
        int pair = IsOrderedTable() ? FirstTimePairBySearch(table, tx) : FirstTimePairByScan(table, tx);
        return DistanceInPair(table, pair, tx);
    }

    /// <summary>The sample at the start anchor of segment <paramref name="i"/> (anchor number i), with time 0.</summary>
    public PointInfo GetPointFromAnchorIndex(int i)
    {
        GetSegment(i, out var a, out var b, out var c, out var d);
        return new PointInfo(a, b, c, d, 0f, true);
    }

    /// <summary><see cref="GetTimeFromDistance"/> by a linear scan of the whole table, for comparison.</summary>
    internal float GetTimeFromDistanceByScan(float dx)
    {
        var table = Table();
        return TimeInPair(table, FirstDistancePairByScan(table, dx), dx);
    }

    /// <summary><see cref="GetDistanceFromTime"/> by a linear scan of the whole table, for comparison.</summary>
    internal float GetDistanceFromTimeByScan(float tx)
    {
        var table = Table();
        return DistanceInPair(table, FirstTimePairByScan(table, tx), tx);
    }

    /// <summary>A track with the given points and statuses (all enabled when none are given).</summary>
    internal static Track FromPoints(IEnumerable<Vector3> points, IEnumerable<bool>? statuses = null)
    {
        var track = new Track(Vector3.Zero) { _points = [.. points] };
        if (statuses != null)
            track._segmentStatus = [.. statuses];
        else
            track.RebuildSegmentStatus();
        return track;
    }

    // ---- Helpers -------------------------------------------------------------------------------------------

    private List<bool> Statuses()
    {
        if (_segmentStatus == null)
            RebuildSegmentStatus();
        return _segmentStatus!;
    }

    private void GetSegment(int i, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        if ((uint)i >= (uint)SegmentCount)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"The track has {SegmentCount} segments.");
        int k = 3 * i;
        a = _points[k];
        b = _points[k + 1];
        c = _points[k + 2];
        d = _points[k + 3];
    }

    private int SegmentAt(float t)
    {
        float segment = MathF.Floor(t);
        if (!(segment >= 0f && segment < SegmentCount))
            throw new ArgumentOutOfRangeException(nameof(t), t, $"Track times run from 0 to below {SegmentCount}.");
        return (int)segment;
    }

    private void FindNearestSample(Vector3 pos, int resolution, out Vector3 point, out float time)
    {
        float best = float.MaxValue;
        point = Vector3.Zero;
        time = 0f;
        float step = 1f / resolution;
        int segments = SegmentCount;
        for (int i = 0; i < segments; i++)
        {
            GetSegment(i, out var a, out var b, out var c, out var d);
            for (int j = 0; j < resolution; j++)
            {
                float parameter = step * j;
                var p = Bezier.EvaluateSpace(a, b, c, d, parameter);
                float distance = (pos - p).Length();
                if (distance < best)
                {
                    best = distance;
                    point = p;
                    time = parameter + i;
                }
            }
        }
    }

    private ReadOnlySpan<LUTElement> Table()
    {
        var table = CollectionsMarshal.AsSpan(LUT);
        if (table.IsEmpty)
            throw new ArgumentOutOfRangeException(nameof(LUT), "The distance table is empty; sample the track first.");
        return table;
    }

    // The table built by the last sampling pass, unless other code has since replaced or resized it.
    private bool IsOrderedTable() => _orderedTable != null && ReferenceEquals(_orderedTable, LUT) && LUT.Count == _orderedCount;

    private static bool IsOrdered(ReadOnlySpan<LUTElement> table)
    {
        if (table.IsEmpty)
            return true;
        if (float.IsNaN(table[0].Time) || float.IsNaN(table[0].Distance))
            return false;
        for (int k = 1; k < table.Length; k++)
        {
            if (!(table[k - 1].Time <= table[k].Time && table[k - 1].Distance <= table[k].Distance))
                return false;
        }
        return true;
    }

    private static float TimeInPair(ReadOnlySpan<LUTElement> table, int pair, float dx)
    {
        if (pair < 0)
            return dx / table[^1].Distance;
        var from = table[pair];
        var to = table[pair + 1];
        float span = to.Distance - from.Distance;
        // Only a track whose first samples coincide has an empty first pair: its start time is the answer.
        if (span == 0f)
            return from.Time;
        return from.Time + (dx - from.Distance) / span * (to.Time - from.Time);
    }

    private static float DistanceInPair(ReadOnlySpan<LUTElement> table, int pair, float tx)
    {
        if (pair < 0)
            return tx / table[^1].Distance;
        var from = table[pair];
        var to = table[pair + 1];
        float span = to.Time - from.Time;
        if (span == 0f)
            return from.Distance;
        return from.Distance + (tx - from.Time) / span * (to.Distance - from.Distance);
    }

    private static int FirstDistancePairByScan(ReadOnlySpan<LUTElement> table, float dx)
    {
        for (int i = 0; i + 1 < table.Length; i++)
        {
            if (table[i].Distance <= dx && dx <= table[i + 1].Distance)
                return i;
        }
        return -1;
    }

    private static int FirstTimePairByScan(ReadOnlySpan<LUTElement> table, float tx)
    {
        for (int i = 0; i + 1 < table.Length; i++)
        {
            if (table[i].Time <= tx && tx <= table[i + 1].Time)
                return i;
        }
        return -1;
    }

    // On an ordered table the first bracketing pair ends at the first entry not below the key: every pair
    // before it ends below the key. When that entry is the first one, only a key equal to it is bracketed.
    private static int FirstDistancePairBySearch(ReadOnlySpan<LUTElement> table, float dx)
    {
        int first = 0;
        int count = table.Length;
        while (count > 1)
        {
            int half = count >> 1;
            first += half & -Below(table[first + half - 1].Distance, dx);
            count -= half;
        }
        if (table[first].Distance < dx)
            first++;
        return PairEndingAt(table, first, table[0].Distance <= dx);
    }

    private static int FirstTimePairBySearch(ReadOnlySpan<LUTElement> table, float tx)
    {
        int first = 0;
        int count = table.Length;
        while (count > 1)
        {
            int half = count >> 1;
            first += half & -Below(table[first + half - 1].Time, tx);
            count -= half;
        }
        if (table[first].Time < tx)
            first++;
        return PairEndingAt(table, first, table[0].Time <= tx);
    }

    // 1 when value < key, else 0, without a branch the data would make unpredictable.
    private static int Below(float value, float key) => value < key ? 1 : 0;

    private static int PairEndingAt(ReadOnlySpan<LUTElement> table, int firstNotBelow, bool startNotAbove)
    {
        if (firstNotBelow >= table.Length)
            return -1;
        if (firstNotBelow > 0)
            return firstNotBelow - 1;
        return startNotAbove && table.Length > 1 ? 0 : -1;
    }
}
