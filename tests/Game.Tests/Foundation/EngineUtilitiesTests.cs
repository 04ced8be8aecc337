/*
 * Pins down the exact results of the EngineUtilities helpers and extension methods: comparisons at
 * their limits, geometry, random draws, names, hierarchy walks, component copying, preferences and
 * number formatting. Pure functions are called directly, while the others work on objects that
 * Make creates in the test's own world. The random tests rely on that world being created with
 * Seed: they draw from a second source with the same seed and expect equal values, so one extra or
 * missing draw shows up as a mismatch.
 */
using System.Text;

namespace Pinfall.Game.Tests.Foundation;

public sealed class EngineUtilitiesTests : IDisposable
{
    /// <summary>
    /// The random tests create their own source from this same seed to predict what the world's
    /// generator will give.
    /// </summary>
    private const int Seed = 1234;
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = Seed });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a parent the object becomes a root. The tag is set after creation and defaults to
    /// "Untagged", so it never matches a tag search by accident.
    /// </summary>
    private SceneObject Make(string name, SceneObject? parent = null, string tag = "Untagged")
    {
        var o = _host.World.CreateObject(name, parent?.Transform);
        o.Tag = tag;
        return o;
    }

    // ---------------------------------------------------------------- strict and inclusive comparisons

    public static TheoryData<string, bool> Boundaries => new()
    {
        { "V3Equal 0.003 apart", EngineUtilities.V3Equal(Vector3.Zero, new Vector3(0.003f, 0f, 0f)) },
        { "V3Equal 0.004 apart", !EngineUtilities.V3Equal(Vector3.Zero, new Vector3(0.004f, 0f, 0f)) },
        { "V3Equal tolerance is not squared", EngineUtilities.V3Equal(Vector3.Zero, new Vector3(0.5f, 0f, 0f), 0.26f) },
        { "V3Equal at exactly the tolerance", !EngineUtilities.V3Equal(Vector3.Zero, new Vector3(0.5f, 0f, 0f), 0.25f) },
        { "RoughlyEqual at the default threshold", !EngineUtilities.RoughlyEqual(0f, 0.001f) },
        { "RoughlyEqual just inside", EngineUtilities.RoughlyEqual(0f, 0.0009f) },
        { "Contains the own corner", !new Rect(0, 0, 10, 10).Contains(Vector2.Zero, 0f) },
        { "Contains a point inside", new Rect(0, 0, 10, 10).Contains(new Vector2(5, 5), 0f) },
        { "Contains 0.5 inside the left edge with e 1", !new Rect(0, 0, 10, 10).Contains(new Vector2(0.5f, 5f), 1f) },
        { "Contains 1.5 inside the left edge with e 1", new Rect(0, 0, 10, 10).Contains(new Vector2(1.5f, 5f), 1f) },
        { "Contains with negative e grows", new Rect(0, 0, 10, 10).Contains(new Vector2(-0.5f, 5f), -1f) },
        { "Clamp2 grows with e", new Rect(0, 0, 10, 10).Clamp2(new Vector2(-5f, 15f), 1f) == new Vector2(-1f, 11f) },
        { "Clamp2 keeps the edge itself", new Rect(0, 0, 10, 10).Clamp2(new Vector2(0f, 10f)) == new Vector2(0f, 10f) },
        { "Clamp3 keeps z", new Rect(0, 0, 10, 10).Clamp3(new Vector3(20f, -3f, 7f)) == new Vector3(10f, 0f, 7f) },
        { "Extend grows every side", new Rect(1, 2, 3, 4).Extend(1f) == new Rect(0, 1, 5, 6) },
        { "ContainsLayer 33 tests layer 1", new LayerMask(0b10).ContainsLayer(33) },
        { "ContainsLayer 32 tests layer 0", !new LayerMask(0b10).ContainsLayer(32) },
        { "ContainsLayer 31 on the sign bit", new LayerMask(int.MinValue).ContainsLayer(31) },
        { "LayerMaskToInt layer 8", EngineUtilities.LayerMaskToInt(256) == 8 },
        { "LayerMaskToInt layer 31", EngineUtilities.LayerMaskToInt(int.MinValue) == 31 },
        { "LayerMaskToInt layer 0", EngineUtilities.LayerMaskToInt(1) == 0 },
        { "Remap extrapolates", 15f.Remap(0f, 10f, 0f, 100f) == 150f },
        { "Remap over an empty range is not finite", !float.IsFinite(1f.Remap(2f, 2f, 0f, 1f)) },
        { "HasElements of null", !EngineUtilities.HasElements(null) },
        { "HasElements of an empty array", !Array.Empty<int>().HasElements() },
    };

    /// <summary>
    /// The rows hold finished results, negated where the helper should say no, so each must be true
    /// and the label tells which one failed. V3Equal compares the squared distance strictly with
    /// the unsquared tolerance: points 0.5 apart have 0.25, which is below 0.26 but not below 0.25.
    /// A positive margin shrinks the rectangle in Contains but grows it in Clamp2. Layer numbers
    /// wrap at 32, as C# shifts of an int do, so 33 tests layer 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boundaries))]
    public void ComparisonsAreStrictOrInclusiveAsDocumented(string which, bool holds) => Assert.True(holds, which);

    /// <summary>
    /// From (x, y) the order is right, up, left: with width 3 and height 4 that is (1, 2), (4, 2),
    /// (4, 6), (1, 6). Code that joins neighbours into edges depends on it.
    /// </summary>
    [Fact]
    public void RectangleCornersGoRoundFromTheBottomLeft()
        => Assert.Equal([new(1, 2), new(4, 2), new(4, 6), new(1, 6)], new Rect(1, 2, 3, 4).GetCornerPoints());

    // ---------------------------------------------------------------- the axis a factor comes from

    [Theory]
    [InlineData(2f, 1f, 1f, 4f, 3f, 3f, 2f)]
    [InlineData(1f, 5f, 5f, 3f, 1f, 1f, 3f)]
    [InlineData(4f, 1f, 1f, 2f, 8f, 8f, 0.5f)]
    public void ScaleAroundTakesItsFactorFromXAlone(float sx, float sy, float sz, float nx, float ny, float nz, float factor)
    {
        var t = Make("Scaled").Transform;
        t.LocalScale = new Vector3(sx, sy, sz);
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        var pivot = new Vector3(1f, 0f, -1f);
        EngineUtilities.ScaleAround(t, pivot, new Vector3(nx, ny, nz));
        Assert.Equal(new Vector3(nx, ny, nz), t.LocalScale);
        // The factor is new x scale / old x scale, whatever y and z do. In the first case it is 4
        // / 2 = 2, and the offset (0, 2, 4) from the pivot doubles to give (1, 4, 7).
        AssertClose(pivot + (new Vector3(1f, 2f, 3f) - pivot) * factor, t.LocalPosition);
    }

    /// <summary>
    /// An old x scale of zero would mean dividing by zero. The position is then left alone, but the
    /// new scale is still applied.
    /// </summary>
    [Fact]
    public void ScaleAroundFromAZeroXScaleKeepsThePosition()
    {
        var t = Make("Flat").Transform;
        t.LocalScale = new Vector3(0f, 1f, 1f);
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        EngineUtilities.ScaleAround(t, Vector3.Zero, Vector3.One);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.LocalPosition);
    }

    [Fact]
    public void CapsuleDataScalesRadiusByXAndHeightByY()
    {
        var o = Make("Walker");
        o.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        var controller = o.AddComponent<CharacterController>();
        controller.Radius = 0.5f;
        controller.Height = 2f;
        controller.Center = new Vector3(1f, 1f, 1f);
        // The radius follows the x scale, 0.5 × 2 = 1, and the height the y scale, 2 × 3 = 6. The
        // z scale of 4 moves only the centre and leaves the radius as it is.
        EngineUtilities.GetCapsuleCastData(controller, new Vector3(10f, 0f, 0f), out var p1, out var p2, out var radius);
        Assert.Equal(1f, radius);
        // Centre (12, 3, 4); the sphere centres lie (3 × 2 − 2 × 1) / 2 = 2 below and above it.
        Assert.Equal(new Vector3(12f, 1f, 4f), p1);
        Assert.Equal(new Vector3(12f, 5f, 4f), p2);
    }

    [Fact]
    public void LossyScaleDividesOutTheParentsPerAxis()
    {
        var parent = Make("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 4f, 8f);
        var child = Make("Child", parent);
        child.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        // Only y is given. Under a parent scaled by 4, a world scale of 1 needs a local 1 / 4 =
        // 0.25, while x and z keep their world scales of 6 and 24.
        child.Transform.SetLossyScale(y: 1f);
        AssertClose(new Vector3(6f, 1f, 24f), child.Transform.LossyScale);
        AssertClose(new Vector3(3f, 0.25f, 3f), child.Transform.LocalScale);
    }

    [Fact]
    public void LossyScaleUnderAFlatParentKeepsThatAxis()
    {
        var parent = Make("Flat parent");
        parent.Transform.LocalScale = new Vector3(0f, 2f, 1f);
        var child = Make("Child", parent);
        child.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        child.Transform.SetLossyScale(5f, 4f, 5f);
        // No local x can give a world scale of 5 under a parent scale of zero, so x stays 3
        // instead of becoming infinite. The other axes are still set: 4 / 2 = 2 and 5 / 1 = 5.
        Assert.Equal(new Vector3(3f, 2f, 5f), child.Transform.LocalScale);
    }

    /// <summary>
    /// The height at distance 10 with 60 degrees is 2 × tan 30° × 10 = 11.547. An aspect of 0 falls
    /// back to the camera's 0.5, while any other value here replaces it.
    /// </summary>
    [Theory]
    [InlineData(60f, 10f, 0f, 11.547f * 0.5f)]
    [InlineData(60f, 10f, 2f, 11.547f * 2f)]
    [InlineData(90f, 1f, 1f, 2f)]
    public void ViewportSizeUsesTheCamerasAspectWhenGivenZero(float fov, float distance, float aspect, float expectedWidth)
    {
        var camera = Make("Camera").AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Aspect = 0.5f;
        var size = EngineUtilities.CalculateViewportWorldSizeAtDistance(camera, distance, aspect);
        // This comparison has no tolerance, so the expected value repeats the float calculation
        // with the degree-to-radian factor written out; a different order of operations could fail
        // in the last digit.
        Assert.Equal(2f * MathF.Tan(fov * 0.5f * 0.017453292f) * distance, size.Y);
        Assert.Equal(expectedWidth, size.X, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, -540f, 0f)]
    [InlineData(0f, 1f, 0f, 960f)]
    public void WorldPointsLandOnTheOverlayCanvasWhereTheCameraShowsThem(float viewportX, float viewportY, float localX, float localY)
    {
        var camera = Make("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var canvasObject = Make("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // A point on the edge of the view, 10 in front of the camera: viewport -1…1 maps onto the canvas's half-size.
        var tan = MathF.Tan(30f * Mathf.Deg2Rad);
        // The half width uses the aspect the camera really has, so the test does not depend on a
        // fixed value for it. The result is measured from the canvas centre: the left edge lands
        // at -540 and the top at 960.
        var world = new Vector3(viewportX * 10f * tan * camera.Aspect, viewportY * 10f * tan, 10f);
        var local = EngineUtilities.WorldToCanvasPosition(canvas, canvas.RectTransform, camera, world);
        Assert.Equal(localX, local.X, 0.5f);
        Assert.Equal(localY, local.Y, 0.5f);
    }

    [Fact]
    public void ColliderBoundsCombineIntoOneEnclosingBox()
    {
        var a = Make("A").AddComponent<BoxCollider>();
        var b = Make("B");
        b.Transform.Position = new Vector3(4f, 0f, 0f);
        var box = b.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        var bounds = EngineUtilities.CombineColliderBounds([a, box]);
        // The first box spans -0.5 to 0.5 on each axis, the second 3 to 5 on x and -1 to 1 on y
        // and z. The union takes the lowest and highest value axis by axis, so the corners come
        // from different boxes.
        Assert.Equal(new Vector3(-0.5f, -1f, -1f), bounds.Min);
        Assert.Equal(new Vector3(5f, 1f, 1f), bounds.Max);
        Assert.Equal(a.Bounds, EngineUtilities.CombineColliderBounds([a]));
    }

    [Fact]
    public void LaunchSpeedFollowsTheFormulaAndGoesNonFiniteWhenUnreachable()
    {
        // 45 degrees on flat ground: v² = g × d.
        Assert.Equal(MathF.Sqrt(9.81f * 10f), EngineUtilities.CalculateLaunchSpeed(10f, 0f, 9.81f, MathF.PI / 4f), 0.001f);
        // A shot that cannot succeed comes back as NaN and not as an exception, so a caller has to
        // test the result before using it.
        Assert.True(float.IsNaN(EngineUtilities.CalculateLaunchSpeed(1f, -10f, 9.81f, MathF.PI / 4f)));
    }

    [Theory]
    [InlineData(30f, 10f, 10f)]
    [InlineData(30f, 40f, 30f)]
    [InlineData(-50f, 20f, -20f)]
    [InlineData(0f, 0f, 0f)]
    public void ClampRotationLimitsEachAxis(float angle, float bound, float expected)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var q = Quaternion.CreateFromAxisAngle(axis, angle * Mathf.Deg2Rad);
            // The tested axis gets the bound and the other two get 180 degrees, which leaves them
            // free. The bound works in both directions: -50 with a bound of 20 becomes -20.
            var clamped = EngineUtilities.ClampRotation(q, axis * bound + (Vector3.One - axis) * 180f);
            var want = Quaternion.CreateFromAxisAngle(axis, expected * Mathf.Deg2Rad);
            // A quaternion and its negative are the same rotation, so the absolute value of the
            // dot product is compared, which is 1 for equal rotations.
            Assert.True(MathF.Abs(Quaternion.Dot(want, clamped)) > 0.99999f, $"{axis}: {clamped} instead of {want}");
        }
    }

    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(0f, 2f, 90f, -2f, 0f)]
    public void RotationsAreCounterClockwiseForPositiveAngles(float x, float y, float degrees, float ex, float ey)
    {
        var v = new Vector2(x, y).RotateDeg(degrees);
        Assert.Equal(ex, v.X, 1e-5f);
        Assert.Equal(ey, v.Y, 1e-5f);
        // Goes from angle to vector and back. The angle is signed, with -90 returned as -90 and
        // not 270, and the z of 9 must have no influence.
        Assert.Equal(degrees, new Vector3(EngineUtilities.CreateVector2AngleDeg(degrees), 9f).GetAngleDeg(), 1e-3f);
    }

    [Fact]
    public void ChangeHelpersReplaceOnlyTheGivenComponents()
    {
        Assert.Equal(new Vector2(1f, 9f), new Vector2(1f, 2f).Change2(y: 9f));
        Assert.Equal(new Vector3(9f, 2f, 8f), new Vector3(1f, 2f, 3f).Change3(x: 9f, z: 8f));
        Assert.Equal(new Vector4(1f, 2f, 3f, 9f), new Vector4(1f, 2f, 3f, 4f).Change4(w: 9f));
        Assert.Equal(new Color(0.1f, 0.5f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 0.4f).Change(g: 0.5f));
        // Zero is a value like any other here: it must be written, not taken to mean that the
        // component was left out.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), new Color(0.1f, 0.2f, 0.3f).ChangeAlpha(0f));
        Assert.Equal(new Vector2(1f, 3f), new Vector3(1f, 2f, 3f).XZ());
    }

    // ---------------------------------------------------------------- random draws in order

    [Fact]
    public void RandomPositionDrawsXThenYFromTheGrownRectangle()
    {
        var expected = new RandomSource(Seed);
        // The margin of 1 widens x from 0…4 to -1…5 and y from 10…12 to 9…13. Since x is drawn
        // first, swapping the draws would change both values.
        var p = new Rect(0, 10, 4, 2).RandomPosition(1f);
        Assert.Equal(expected.Range(-1f, 5f), p.X);
        Assert.Equal(expected.Range(9f, 13f), p.Y);
    }

    [Fact]
    public void RandomSubRectDrawsTheCentreXThenYAndNeverOutgrowsTheRectangle()
    {
        var expected = new RandomSource(Seed);
        // The requested height of 100 is cut to the rectangle's 4, which leaves y = 2 as the only
        // possible centre. The width of 2 lets the centre x run from 1 to 9, half a width from
        // either side.
        var r = new Rect(0, 0, 10, 4).RandomSubRect(2f, 100f);
        var cx = expected.Range(1f, 9f);
        var cy = expected.Range(2f, 2f);
        Assert.Equal(new Rect(cx - 1f, cy - 2f, 2f, 4f), r);
    }

    [Fact]
    public void RandomPropertiesEachTakeOneDrawInOrder()
    {
        var expected = new RandomSource(Seed);
        var circle = EngineUtilities.RandomOnUnitCircle;
        // The upper limit is a full turn in radians, so one draw fixes the whole point on the
        // circle.
        var a = expected.Range(0f, 6.2831855f);
        Assert.Equal(new Vector2(MathF.Cos(a), MathF.Sin(a)), circle);
        Assert.Equal(expected.Value < 0.5f ? -1f : 1f, EngineUtilities.RandomSign);
        Assert.Equal(expected.Value < 0.5f, EngineUtilities.RandomBool);
        // Comparing one more raw draw shows that both generators are still in step, so no property
        // above took an extra number.
        Assert.Equal(expected.Value, Random.Value);
    }

    [Fact]
    public void RandomElementDrawsOnlyWhenThereIsAChoice()
    {
        var expected = new RandomSource(Seed);
        // A single element, an empty array and null leave nothing to choose, so they must not
        // touch the generator. A draw wasted here would shift the choice among three below and the
        // last comparison.
        Assert.Equal("only", new[] { "only" }.RandomElement());
        Assert.Null(Array.Empty<string>().RandomElement());
        Assert.Null(((string[]?)null).RandomElement());
        var three = new[] { "a", "b", "c" };
        Assert.Equal(three[expected.Range(0, 3)], three.RandomElement());
        Assert.Equal(expected.Value, Random.Value);
    }

    // ---------------------------------------------------------------- names

    [Theory]
    [InlineData("Ball(Clone)", "Ball")]
    [InlineData("Ball(Clone)(Clone)", "Ball")]
    [InlineData("Ball (clone)", "Ball (clone)")]
    [InlineData("Ball", "Ball")]
    [InlineData("(Clone)", "")]
    [InlineData("Pin 3(Clone) left", "Pin 3")]
    public void CloneSuffixIsCutAtItsFirstExactOccurrence(string name, string expected)
    {
        // The name is cut from the first "(Clone)" to its end, so "Pin 3(Clone) left" loses "
        // left" as well. Case counts, and a name that is nothing but the suffix becomes empty.
        var o = Make(name);
        Assert.Equal(expected, EngineUtilities.GetNameWithoutClone(o));
        // Getting the short name must not rename the object; only StripCloneFromName does that.
        Assert.Equal(name, o.Name);
        EngineUtilities.StripCloneFromName(o);
        Assert.Equal(expected, o.Name);
    }

    [Fact]
    public void InstantiatedCopiesLoseTheirCloneSuffix()
    {
        // Here the suffix comes from Instantiate itself, which ties the helper to the text the
        // engine really appends.
        var copy = EngineObject.Instantiate(Make("Ball"));
        Assert.Equal("Ball(Clone)", copy.Name);
        Assert.Equal("Ball", EngineUtilities.GetNameWithoutClone(copy));
    }

    // ---------------------------------------------------------------- hierarchy

    [Fact]
    public void TagSearchesWalkTheHierarchyInTheDocumentedOrder()
    {
        var root = Make("Root", tag: "Pin");
        var a = Make("A", root, "Pin");
        var a1 = Make("A1", a, "Pin");
        var b = Make("B", root);
        var b1 = Make("B1", b, "Pin");
        b1.SetActive(false);
        var b1x = Make("B1x", b1, "Pin");

        // The walk goes depth first, includes the starting object and enters inactive ones. B has
        // no tag of its own, yet its children are still searched. Tags are case sensitive, as the
        // next line checks.
        Assert.Equal([a, a1, b1, b1x], EngineUtilities.FindObjectsWithTag(root.Transform, "Pin"));
        Assert.Empty(EngineUtilities.FindObjectsWithTag(root.Transform, "pin"));
        // The search starts at the parent of the object passed in: A carries the tag itself, but
        // the answer is Root. For the same reason the root finds nothing.
        Assert.Same(root, EngineUtilities.FindParentWithTag(a1.Transform.Parent!.SceneObject, "Pin"));
        Assert.Same(a, EngineUtilities.FindParentWithTag(a1, "Pin"));
        Assert.Null(EngineUtilities.FindParentWithTag(root, "Pin"));
        Assert.Same(b1, EngineUtilities.FindParentWithTag(b1x, "Pin"));
    }

    [Fact]
    public void LayersReachOnlyActiveDescendants()
    {
        var root = Make("Root");
        var on = Make("On", root);
        var off = Make("Off", root);
        var under = Make("Under", off);
        off.SetActive(false);
        EngineUtilities.AssignLayerToHierarchy(root, 9);
        // Under is switched on itself but sits below an inactive object. The walk stops at Off, so
        // both keep layer 0.
        Assert.Equal([9, 9, 0, 0], new[] { root, on, off, under }.Select(o => o.Layer));

        // With the root inactive nothing is assigned, not even to the root, which keeps 9 from the
        // call before.
        root.SetActive(false);
        EngineUtilities.AssignLayerToHierarchy(root, 3);
        Assert.Equal(9, root.Layer);
    }

    [Fact]
    public void ChildHelpersActOnDirectChildrenOnly()
    {
        var root = Make("Root");
        var a = Make("A", root);
        var a1 = Make("A1", a);
        var b = Make("B", root);

        // The helper returns the transform it was given, so calls can be chained.
        Assert.Same(root.Transform, root.Transform.DisableAllChildren());
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // ActiveSelf is the object's own switch. The grandchild's stays on, although its parent is
        // now off.
        Assert.True(a1.ActiveSelf);

        root.Transform.DestroyAllChildren();
        // Destruction is queued, so the children are still usable until the next step has run.
        Assert.False(a.IsDestroyed);
        _host.Step();
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void PositionHelpersKeepTheComponentsNotGiven()
    {
        var parent = Make("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var t = Make("Child", parent).Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);

        // This sets the world position: the child stood at (11, 2, 3), and only y changes. With
        // the parent at y = 0, the local y becomes 5 too, which the local check below relies on.
        t.SetPosition(y: 5f);
        Assert.Equal(new Vector3(11f, 5f, 3f), t.Position);
        t.SetLocalPosition(x: 0f);
        Assert.Equal(new Vector3(0f, 5f, 3f), t.LocalPosition);
        t.SetLocalScale(z: 2f);
        Assert.Equal(new Vector3(1f, 1f, 2f), t.LocalScale);
        t.SetLocalEulerAngles(y: 90f);
        AssertClose(new Vector3(0f, 90f, 0f), t.LocalEulerAngles);
        parent.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        t.SetEulerAngles(x: 10f);
        // The parent's yaw of 30 adds to the local 90, so the world yaw is 120 and must survive
        // when only x is set.
        AssertClose(new Vector3(10f, 120f, 0f), t.EulerAngles);

        var source = Make("Source").Transform;
        source.Position = new Vector3(4f, 4f, 4f);
        source.Rotation = Rotation.Euler(0f, 30f, 0f);
        // The child hangs under a moved and turned parent, so copying local values would put it in
        // the wrong place; the world position and rotation must match.
        t.CopyPositionAndRotatationFrom(source);
        AssertClose(source.Position, t.Position);
        Assert.True(Rotation.Angle(source.Rotation, t.Rotation) < 0.01f);
    }

    // ---------------------------------------------------------------- components

    public interface IProbe;

    /// <summary>
    /// Offers the copying helper three kinds of state: a public field, a private field behind a
    /// property, and a property whose getter throws.
    /// </summary>
    public sealed class Probe : Component, IProbe
    {
        public int count;
        private string _secret = "";

        public string Secret
        {
            get => _secret;
            set => _secret = value;
        }

        /// <summary>
        /// The getter throws on purpose while the setter exists, so the copier will try the
        /// property and has to carry on after the failure.
        /// </summary>
        public int Broken
        {
            get => throw new InvalidOperationException("no");
            set { }
        }
    }

    public sealed class OtherProbe : Component, IProbe;

    [Fact]
    public void CopyOfCopiesDeclaredStateAndSkipsFailingProperties()
    {
        var source = Make("Source").AddComponent<Probe>();
        source.count = 7;
        source.Secret = "s";
        var target = Make("Target");
        // Adds a new component of the source's type to the target and copies the state into it. It
        // belongs to the target, not to the source's object.
        var copy = target.AddComponent(source);
        Assert.NotNull(copy);
        Assert.NotSame(source, copy);
        Assert.Equal(7, copy.count);
        Assert.Equal("s", copy.Secret);
        Assert.Same(target, copy.SceneObject);

        var other = target.AddComponent<OtherProbe>();
        // Both types derive from Component, but copying between two different ones must give null
        // instead of a partial copy.
        Assert.Null(other.GetCopyOf<Component>(source));
    }

    [Fact]
    public void InterfaceAndItemSearchesListActiveObjectsInOrder()
    {
        var r1 = Make("R1");
        var p1 = r1.AddComponent<Probe>();
        var c = Make("C", r1);
        var p2 = c.AddComponent<OtherProbe>();
        var hidden = Make("Hidden", r1);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var r2 = Make("R2");
        var p3 = r2.AddComponent<Probe>();

        // Parents come before their children and roots in the order they were made. The probe on
        // the hidden object is left out.
        Assert.Equal([p1, p2, p3], EngineUtilities.FindInterfaces<IProbe>());
        // Looks only at the transforms in the list: the null entry is skipped, and so is C, which
        // has an OtherProbe but no Probe.
        Assert.Equal([p1, p3], EngineUtilities.GetItemsAsT<Probe>([r1.Transform, c.Transform, null, r2.Transform]));
    }

    // ---------------------------------------------------------------- preferences and numbers

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void PrefsBoolIsTrueOnlyForOne(int? stored, bool defaultValue, bool expected)
    {
        // A null case leaves the key unset, so the default decides. Once something is stored the
        // default no longer counts: 0 gives false even with a default of true, and so does 2.
        if (stored is { } v)
            Preferences.SetInt("flag", v);
        Assert.Equal(expected, EngineUtilities.PrefsGetBool("flag", defaultValue));
    }

    [Fact]
    public void PrefsSetBoolStoresOneOrZero()
    {
        EngineUtilities.PrefsSetBool("on", true);
        EngineUtilities.PrefsSetBool("off", false);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal((1, 0), (Preferences.GetInt("on", -1), Preferences.GetInt("off", -1)));
    }

    /// <summary>
    /// The smallest int has no positive counterpart, so simply negating it before taking digits
    /// would overflow. The 1000 case checks that zeros inside and at the end are kept.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(-45, "-45")]
    [InlineData(1000, "1000")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void AppendNonAllocWritesTheDecimalForm(int value, string expected)
    {
        // Starts with some text already in the builder, so the digits must be added after it and
        // must not replace or reorder it.
        var s = new StringBuilder("x");
        s.AppendNonAlloc(value);
        Assert.Equal("x" + expected, s.ToString());
    }

    /// <summary>
    /// Allows a distance of 0.001 for values that went through divisions or rotations; results that
    /// should be exact are compared with Assert.Equal instead.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} instead of {expected}");
}
