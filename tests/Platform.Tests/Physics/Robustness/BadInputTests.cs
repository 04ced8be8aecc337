/*
 * Feeds the physics values it cannot simulate and checks that they are refused, undone or left out
 * with a log entry while the world goes on running. The tests build a PhysicsScene, disturb one
 * thing, step, and read both the log and the body's state. Some refusals must show at the call
 * itself, others once a step has run. The two fall tests set FallDepth to 10 and drop balls beside
 * a small ground, expecting sleep and a log message in place of an endless fall.
 */
namespace Pinfall.Platform.Tests.Physics.Robustness;

using Physics = global::Platform.Physics;

public class BadInputTests
{
    public static TheoryData<string> NonFiniteInputs => new() { "velocity", "angular", "force", "impulse", "torque", "position", "rotation", "mass" };

    [Theory]
    [MemberData(nameof(NonFiniteInputs))]
    public void NonFiniteValueGivenToBodyIsRefusedAndLogged(string what)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 1f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        // Ten steps (0.2 s) leave the ball in mid-fall with a non-zero velocity, so the equality
        // checks below would also catch a refusal that reset the motion to zero.
        scene.Run(10);
        var velocity = rb.Velocity;
        var position = rb.Position;
        // Y is a valid number on purpose: the vector has to be refused as a whole, and applying
        // just its finite part would fail the comparisons below.
        var bad = new Vector3(float.NaN, 1f, float.PositiveInfinity);
        switch (what)
        {
            case "velocity": rb.Velocity = bad; break;
            case "angular": rb.AngularVelocity = bad; break;
            case "force": rb.AddForce(bad); break;
            case "impulse": rb.AddForce(bad, ForceMode.Impulse); break;
            case "torque": rb.AddTorque(bad); break;
            case "position": rb.Position = bad; break;
            case "rotation": rb.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "mass": rb.Mass = float.NaN; break;
        }
        // The log is read before any further step, so the error has to come from the setter or
        // force call itself.
        Assert.True(scene.World.Log.Count(LogLevel.Error) == 1, $"one error should be logged for the {what}");
        Assert.Equal(velocity, rb.Velocity);
        Assert.Equal(position, rb.Position);
        Assert.Equal(1f, rb.Mass);
        scene.Run(100);
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.02f);
        Assert.True(PhysicsWorldIsFinite(ball));
    }

    [Fact]
    public void TransformMovedToNonFinitePoseIsPutBackAndLogged()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.15f, 0f));
        scene.Run(5);
        var good = ball.Transform.Position;
        ball.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        // The transform takes the NaN without complaint here; the bad pose is noticed and put back
        // during this step.
        scene.Run();
        Assert.True(scene.World.Log.Contains(LogLevel.Error, "non-finite"));
        // A NaN left in the position would fail this too, because the distance would be NaN and
        // any comparison with NaN is false.
        Assert.True(Vector3.Distance(good, ball.Transform.Position) < 0.01f);
        scene.Run(50);
        Assert.True(PhysicsWorldIsFinite(ball));
    }

    [Theory]
    [InlineData(1, 0f)] // all at one height, one physics step a frame
    [InlineData(3, 0.05f)] // staggered heights, three physics steps a frame
    [InlineData(2, 0.4f)] // spread over seconds
    public void ManyBodiesFallingBelowTheCourseGiveOneWarningWhileTheLevelRunsAndOneWhenItEndsAndEveryBodyIsCounted(int stepsPerFrame, float spacing)
    {
        const int count = 60;
        // There is no using here because the test disposes the scene itself: ending the world is
        // what brings out the second warning.
        var scene = new PhysicsScene();
        scene.Module.Settings.FallDepth = 10f;
        scene.Ground(top: 0f, size: new Vector3(2f, 1f, 2f));
        var bodies = new List<Rigidbody>();
        // The ground reaches only to x = 1, so balls from x = 5 onward miss it. They stand 0.4
        // apart with a diameter of 0.3 and do not touch each other.
        for (var i = 0; i < count; i++)
            bodies.Add(scene.Ball(new Vector3(5f + i * 0.4f, 1f + i * spacing, 0f), name: $"Ball {i}").GetComponent<Rigidbody>()!);

        var log = scene.World.Log;
        for (var frame = 0; frame < 600 && !bodies.All(b => b.IsSleeping); frame++)
            scene.Host.Step(PhysicsScene.Step * stepsPerFrame);
        Assert.All(bodies, b => Assert.True(b.IsSleeping));
        var whileRunning = Falls(log);
        Assert.Single(whileRunning);
        // With no spacing the balls cross the limit together, so the single warning already names
        // all 60. With spacing, the first warning cannot cover them all and the rest are left for
        // the one at the end.
        if (spacing == 0f)
            Assert.StartsWith($"{count} bodies", whileRunning[0], StringComparison.Ordinal);

        scene.Dispose();
        var all = Falls(log);
        Assert.Equal(spacing == 0f ? 1 : 2, all.Count);
        // A message that starts with a quote names one body and counts as 1; otherwise its first
        // word is the number of bodies. The sum over both warnings must come to 60, so no body is
        // lost or reported twice.
        var reported = all.Sum(m => m.StartsWith('\'') ? 1 : int.Parse(m.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(count, reported);
    }

    private static List<string> Falls(EngineLog log)
        => [.. log.Entries.Where(e => e.Message.Contains("fell below the course", StringComparison.Ordinal)).Select(e => e.Message)];

    [Fact]
    public void BodyFallingFarBelowTheCourseIsReportedOnceAndPutToSleep()
    {
        using var scene = new PhysicsScene();
        scene.Module.Settings.FallDepth = 10f;
        scene.Ground(top: 0f, size: new Vector3(2f, 1f, 2f));
        var ball = scene.Ball(new Vector3(5f, 1f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;

        Assert.True(scene.RunUntil(() => rb.IsSleeping, 300), "the falling ball should be put to sleep");
        var y = ball.Transform.Position.Y;
        // The limit is FallDepth below the ground's bottom: -1 - 10 = -11. The extra 0.5 leaves
        // room for the distance the ball covers in the step that crosses it.
        Assert.InRange(y, -11.5f, -11f); // the ground's bottom is at -1
        rb.Velocity = new Vector3(0f, -5f, 0f); // game code keeps steering it: it stays asleep
        rb.WakeUp();
        scene.Run(200);
        Assert.True(rb.IsSleeping);
        // The comparison is exact: neither the new velocity nor WakeUp may move the body at all
        // over the 200 steps.
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.Equal(1, scene.World.Log.Entries.Count(e => e.Message.Contains("fell below the course", StringComparison.Ordinal)));

        // Put back on the course by its transform, it is simulated again.
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        scene.Run(100);
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData("radius")]
    [InlineData("box")]
    [InlineData("mesh")]
    [InlineData("hull")]
    public void ColliderWithoutVolumeIsLeftOutWithAnError(string kind)
    {
        using var scene = new PhysicsScene();
        var o = scene.World.CreateObject("Odd");
        switch (kind)
        {
            case "radius": o.AddComponent<SphereCollider>().Radius = 0f; break;
            case "box": o.AddComponent<BoxCollider>().Size = Vector3.Zero; break;
            // The third index points past the two vertices given, so the triangle cannot be built.
            case "mesh": o.AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.One], [0, 1, 2]); break;
            case "hull":
                var hull = o.AddComponent<MeshCollider>();
                hull.Convex = true;
                // Three points lie in one plane, so their convex hull has no volume.
                hull.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
                break;
        }
        o.AddComponent<Rigidbody>();
        scene.Run(10);
        Assert.True(scene.World.Log.Count(LogLevel.Error) >= 1);
        Assert.True(PhysicsWorldIsFinite(o));
    }

    [Fact]
    public void NonConvexMeshOnDynamicBodyIsRefusedButWorksKinematic()
    {
        using var scene = new PhysicsScene();
        var o = scene.World.CreateObject("Plate");
        var (v, t) = PhysicsScene.Grid(2f, 2);
        o.AddComponent<MeshCollider>().SetMesh(v, t);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        scene.Run();
        Assert.Equal(0, scene.World.Log.Count(LogLevel.Error));
        // The grid spans -1 to 1 at height 0, so a small sphere at the origin must overlap it
        // while the body is kinematic.
        Assert.True(Physics.CheckSphere(Vector3.Zero, 0.1f));

        rb.IsKinematic = false;
        scene.Run();
        Assert.True(scene.World.Log.Contains(LogLevel.Error, "non-convex"));
        // One step of falling would move the plate only millimetres, far less than the sphere's
        // 0.1 radius, so a miss shows that the collider has left the simulation and not that it
        // fell away.
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.1f));
    }

    /// <summary>
    /// Adding the components is enough, as a NaN or an infinity in one of them makes the sum
    /// non-finite; opposite infinities add up to NaN.
    /// </summary>
    private static bool PhysicsWorldIsFinite(SceneObject o)
    {
        var p = o.Transform.Position;
        var q = o.Transform.Rotation;
        return float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W);
    }
}
