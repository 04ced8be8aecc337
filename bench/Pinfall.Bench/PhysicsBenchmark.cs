/*
 * Compares the cost of a physics step through the engine with the cost of the same scene built
 * straight on Jitter2. Both scenes take their geometry and start positions from the same static
 * helpers, so a change there reaches both, while layers and settings exist only on the engine
 * side. Run steps the two scenes in turn through Timed, which collects times and allocated bytes.
 * A second engine scene then repeats the 500 steps, and its final poses are compared with the
 * first one's bit by bit to report determinism.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform;
using Platform.Backends;
using JWorld = Jitter2.World;

namespace Pinfall.Bench;

/// <summary>
/// 1,000 balls (radius 0.15) rolling down a walled triangle-mesh ramp (1 m cells, 1,600 triangles) into
/// 60 convex pins, 500 steps of 0.02 s, through the engine; the same scene built directly on Jitter2,
/// with the same shapes, materials and solver settings, steps alongside as the baseline.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Balls = 1000;
    private const int Pins = 60;
    private const int Steps = 500;
    private const float Dt = 0.02f;
    private const float Radius = 0.15f;
    private const float Friction = 0.6f;
    private const float RampWidth = 10f;
    private const float RampLength = 80f;
    private const int CellsAcross = 10;
    private const int CellsAlong = 80;
    /// <summary>
    /// Ten degrees about X lowers the +Z end: a point at z = 40 ends up about 6.9 m below the
    /// origin. Balls start at negative z and so roll towards the pins and the end wall.
    /// </summary>
    private static readonly Quaternion RampTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f);

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        // Loaded once and handed to both engine scenes, so the determinism check compares runs
        // with equal settings.
        var settings = LoadGameSettings();
        using var engine = new EngineScene(settings);
        using var raw = new RawScene();
        var ours = new List<double>(Steps);
        var baseline = new List<double>(Steps);
        long allocated = 0, rawAllocated = 0;
        for (var i = 0; i < Steps; i++)
        {
            // Interleaved, each going first every other step, so that both see the same machine.
            if (i % 2 == 0)
            {
                allocated += Timed(engine.Step, ours, i);
                rawAllocated += Timed(raw.Step, baseline, i);
            }
            else
            {
                rawAllocated += Timed(raw.Step, baseline, i);
                allocated += Timed(engine.Step, ours, i);
            }
        }
        // Taken after exactly Steps steps; the second scene must run the same number before its
        // snapshot can be compared.
        var first = engine.Snapshot();
        using (var again = new EngineScene(settings))
        {
            for (var i = 0; i < Steps; i++)
                again.Step();
            // Compares the raw bits of the floats, so one differing bit in one body's position or
            // rotation makes the result 0.
            var identical = first.AsSpan().SequenceEqual(again.Snapshot());
            var oursMs = BenchReport.Median(ours);
            var rawMs = BenchReport.Median(baseline);
            report.Print("physics-ms-per-step", oursMs);
            report.Print("physics-raw-ms-per-step", rawMs);
            report.Print("physics-overhead-ratio", oursMs / rawMs);
            report.Print("physics-deterministic", identical ? 1 : 0);
            // Jitter's own stepping allocates a little (its worker tasks); the raw figure shows how much.
            report.Print("physics-bytes-per-step", allocated / (double)(Steps - 100));
            // The divisor is 400, because Timed returns 0 bytes for the first 100 steps. Change
            // this 100 together with the one in Timed, or the average is wrong.
            report.Print("physics-raw-bytes-per-step", rawAllocated / (double)(Steps - 100));
            report.Print("physics-awake-bodies-at-end", engine.Module.AwakeCount);
        }
    }

    /// <summary>Runs one step, adds its time to <paramref name="samples"/>, returns the bytes it allocated (after a warm-up of 100 steps).</summary>
    private static long Timed(Action step, List<double> samples, int index)
    {
        // This counter covers the calling thread alone, so memory allocated by worker threads
        // during the step is not in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        step();
        // Run creates both lists with room for Steps samples, so this Add does not grow the list
        // inside the span whose bytes are counted.
        samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        // Only the byte count leaves out the first 100 steps; their times stay in the samples and
        // count towards the median.
        return index >= 100 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
    }

    private static PhysicsSettings LoadGameSettings()
    {
        // Climbs from the folder of the running program towards the drive root and takes the first
        // match, so the benchmark does not depend on the current directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "settings", "physics.json");
            if (File.Exists(path))
                return PhysicsSettings.Load(path);
        }
        throw new FileNotFoundException("content/settings/physics.json not found");
    }

    /// <summary>
    /// A flat grid at y = 0, centred on the origin; the tilt comes from RampTurn on the body. It
    /// has 11 × 81 = 891 vertices, stored row by row along z, and 10 × 80 × 2 = 1,600 triangles.
    /// </summary>
    private static (Vector3[] Vertices, int[] Triangles) RampMesh()
    {
        int nx = CellsAcross + 1, nz = CellsAlong + 1;
        var vertices = new Vector3[nx * nz];
        for (var z = 0; z < nz; z++)
        {
            for (var x = 0; x < nx; x++)
                vertices[z * nx + x] = new Vector3(-RampWidth / 2f + RampWidth * x / CellsAcross, 0f, -RampLength / 2f + RampLength * z / CellsAlong);
        }
        var triangles = new List<int>();
        for (var z = 0; z < CellsAlong; z++)
        {
            for (var x = 0; x < CellsAcross; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                // The winding makes both normals point up (+Y). The first cell has a = 0, b = 1, c
                // = 11, d = 12, giving triangles 0, 11, 1 and 1, 11, 12.
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }
        return (vertices, triangles.ToArray());
    }

    /// <summary>The static boxes: two side walls and an end wall, in the ramp's frame (centre, size).</summary>
    private static (Vector3 Center, Vector3 Size)[] Walls() =>
    [
        (new Vector3(-RampWidth / 2f - 0.1f, 0.5f, 0f), new Vector3(0.2f, 1f, RampLength)),
        (new Vector3(RampWidth / 2f + 0.1f, 0.5f, 0f), new Vector3(0.2f, 1f, RampLength)),
        (new Vector3(0f, 0.5f, RampLength / 2f + 0.1f), new Vector3(RampWidth + 0.4f, 1f, 0.2f)),
    ];

    /// <summary>Ball centres in the ramp's frame: 20 across, 50 along, at three heights.</summary>
    private static Vector3 BallPosition(int i)
    {
        var across = i % 20;
        var along = i / 20;
        // The 0.45 spacing exceeds the 0.3 diameter, so no two balls overlap at the start, and the
        // lowest layer floats 0.01 above the ramp. Ball 999 has across 19, along 49 and height
        // step 0, which puts it at (4.275, 0.16, -15.95).
        return new Vector3(-4.275f + across * 0.45f, Radius + 0.01f + (i % 3) * 0.35f, -38f + along * 0.45f);
    }

    /// <summary>Pin bases in the ramp's frame: 6 rows of 10.</summary>
    private static Vector3 PinPosition(int i) => new(-3.6f + (i % 10) * 0.8f, 0f, 8f + (i / 10) * 1.2f);

    /// <summary>
    /// Five rings of eight points, 40 in all, from y = 0 to 0.4. The radius is 0.06 at the base,
    /// swells to about 0.09 at ring 2 and shrinks to about 0.058 at the top.
    /// </summary>
    private static Vector3[] PinPoints()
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
    /// A rotation alone is enough, because neither scene moves the ramp's body away from the
    /// origin.
    /// </summary>
    private static Vector3 World(Vector3 rampLocal) => Vector3.Transform(rampLocal, RampTurn);

    /// <summary>The scene as game code builds it: objects with colliders and rigid bodies.</summary>
    private sealed class EngineScene : IDisposable
    {
        private readonly HeadlessHost _host = new();
        /// <summary>
        /// Balls first, then pins, in creation order. Snapshot relies on this order being the same
        /// in every scene it is compared with.
        /// </summary>
        private readonly List<Transform> _bodies = [];

        public EngineScene(PhysicsSettings settings)
        {
            var world = _host.World;
            Module = world.GetModule<PhysicsWorld>();
            // Each scene works on its own clone, so the two engine scenes do not share one
            // settings object.
            Module.Settings = settings.Clone();
            var ramp = world.CreateObject("Ramp");
            ramp.Layer = settings.NameToLayer("Track");
            ramp.Transform.Rotation = RampTurn;
            var (vertices, triangles) = RampMesh();
            ramp.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
            foreach (var (center, size) in Walls())
            {
                var wall = world.CreateObject("Wall", ramp.Transform);
                wall.Layer = ramp.Layer;
                wall.Transform.LocalPosition = center;
                // Centre and rotation are local to the parent ramp, whose tilt then carries the
                // wall along. RawScene has no parenting and gets the same pose from World(center)
                // and RampTurn.
                wall.Transform.LocalRotation = Quaternion.Identity;
                wall.AddComponent<BoxCollider>().Size = size;
            }
            var ballLayer = settings.NameToLayer("Ball");
            for (var i = 0; i < Balls; i++)
            {
                var ball = world.CreateObject("Ball");
                ball.Layer = ballLayer;
                ball.Transform.Position = BenchWorld(BallPosition(i));
                ball.AddComponent<SphereCollider>().Radius = Radius;
                ball.AddComponent<Rigidbody>();
                _bodies.Add(ball.Transform);
            }
            var pinLayer = settings.NameToLayer("Pin");
            var points = PinPoints();
            for (var i = 0; i < Pins; i++)
            {
                var pin = world.CreateObject("Pin");
                pin.Layer = pinLayer;
                pin.Transform.SetPositionAndRotation(BenchWorld(PinPosition(i)), RampTurn);
                var hull = pin.AddComponent<MeshCollider>();
                hull.Convex = true;
                // The triangle list is empty because a convex collider is described by its points;
                // Convex is therefore set before the mesh is handed over.
                hull.SetMesh(points, []);
                pin.AddComponent<Rigidbody>();
                _bodies.Add(pin.Transform);
            }
        }

        public PhysicsWorld Module { get; }

        public void Step() => _host.Step(Dt);

        /// <summary>
        /// Seven integers per body, so 1,060 bodies give 7,420 values.
        /// </summary>
        public int[] Snapshot()
        {
            var bits = new List<int>();
            foreach (var t in _bodies)
            {
                var p = t.Position;
                var q = t.Rotation;
                bits.AddRange([Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(q.X), Bits(q.Y), Bits(q.Z), Bits(q.W)]);
            }
            return [.. bits];
        }

        public void Dispose() => _host.Dispose();

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

        private static Vector3 BenchWorld(Vector3 local) => PhysicsBenchmark.World(local);
    }

    /// <summary>The same scene on Jitter2 alone, with the same shapes, materials, damping and solver settings.</summary>
    private sealed class RawScene : IDisposable
    {
        /// <summary>
        /// With deactivation off, bodies that come to rest are still stepped, so the baseline does
        /// not get cheaper as the scene settles.
        /// </summary>
        private readonly JWorld _world = new() { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };

        public RawScene()
        {
            var (vertices, triangles) = RampMesh();
            var jv = new JVector[vertices.Length];
            for (var i = 0; i < jv.Length; i++)
                jv[i] = vertices[i];
            var mesh = new TriangleMesh(jv, triangles, true);
            var ramp = _world.CreateRigidBody();
            ramp.MotionType = MotionType.Static;
            ramp.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
            ramp.Orientation = RampTurn;
            ramp.Friction = Friction;
            foreach (var (center, size) in Walls())
            {
                var wall = _world.CreateRigidBody();
                wall.MotionType = MotionType.Static;
                wall.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
                wall.Position = World(center);
                wall.Orientation = RampTurn;
                wall.Friction = Friction;
            }
            for (var i = 0; i < Balls; i++)
            {
                var ball = _world.CreateRigidBody();
                ball.AddShape(new SphereShape(Radius), MassInertiaUpdateMode.Preserve);
                // Preserve above leaves the mass alone when the shape is added. This call then
                // derives the inertia from the attached shape for a mass of 1, so it has to follow
                // AddShape.
                ball.SetMassInertia(1f);
                ball.Position = World(BallPosition(i));
                Dress(ball);
            }
            var points = PinPoints();
            for (var i = 0; i < Pins; i++)
            {
                // A Jitter shape belongs to one body, so each pin builds a hull of its own.
                var jp = new JVector[points.Length];
                for (var k = 0; k < jp.Length; k++)
                    jp[k] = points[k];
                var hull = new PointCloudShape(jp);
                hull.CalculateMassInertia(out _, out var com, out _);
                // Jitter treats a body's position as its centre of mass. Shifting the hull by -com
                // puts that centre at the local origin, and UpdateShape must follow so that the
                // cached bounds and inertia match the shift.
                hull.Shift = -com;
                hull.UpdateShape();
                var pin = _world.CreateRigidBody();
                pin.AddShape(hull, MassInertiaUpdateMode.Preserve);
                pin.SetMassInertia(1f);
                // Adds back the offset that the shift took out, turned into world space, so the
                // pin's base and not its centre stands at PinPosition.
                pin.Position = World(PinPosition(i)) + Vector3.Transform((Vector3)com, RampTurn);
                pin.Orientation = RampTurn;
                Dress(pin);
            }
        }

        /// <summary>
        /// The second argument lets Jitter spread the step over its worker threads.
        /// </summary>
        public void Step() => _world.Step(Dt, true);

        public void Dispose() => _world.Dispose();

        /// <summary>
        /// For moving bodies only; the ramp and walls get friction but no damping.
        /// </summary>
        private static void Dress(RigidBody body)
        {
            body.Friction = Friction;
            // The pair is linear, then angular. Jitter applies it per step, hence the factor Dt:
            // 0.05 × 0.02 = 0.001 of the spin is lost each step.
            body.Damping = (0f, 0.05f * Dt);
        }
    }
}
