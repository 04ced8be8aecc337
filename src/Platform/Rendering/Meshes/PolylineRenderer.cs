using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// Draws a line through a list of positions as a ribbon facing the camera, its width running from
/// <see cref="StartWidth"/> to <see cref="EndWidth"/> and its colour along <see cref="ColorGradient"/>
/// (both by the fraction of the line's length). Positions are in world space, or in the object's own
/// space when <see cref="UseWorldSpace"/> is off. Without a material it draws in plain vertex colours.
/// </summary>
public sealed class PolylineRenderer : Renderer
{
    [SerializeField] private List<Vector3> positions = [];
    [SerializeField] private bool useWorldSpace = true;
    [SerializeField] private float startWidth = 0.1f;
    [SerializeField] private float endWidth = 0.1f;
    [SerializeField] private float widthMultiplier = 1f;
    [SerializeField] private Gradient colorGradient = new();
    private Gradient? _ownGradient;

    private bool[] _keep = [];
    private readonly Stack<(int From, int To)> _spans = new();
    private float[] _lengths = [];

    /// <summary>The number of positions; growing adds positions at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < positions.Count)
                positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value)
                positions.Add(Vector3.Zero);
        }
    }

    /// <summary>Positions are world coordinates (true, the default) or local to this object (false).</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    public float StartWidth
    {
        get => startWidth;
        set => startWidth = value;
    }

    public float EndWidth
    {
        get => endWidth;
        set => endWidth = value;
    }

    /// <summary>Scales both widths.</summary>
    public float WidthMultiplier
    {
        get => widthMultiplier;
        set => widthMultiplier = value;
    }

    /// <summary>The colours along the line (0 at the first position, 1 at the last); setting copies the given gradient.</summary>
    public Gradient ColorGradient
    {
        get => colorGradient;
        set
        {
            // The copy made by the first set is this line's own, and later sets (a stroke's colour at each
            // press) copy into it.
            if (!ReferenceEquals(colorGradient, _ownGradient))
                colorGradient = _ownGradient = new Gradient();
            colorGradient.CopyFrom(value);
        }
    }

    /// <summary>The colour at the start; setting it makes the line a blend from it to <see cref="EndColor"/>.</summary>
    public Color StartColor
    {
        get => colorGradient.Evaluate(0f);
        set => colorGradient = new Gradient(value, EndColor);
    }

    /// <summary>The colour at the end; setting it makes the line a blend from <see cref="StartColor"/> to it.</summary>
    public Color EndColor
    {
        get => colorGradient.Evaluate(1f);
        set => colorGradient = new Gradient(StartColor, value);
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    /// <summary>Copies up to <paramref name="destination"/>'s length of positions into it; returns how many.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, positions.Count);
        for (var i = 0; i < n; i++)
            destination[i] = positions[i];
        return n;
    }

    /// <summary>Replaces all positions (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        positions.Clear();
        foreach (var v in values)
            positions.Add(v);
    }

    /// <summary>
    /// Removes the positions that lie within <paramref name="tolerance"/> of the simplified line
    /// (Ramer–Douglas–Peucker), in place. The first and last positions always stay.
    /// </summary>
    public void Simplify(float tolerance)
    {
        var n = positions.Count;
        if (n < 3)
            return;
        if (_keep.Length < n)
            _keep = new bool[n];
        Array.Clear(_keep, 0, n);
        _keep[0] = _keep[n - 1] = true;
        _spans.Clear();
        _spans.Push((0, n - 1));
        while (_spans.Count > 0)
        {
            var (from, to) = _spans.Pop();
            if (to - from < 2)
                continue;
            var a = positions[from];
            var b = positions[to];
            var farthest = -1;
            var farthestDistance = tolerance;
            for (var i = from + 1; i < to; i++)
            {
                var d = DistanceToSegment(positions[i], a, b);
                if (d > farthestDistance)
                {
                    farthestDistance = d;
                    farthest = i;
                }
            }
            if (farthest < 0)
                continue;
            _keep[farthest] = true;
            _spans.Push((from, farthest));
            _spans.Push((farthest, to));
        }
        var write = 0;
        for (var read = 0; read < n; read++)
        {
            if (_keep[read])
                positions[write++] = positions[read];
        }
        positions.RemoveRange(write, n - write);
    }

    /// <summary>Distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared == 0f)
            return Vector3.Distance(p, a);
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    private protected override Material CreateDefaultMaterial() => new(ShaderLibrary.UnlitShader) { Transparent = true };

    /// <summary>Writes the ribbon into <paramref name="list"/>'s geometry, facing the camera.</summary>
    internal void BuildGeometry(DrawList list, in CameraView camera)
    {
        var n = positions.Count;
        if (n < 2)
            return;
        var toWorld = Transform.LocalToWorld;
        if (_lengths.Length < n)
            _lengths = new float[n];
        var total = 0f;
        _lengths[0] = 0f;
        for (var i = 1; i < n; i++)
        {
            total += Vector3.Distance(WorldPoint(i - 1, toWorld), WorldPoint(i, toWorld));
            _lengths[i] = total;
        }
        var vertices = list.GeometryVertexList;
        var indices = list.GeometryIndexList;
        var firstIndex = indices.Count;
        var baseVertex = vertices.Count;
        for (var i = 0; i < n; i++)
        {
            var p = WorldPoint(i, toWorld);
            var u = total > 0f ? _lengths[i] / total : (float)i / (n - 1);
            var half = 0.5f * widthMultiplier * (startWidth + (endWidth - startWidth) * u);
            var toCamera = Vec.Normalized(camera.Position - p);
            // Directions come from neighbours at least half a width away, so a last point dropped right next
            // to the one before it (a finger lifting) does not twist the end into a wedge.
            var incoming = i > 0 ? Vec.Normalized(p - WorldPoint(Neighbour(i, -1, half, toWorld), toWorld)) : Vector3.Zero;
            var outgoing = i < n - 1 ? Vec.Normalized(WorldPoint(Neighbour(i, 1, half, toWorld), toWorld) - p) : Vector3.Zero;
            var tangent = Vec.Normalized(incoming + outgoing);
            if (tangent == Vector3.Zero)
                tangent = incoming != Vector3.Zero ? incoming : outgoing;
            var side = Vec.Normalized(Vector3.Cross(tangent, toCamera));
            if (side == Vector3.Zero)
                side = camera.Right;
            // A mitred join: widen the corner so that both segments keep their full width (at most double, at a hairpin).
            var segment = incoming != Vector3.Zero ? incoming : outgoing;
            var segmentSide = Vec.Normalized(Vector3.Cross(segment, toCamera));
            var cos = MathF.Abs(Vector3.Dot(side, segmentSide));
            if (segmentSide != Vector3.Zero)
                half /= MathF.Max(cos, 0.5f);
            var color = colorGradient.Evaluate(u);
            vertices.Add(new GeometryVertex(p - side * half, new Vector2(u, 0f), color));
            vertices.Add(new GeometryVertex(p + side * half, new Vector2(u, 1f), color));
        }
        for (var i = 0; i < n - 1; i++)
        {
            var v = baseVertex + i * 2;
            indices.Add(v);
            indices.Add(v + 1);
            indices.Add(v + 3);
            indices.Add(v);
            indices.Add(v + 3);
            indices.Add(v + 2);
        }
        list.CloseGeometry(firstIndex, SharedMaterial, null, true);
    }

    /// <summary>The nearest point before (step −1) or after (step 1) point <paramref name="i"/> that lies at least <paramref name="distance"/> from it, or the last one that way.</summary>
    private int Neighbour(int i, int step, float distance, in Matrix4x4 toWorld)
    {
        var p = WorldPoint(i, toWorld);
        var j = i + step;
        while (j + step >= 0 && j + step < positions.Count && Vector3.DistanceSquared(WorldPoint(j, toWorld), p) < distance * distance)
            j += step;
        return j;
    }

    private Vector3 WorldPoint(int i, in Matrix4x4 toWorld) => useWorldSpace ? positions[i] : Vector3.Transform(positions[i], toWorld);
}
