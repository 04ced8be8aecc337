/*
 * Checks rotation conventions, parent and child poses, and child lookup against values that can be
 * worked out by hand. Rotations are compared mainly through the vectors they turn or the angle
 * between them, because a quaternion and its negation describe the same rotation. The left-handed
 * convention with +z as forward, pinned by the first test, underlies the positions expected later.
 * Tests about the hierarchy alone use detached objects, while the pose tests create theirs in a
 * headless world.
 */
namespace Pinfall.Platform.Tests.Scene;

public class TransformTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Passes when the points lie closer than the tolerance, since float rotations rarely land on
    /// exact values. A NaN component fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The columns are three Euler angles in degrees, the vector to turn, and the vector expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw 90: forward turns to +x (right)
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch 90: forward turns down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll 90: right turns up
    public void EulerAnglesFollowTheLeftHandedConvention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Rotation.Euler(x, y, z)));

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Rotation.Euler(30f, 40f, 50f);
        // In a quaternion product the right-hand factor acts first, so this reads from right to
        // left as Z, then X, then Y. The stepwise version below confirms the same order without
        // relying on multiplication.
        var manual = Rotation.Euler(0f, 40f, 0f) * Rotation.Euler(30f, 0f, 0f) * Rotation.Euler(0f, 0f, 50f);
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        Near(Vector3.Transform(v, manual), Vector3.Transform(v, q));
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Rotation.Euler(0, 0, 50)), Rotation.Euler(30, 0, 0)), Rotation.Euler(0, 40, 0));
        Near(stepwise, Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 5f, 0f)]
    [InlineData(45f, 270f, 180f)]
    [InlineData(89f, 0f, 10f)]
    public void ToEulerRoundTrips(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // The angles themselves are not compared, since different triples can mean one rotation:
        // 350 and -10 degrees are the same pitch. Only the rotation rebuilt from them has to
        // match.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.01f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void LookRotationTurnsForwardOntoDirectionWithRightFromUpCrossForward()
    {
        var dir = Vector3.Normalize(new Vector3(1f, 0.5f, -2f));
        var q = Rotation.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // The direction is not at right angles to up, so the cross product is shorter than one and
        // must be normalized before it can equal the turned right axis.
        Near(Vec.Normalized(Vector3.Cross(Vector3.UnitY, dir)), Vector3.Transform(Vector3.UnitX, q));
        // A zero vector gives no direction to look in, and the result is then exactly the
        // identity.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void ChildFollowsParentAndConvertsPoints()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is doubled by the scale to (0, 0, 2), turned by the yaw of 90
        // to (2, 0, 0), and moved by (1, 2, 3) to (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Directions are only turned back: the result keeps length 1 even though the parent has
        // scale 2.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformDirection(new Vector3(1, 0, 0)));

        // The child's world position has already been read above, so a stale cached value would
        // show here. With the parent at the origin only the turned and scaled offset remains.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPose(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("P");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 45, 0);
        var obj = host.World.CreateObject("O");
        obj.Transform.Position = new Vector3(1, 1, 1);
        // With true, the local pose is recalculated so the object stays put in the world. With
        // false, the local numbers are kept and the object moves with its new parent. The parent's
        // offset and rotation make the two outcomes differ.
        obj.Transform.SetParent(parent.Transform, worldPositionStays);
        if (worldPositionStays)
            Near(new Vector3(1, 1, 1), obj.Transform.Position);
        else
            Near(new Vector3(1, 1, 1), obj.Transform.LocalPosition);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.DoesNotContain(obj, host.World.Roots);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var root = new SceneObject("R");
        var child = new SceneObject("C");
        child.Transform.SetParent(root.Transform);
        // Accepting this would close a loop between R and C, in which a walk up to the root never
        // ends.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void NormalizingATinyVectorGivesZero()
    {
        // A length of 1e-6 already counts as zero; plain division by the length would have given a
        // unit vector.
        Assert.Equal(Vector3.Zero, Vec.Normalized(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(Vector3.UnitX, Vec.Normalized(new Vector3(3, 0, 0)));
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndex()
    {
        var root = new SceneObject("R");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        Assert.Same(b.Transform, root.Transform.GetChild(1));
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Same(a.Transform, root.Transform.Find("A"));
        Assert.Equal("R/A", a.Path);
    }

    /// <summary>
    /// "Panel 2" is only this table's label for the panel under Right. An empty segment, whether
    /// after a trailing slash or as the whole path, finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Left", "Left")]
    [InlineData("Left/Panel", "Panel")]
    [InlineData("Right/Panel", "Panel 2")]
    [InlineData("Left/Nothing", null)]
    [InlineData("Left/", null)]
    [InlineData("", null)]
    public void FindWalksAPathWithoutAllocating(string path, string? found)
    {
        var root = new SceneObject("Gates");
        var left = new SceneObject("Left");
        var right = new SceneObject("Right");
        var panel = new SceneObject("Panel");
        var panel2 = new SceneObject("Panel 2");
        left.Transform.SetParent(root.Transform);
        right.Transform.SetParent(root.Transform);
        panel.Transform.SetParent(left.Transform);
        panel2.Transform.SetParent(right.Transform);
        // Now both panels bear the same name, and only the parent named in the path can tell them
        // apart.
        panel2.Name = "Panel";
        // A first call outside the measurement keeps one-time costs of first use out of the count.
        root.Transform.Find(path);

        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // result. The expected object is looked up after the measurement because that lookup
        // allocates.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = root.Transform.Find(path);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        var expected = found switch { null => null, "Panel 2" => panel2, _ => new[] { left, panel }.Single(o => o.Name == found) };
        Assert.Same(expected?.Transform, result);
    }
}
