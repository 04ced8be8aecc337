/*
 * Checks the camera's conversions between world, viewport and screen space, its rays, its aspect
 * and the choice of the main camera. The host has a portrait window of 540 by 960, and the
 * expected pixel values rest on that size. MakeCamera places a camera in the host's world, and
 * most tests then compare a conversion with its inverse or with plain trigonometry. Screen and
 * viewport points carry the distance in front of the camera in Z, which is what lets a point be
 * turned back into a world position.
 */
namespace Pinfall.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position is set before LookAt, since the turn depends on where the camera stands. The
    /// default tag makes the result a candidate for Camera.Main.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var o = _host.World.CreateObject("Camera");
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -2f, 5f)]
    [InlineData(-7.5f, 4f, 40f)]
    [InlineData(0.25f, 0.1f, 0.5f)]
    public void WorldToScreenAndBackGivesTheSamePoint(float x, float y, float z)
    {
        var camera = MakeCamera(new Vector3(1f, 3f, -6f), new Vector3(0f, 0f, 8f), 55f);
        var world = new Vector3(x, y, z);

        // The whole vector goes back in, Z included; without the depth, a pixel would stand for a
        // line of world points.
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(screen.X, camera.ViewportToScreenPoint(viewport).X, 2);
        Assert.Equal(viewport.Y, camera.ScreenToViewportPoint(screen).Y, 4);
    }

    [Fact]
    public void ScreenOriginIsTheBottomLeftOfTheWindow()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var distance = 10f;
        // The field of view is vertical, so half of 60 degrees gives a half height of about 5.77
        // at distance 10. The width follows from the aspect of 0.5625, about 3.25.
        var halfHeight = distance * MathF.Tan(30f * Mathf.Deg2Rad);
        var halfWidth = halfHeight * 540f / 960f;

        var bottomLeft = camera.WorldToScreenPoint(new Vector3(-halfWidth, -halfHeight, distance));
        var topRight = camera.WorldToScreenPoint(new Vector3(halfWidth, halfHeight, distance));
        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, distance));

        Assert.Equal(0f, bottomLeft.X, 2);
        Assert.Equal(0f, bottomLeft.Y, 2);
        Assert.Equal(540f, topRight.X, 2);
        Assert.Equal(960f, topRight.Y, 2);
        Assert.Equal(new Vector3(270f, 480f, distance), ahead);
    }

    [Fact]
    public void RightIsPlusXAndFartherAlongPlusZLooksSmaller()
    {
        var camera = MakeCamera(new Vector3(0f, 2f, -10f), new Vector3(0f, 0f, 0f));

        var right = camera.WorldToScreenPoint(new Vector3(2f, 0f, 0f));
        var left = camera.WorldToScreenPoint(new Vector3(-2f, 0f, 0f));
        Assert.True(right.X > 270f && left.X < 270f);

        // Measures how many pixels a one-unit bar covers at a given z. From z = -10, the bar at 5
        // is about three times as far away as the one at -5.
        float Width(float z) => camera.WorldToScreenPoint(new Vector3(0.5f, 0f, z)).X - camera.WorldToScreenPoint(new Vector3(-0.5f, 0f, z)).X;
        Assert.True(Width(5f) < Width(-5f));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    [InlineData(0.3f, 0.9f)]
    public void ViewportRayStartsOnTheNearPlaneAndPassesThroughThePoint(float vx, float vy)
    {
        var camera = MakeCamera(new Vector3(2f, 5f, -3f), new Vector3(0f, 0f, 6f), 70f);

        // The Z of 123 must have no effect: the ray still has to start on the near plane.
        var ray = camera.ViewportPointToRay(new Vector3(vx, vy, 123f));

        var near = camera.ViewportToWorldPoint(new Vector3(vx, vy, camera.NearClipPlane));
        Assert.True(Vector3.Distance(near, ray.Origin) < 1e-4f);
        // A point 20 units along the ray must project back to the viewport position the ray was
        // made from.
        var onRay = ray.GetPoint(20f);
        var seen = camera.WorldToViewportPoint(onRay);
        Assert.Equal(vx, seen.X, 4);
        Assert.Equal(vy, seen.Y, 4);
        Assert.Equal(1f, ray.Direction.Length(), 5);
    }

    [Fact]
    public void RayThroughTheMiddleLooksForwardAndThroughTheEdgeAtHalfTheFieldOfView()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(0f, 0f, 1f), 60f);

        Assert.True(Vector3.Distance(Vector3.UnitZ, camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f)).Direction) < 1e-5f);
        // The top edge is half the vertical field of view away from forward, so 30 of the 60
        // degrees, and upwards because viewport Y grows towards the top.
        var top = camera.ViewportPointToRay(new Vector3(0.5f, 1f, 0f)).Direction;
        Assert.Equal(30f, Vec.Angle(Vector3.UnitZ, top), 3);
        Assert.True(top.Y > 0f);
    }

    [Fact]
    public void ScreenRayHitsTheGroundWhereTheGroundPointIsDrawn()
    {
        var camera = MakeCamera(new Vector3(0f, 6f, -8f), new Vector3(0f, 0f, 4f));
        var target = new Vector3(1.5f, 0f, 3f);

        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(screen);
        // The target lies on the plane y = 0, so the ray through its pixel must meet that plane at
        // the target again.
        Assert.True(PlaneExtensions.Through(Vector3.UnitY, Vector3.Zero).Raycast(ray, out var distance));

        Assert.True(Vector3.Distance(target, ray.GetPoint(distance)) < 1e-3f);
    }

    [Fact]
    public void AspectAndPixelSizeFollowTheWindowAndTheViewportRectangle()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(540f / 960f, camera.Aspect, 5);
        Assert.Equal((540, 960), (camera.PixelWidth, camera.PixelHeight));

        _host.World.Screen.Width = 1000;
        _host.World.Screen.Height = 500;
        // The right half of a 1000 by 500 window is a square of 500 pixels starting at x = 500,
        // hence the aspect of 1. Screen point (750, 250) is its centre, since (750 - 500) / 500 is
        // 0.5.
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 1f);

        Assert.Equal(new Rect(500f, 0f, 500f, 500f), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect, 5);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), camera.ScreenToViewportPoint(new Vector3(750f, 250f, 0f)));
        // A value set by hand overrides the computed aspect until ResetAspect is called.
        camera.Aspect = 2f;
        Assert.Equal(2f, camera.Aspect);
        camera.ResetAspect();
        Assert.Equal(1f, camera.Aspect, 5);
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledOneTaggedMainCamera()
    {
        // Made first and enabled, but without the main tag, so it must not be picked.
        var other = MakeCamera(Vector3.Zero, Vector3.UnitZ, tag: "Untagged");
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);

        main.Enabled = false;
        Assert.Null(Camera.Main);
        // Enabled again before the object is switched off, so that the inactive object alone
        // explains the null.
        main.Enabled = true;
        main.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Contains(other, Camera.AllCameras);
    }
}
