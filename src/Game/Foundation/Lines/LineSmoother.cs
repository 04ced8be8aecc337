/// <summary>Interpolates a smooth curve through control points.</summary>
public class LineSmoother : Component
{
    /// <summary>
    /// The control points with, between each pair, k − 1 points of a smooth curve through all of them,
    /// k being the pair's distance over <paramref name="segmentSize"/> (truncated); pairs closer than
    /// twice the segment size get none. A segment size that is not positive adds no points.
    /// </summary>
    public static Vector3[] SmoothLine(Vector3[] inputPoints, float segmentSize)
    {
        var n = inputPoints.Length;
        var x = new AnimationCurve();
        var y = new AnimationCurve();
        var z = new AnimationCurve();
        for (var i = 0; i < n; i++)
        {
            x.AddKey(i, inputPoints[i].X);
            y.AddKey(i, inputPoints[i].Y);
            z.AddKey(i, inputPoints[i].Z);
        }
        for (var i = 0; i < n; i++)
        {
            x.SmoothTangents(i, 0f);
            y.SmoothTangents(i, 0f);
            z.SmoothTangents(i, 0f);
        }

        var output = new List<Vector3>(n);
        for (var i = 0; i < n; i++)
        {
            output.Add(inputPoints[i]);
            if (i >= n - 1 || !(segmentSize > 0f))
                continue;
            var steps = Vector3.Distance(inputPoints[i], inputPoints[i + 1]) / segmentSize;
            var k = float.IsFinite(steps) ? (int)steps : 0;
            for (var s = 1; s < k; s++)
            {
                var t = i + (float)s / k;
                output.Add(new Vector3(x.Evaluate(t), y.Evaluate(t), z.Evaluate(t)));
            }
        }
        return [.. output];
    }
}
