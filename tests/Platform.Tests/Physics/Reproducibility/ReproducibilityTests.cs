/*
 * Checks that the simulation gives bit-identical results when repeated and when the threading
 * threshold changes. Run builds a scene of balls and convex hulls over a walled ramp, steps it and
 * returns the final poses as integers, which the tests compare between calls. The last test uses
 * the same ramp and step count to make sure that such a scene is in motion.
 */
namespace Pinfall.Platform.Tests.Physics.Reproducibility;

public class ReproducibilityTests
{
    /// <summary>Balls rolling down a walled ramp into a few convex pins; returns every body's pose as raw bits.</summary>
    private static List<(int, int, int, int, int, int, int)> Run(int multiThreadThreshold)
    {
        using var scene = new PhysicsScene();
        scene.Module.MultiThreadThreshold = multiThreadThreshold;
        scene.Mesh(extent: 12f, cells: 12, slopeDegrees: 12f, walls: true);
        var bodies = new List<Transform>();
        for (var i = 0; i < 120; i++)
        {
            // Ten balls to a row and twelve rows, with heights cycling through three values. Ball
            // 37, for example, starts at x = 1, y = 2.2, z = -3.8.
            var x = -2.5f + (i % 10) * 0.5f;
            var z = -5f + (i / 10) * 0.4f;
            bodies.Add(scene.Ball(new Vector3(x, 2f + (i % 3) * 0.2f, z)).Transform);
        }
        for (var i = 0; i < 6; i++)
        {
            var pin = scene.World.CreateObject("Pin");
            pin.Transform.Position = new Vector3(-1.5f + i * 0.6f, -1f, 3f);
            var hull = pin.AddComponent<MeshCollider>();
            // A dynamic body cannot use a non-convex mesh. The hull needs points alone, so the
            // triangle list is empty.
            hull.Convex = true;
            hull.SetMesh(PinPoints(), []);
            pin.AddComponent<Rigidbody>();
            bodies.Add(pin.Transform);
        }
        scene.Run(150);
        var result = new List<(int, int, int, int, int, int, int)>();
        foreach (var t in bodies)
        {
            var p = t.Position;
            var q = t.Rotation;
            result.Add((Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W)));
        }
        return result;
    }

    /// <summary>
    /// Five rings of eight points, 40 in all, from height 0 to 0.4. The radius is 0.06 at the
    /// bottom, about 0.09 at the middle ring and 0.058 at the top.
    /// </summary>
    internal static Vector3[] PinPoints()
    {
        var points = new List<Vector3>();
        for (var ring = 0; ring <= 4; ring++)
        {
            var y = ring * 0.1f;
            var r = 0.06f + 0.03f * MathF.Sin(ring * 0.8f);
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                points.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)));
            }
        }
        return [.. points];
    }

    /// <summary>
    /// Comparing bits leaves no tolerance: even 0 and -0 differ.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    [Fact]
    public void TwoWorldsBuiltAndSteppedAlikeEndBitIdentical()
    {
        var first = Run(multiThreadThreshold: 1);
        var second = Run(multiThreadThreshold: 1);
        Assert.Equal(first, second);
    }

    [Fact]
    public void ThreadedAndSingleThreadedStepsGiveTheSameResult()
    {
        // The two extremes of the threshold: 1 is passed by any larger count, int.MaxValue by
        // none.
        Assert.Equal(Run(multiThreadThreshold: 1), Run(multiThreadThreshold: int.MaxValue));
    }

    [Fact]
    public void TheScenesBodiesReallyMoved()
    {
        using var scene = new PhysicsScene();
        scene.Mesh(extent: 12f, cells: 12, slopeDegrees: 12f, walls: true);
        // Same z as the first row in Run; passing -3 means at least 2 of travel.
        var ball = scene.Ball(new Vector3(0f, 2f, -5f));
        scene.Run(150);
        Assert.True(ball.Transform.Position.Z > -3f); // the comparison above is between moving scenes
    }
}
