/*
 * Checks the launch preview: a polyline of resolution + 1 points, a pool of dots placed on them,
 * and the helpers that give launch velocity and landing distance. The constructor hangs a
 * configured arc under a launcher. Tests then change fields and call Step, because line and dots
 * are updated during a frame and not when a field is set; the two helpers answer at once and need
 * no frame. The last test uses the shipped template in a world of its own.
 */
namespace Pinfall.Game.Tests.Play;

public class TrajectoryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _launcher;
    private readonly Trajectory _trajectory;
    private readonly PolylineRenderer _line;
    private readonly SharedValue<float> _delta = new() { Name = "Delta", InitialValue = 0.1f };
    private readonly SharedValue<float> _floor = new() { Name = "Floor", InitialValue = 0.3f };
    private readonly SharedValue<float> _radius = new() { Name = "Radius", InitialValue = 0.2f };

    public TrajectoryTests()
    {
        _launcher = _host.World.CreateObject("Launcher");
        // Moved off the origin and turned by 40 degrees, so that any mix-up of local and world
        // space shows: the expected points and velocities all have X = 0 in the launcher's space.
        _launcher.Transform.Position = new Vector3(5f, 1f, 0f);
        _launcher.Transform.Rotation = Rotation.Euler(0f, 40f, 0f);
        // Created outside the world and added at the end of the constructor, so its fields are set
        // before the world first runs it.
        var arc = new SceneObject("Arc");
        _line = arc.AddComponent<PolylineRenderer>();
        _line.UseWorldSpace = false;
        _trajectory = arc.AddComponent<Trajectory>();
        _trajectory.isTrajectoryVisible = true;
        _trajectory.deltaTransparencyTrajectory = _delta;
        _trajectory.maxTransparencyTrajectory = _floor;
        _trajectory.dotRadiusTrajectory = _radius;
        var dot = new SceneObject("Dot");
        dot.AddComponent<MeshRenderer>().SharedMaterial = new Material("Pinfall/Unlit") { Color = new Color(0.2f, 0.6f, 1f, 1f) };
        _trajectory.dotPrefab = dot;
        _host.World.Add(arc, _launcher.Transform);
    }

    public void Dispose() => _host.Dispose();

    private Vector3[] Line()
    {
        var points = new Vector3[_line.PositionCount];
        _line.GetPositions(points);
        return points;
    }

    /// <summary>
    /// The range is speed² × sin(2 × angle) / gravity: 100 × sin 60° / 9.81 = 8.8279. A downward
    /// angle would make it negative, and it is held at 0 instead.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 10, 8.8279f)]
    [InlineData(10f, 45f, 4, 10.1937f)]
    [InlineData(5f, 60f, 20, 2.2069f)]
    [InlineData(10f, 0f, 10, 0f)]        // no rise: everything at the origin
    [InlineData(10f, -20f, 6, 0f)]
    public void TheArcRunsOverItsRangeOnLevelGroundAlongTheParabola(float speed, float angle, int resolution, float range)
    {
        _trajectory.speed = speed;
        _trajectory.angle = angle;
        _trajectory.resolution = resolution;
        _host.Step();

        var line = Line();
        Assert.Equal(resolution + 1, line.Length);
        var theta = angle * MathF.PI / 180f;
        for (var i = 0; i <= resolution; i++)
        {
            // Points are evenly spaced in distance along the ground, including both ends, which is
            // why there is one more point than segments.
            var h = range * i / resolution;
            Assert.Equal(0f, line[i].X);
            Assert.Equal(h, line[i].Z, 1e-3f);
            // In the first row the middle point, i = 5, has h = 4.414 and a height of 2.548 −
            // 1.274 = 1.274, the top of the arc.
            var height = range == 0f ? 0f : h * MathF.Tan(theta) - 9.81f * h * h / (2f * MathF.Pow(speed * MathF.Cos(theta), 2f));
            Assert.Equal(height, line[i].Y, 1e-3f);
        }
        Assert.Equal(0f, line[^1].Y, 1e-3f); // back on the ground at the end
    }

    [Fact]
    public void DotsSitOnTheArcUnderTheParentFadingDownToTheFloor()
    {
        _host.Step();

        Assert.Equal(11, _trajectory.dotsGO.Count);
        var line = Line();
        // Alpha is 1 − 0.1 × i until it meets the 0.3 held in maxTransparencyTrajectory, which
        // acts as a lower bound: dot 7 reaches it and the later ones stay there.
        float[] alphas = [1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.3f, 0.3f, 0.3f];
        for (var i = 0; i < 11; i++)
        {
            var dot = _trajectory.dotsGO[i];
            // Dots hang under the launcher, beside the arc and not below it. Their local positions
            // still equal the line's points because the arc sits at the launcher's origin,
            // unturned.
            Assert.Same(_launcher.Transform, dot.Transform.Parent);
            Assert.Equal(line[i], dot.Transform.LocalPosition);
            Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), dot.Transform.LocalScale);
            Assert.True(dot.ActiveSelf);
            var color = dot.GetComponent<MeshRenderer>()!.Material.Color;
            Assert.Equal(alphas[i], color.A, 1e-5f);
            Assert.Equal((0.2f, 0.6f, 1f), (color.R, color.G, color.B));
        }
        // Fading must write to each dot's own material; a write to the shared one would change the
        // prefab and so the starting alpha of later dots.
        Assert.Equal(1f, _trajectory.dotPrefab!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color.A);
    }

    [Fact]
    public void ThePoolOfDotsIsReusedAndOnlyGrows()
    {
        _host.Step();
        // A copy, because the component goes on using the same list and the later comparisons need
        // the first eleven dots as they were.
        var first = _trajectory.dotsGO.ToList();
        // Five dots are needed now but the list keeps all eleven; resolution 14 then needs
        // fifteen, so four are added behind the old ones.
        _trajectory.resolution = 4;
        _host.Step();
        Assert.Equal(first, _trajectory.dotsGO);
        _trajectory.resolution = 14;
        _host.Step();
        Assert.Equal(15, _trajectory.dotsGO.Count);
        Assert.Equal(first, _trajectory.dotsGO.Take(11));
    }

    [Fact]
    public void HidingThePolylineHidesTheDotsOnTheNextFrameAndShowingBringsThemBack()
    {
        _host.Step();
        _trajectory.HideTrajectory();
        Assert.False(_line.Enabled);
        // Hiding switches off the polyline at once, while the dots follow its state only when the
        // next frame runs.
        Assert.All(_trajectory.dotsGO, d => Assert.True(d.ActiveSelf));
        _host.Step();
        Assert.All(_trajectory.dotsGO, d => Assert.False(d.ActiveSelf));

        _trajectory.ShowTrajectory();
        _host.Step();
        Assert.True(_line.Enabled);
        Assert.All(_trajectory.dotsGO, d => Assert.True(d.ActiveSelf));
    }

    [Fact]
    public void APreviewThatMayNotShowKeepsItsPolylineOffAndLeavesItsDotsAlone()
    {
        _host.Step();
        _trajectory.isTrajectoryVisible = false;
        _trajectory.ShowTrajectory();
        Assert.False(_line.Enabled);
        // A new angle would move the dots if the arc were still being redrawn, so unchanged
        // positions prove that the update is skipped.
        _trajectory.angle = 60f;
        // ToList fixes the values now. A lazy query would be evaluated after the frames and
        // compare the dots with themselves.
        var before = _trajectory.dotsGO.Select(d => (d.ActiveSelf, d.Transform.LocalPosition)).ToList();
        _host.AdvanceFrames(2);
        Assert.Equal(before, _trajectory.dotsGO.Select(d => (d.ActiveSelf, d.Transform.LocalPosition)));
    }

    [Theory]
    [InlineData(0f, 10)]          // no gravity: the range is not a number
    [InlineData(-9.81f, 0)]       // no segments: the one point would be 0 / 0
    public void PointsThatAreNotNumbersAreLeftOut(float gravityY, int resolution)
    {
        // The arc takes gravity from the world's physics module, so this must be set before the
        // frame that draws it.
        _host.World.GetModule<PhysicsWorld>().Gravity = new Vector3(0f, gravityY, 0f);
        _trajectory.resolution = resolution;
        _host.Step();
        Assert.Equal(0, _line.PositionCount);
        Assert.Empty(_trajectory.dotsGO);
        Assert.Empty(_host.World.Log.Entries);
    }

    /// <summary>
    /// The speed is left at 10, so 30 degrees gives 10 × sin 30° = 5 up and 10 × cos 30° = 8.6603
    /// ahead. Without a range there is no arc to follow: a flat launch gives a zero vector, and a
    /// downward one gives the full speed straight down whatever the angle.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 5f, 8.6603f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-15f, 0f, -10f, 0f)]     // no range: straight down
    [InlineData(60f, 0f, 8.6603f, 5f)]
    public void TheLaunchVelocityPointsAlongTheArcsStart(float angle, float x, float y, float z)
    {
        _trajectory.angle = angle;
        var v = _trajectory.GetLaunchVelocity();
        Assert.Equal(x, v.X, 1e-3f);
        Assert.Equal(y, v.Y, 1e-3f);
        Assert.Equal(z, v.Z, 1e-3f);
    }

    /// <summary>
    /// The method takes radians, so the test converts. From 2 up at 30 degrees the flight lasts (5
    /// + √(25 + 2 × 9.81 × 2)) / 9.81 = 1.327 s, and at 8.66 ahead per second that is about 11.49.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 9.81f, 0f, 8.8279f)]
    [InlineData(10f, 0f, 9.81f, 5f, 10.0959f)]     // thrown flat from 5 up
    [InlineData(10f, 30f, 9.81f, 2f, 11.4896f)]
    [InlineData(10f, 90f, 9.81f, 0f, 0f)]
    public void TheDistanceIsWhereTheArcComesDownToTheGivenDepth(float speed, float degrees, float gravity, float height, float expected)
        => Assert.Equal(expected, _trajectory.TrajectoryDistance(speed, degrees * MathF.PI / 180f, gravity, height), 1e-3f);

    [Fact]
    public void TheShippedPreviewDrawsItsArcWithDotsFromTheTemplate()
    {
        // A host of its own keeps the constructor's launcher and arc out of the world and log
        // checked here.
        using var host = new HeadlessHost();
        var content = ShippedContent.Folder;
        var loaded = new Platform.Content.ContentLoader(host.World).LoadFiles(
            [Path.Combine(content, "assets", "play.json"), Path.Combine(content, "templates", "trajectory.json")]);
        Assert.True(loaded.Succeeded, string.Join("\n", loaded.Errors));

        var preview = host.World.Instantiate(loaded.Template("TrajectoryPreview")!, Vector3.Zero, Quaternion.Identity, null);
        host.Step();

        var trajectory = preview.GetComponentInChildren<Trajectory>()!;
        Assert.Equal(11, trajectory.lineRenderer!.PositionCount);
        Assert.Equal(11, trajectory.dotsGO.Count);
        Assert.All(trajectory.dotsGO, d => Assert.Same(preview.Transform, d.Transform.Parent));
        // Info entries are allowed; anything of another level fails the test.
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
