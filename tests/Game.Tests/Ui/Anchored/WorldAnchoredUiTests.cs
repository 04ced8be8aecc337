/*
 * Tests two components that tie the interface to the 3D world: one places a canvas element over a
 * world target, the other makes world-space graphics draw over the scene. Follower tests go
 * through Build, which sets up a screen, camera and target, then move something, step a frame and
 * read the anchored position. Overlay tests build a canvas whose graphics share one material, step
 * so that the overlay is applied, and check which materials were copied. Both kinds work on the
 * scene field, which Build replaces.
 */
namespace Pinfall.Game.Tests.Ui.Anchored;

public sealed class WorldAnchoredUiTests : IDisposable
{
    private UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A screen of 1080×1920 pixels times <paramref name="scale"/>: the canvas scale factor is <paramref name="scale"/>.</summary>
    private (UIScreenFromWorldTarget Follower, Camera Camera, Transform Target) Build(float scale, Vector3 screenOffset = default)
    {
        // The screen size is fixed when the scene is made, so the default scene is thrown away for
        // one of the wanted size. Call this before creating anything else in the scene, or that
        // work is lost.
        _scene.Dispose();
        _scene = new UiScene(new WorldOptions { ScreenWidth = (int)(1080 * scale), ScreenHeight = (int)(1920 * scale) });
        var camObj = _scene.World.CreateObject("Camera");
        camObj.Tag = Camera.MainCameraTag;
        var camera = camObj.AddComponent<Camera>();
        var target = _scene.World.CreateObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        var element = _scene.Child("Marker", _scene.Canvas.SceneObject);
        element.AddComponent<Image>();
        var follower = element.AddComponent<UIScreenFromWorldTarget>();
        follower.target = target;
        follower.screenOffset = screenOffset;
        // The follower places itself during a frame, so one step is needed before its position
        // means anything. The assertion after it confirms the canvas scale that the expected
        // numbers rest on.
        _scene.Step();
        Assert.Equal(scale, _scene.Canvas.ScaleFactor, 4);
        return (follower, camera, target);
    }

    /// <summary>
    /// Depth 10 is the distance at which Build puts the target, so a point made here differs from
    /// it only across the screen.
    /// </summary>
    private static Vector3 WorldAtScreen(Camera camera, float x, float y)
        => camera.ScreenToWorldPoint(new Vector3(x, y, 10f));

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(1f, 30f, -12f)]
    [InlineData(2f, 30f, -12f)]
    [InlineData(0.5f, -5f, 7f)]
    public void ATargetInTheMiddleOfTheScreenGivesTheScreenOffsetWhateverTheScale(float scale, float offsetX, float offsetY)
    {
        // The z of 99 is there to be ignored: just x and y of the offset may reach the anchored
        // position.
        var (follower, _, _) = Build(scale, new Vector3(offsetX, offsetY, 99f));
        var placed = follower.rect!.AnchoredPosition;
        Assert.Equal(offsetX, placed.X, 3);
        Assert.Equal(offsetY, placed.Y, 3);
    }

    [Theory]
    [InlineData(2f, 200f, 0f, 100f, 0f)]
    [InlineData(2f, -120f, 300f, -60f, 150f)]
    [InlineData(1f, 200f, 0f, 200f, 0f)]
    public void PixelsFromTheMiddleAreDividedByTheCanvasScale(float scale, float dx, float dy, float expectedX, float expectedY)
    {
        var (follower, camera, target) = Build(scale);
        // At scale 2, a target 200 pixels right of the middle must land at 200 / 2 = 100 canvas
        // units; at scale 1 the same 200 pixels stay 200.
        target.Position = WorldAtScreen(camera, camera.PixelWidth * 0.5f + dx, camera.PixelHeight * 0.5f + dy);
        _scene.Step();
        var placed = follower.rect!.AnchoredPosition;
        Assert.Equal(expectedX, placed.X, 2);
        Assert.Equal(expectedY, placed.Y, 2);
    }

    [Fact]
    public void TheWorldOffsetMovesThePointBeforeProjectionAndTheTargetCanBeChangedOrCleared()
    {
        var (follower, camera, target) = Build(1f);
        var right = WorldAtScreen(camera, camera.PixelWidth * 0.5f + 100f, camera.PixelHeight * 0.5f);
        // Target plus offset now equals the point 100 pixels right of the middle, although the
        // target itself has not moved.
        follower.worldOffset = right - target.Position;
        _scene.Step();
        Assert.Equal(100f, follower.rect!.AnchoredPosition.X, 2);

        var other = _scene.World.CreateObject("Other");
        // The world offset is still in force and is added again, so it is subtracted here to make
        // the sum land 50 pixels left of the middle.
        other.Transform.Position = WorldAtScreen(camera, camera.PixelWidth * 0.5f - 50f, camera.PixelHeight * 0.5f) - follower.worldOffset;
        follower.SetTargetObject(other);
        _scene.Step();
        Assert.Equal(-50f, follower.rect.AnchoredPosition.X, 2);

        follower.SetTargetTransform(null);
        // With the target cleared, moving the old one must change nothing: the element stays at
        // its last place instead of jumping to a default.
        other.Transform.Position += new Vector3(1f, 1f, 0f);
        _scene.Step();
        Assert.Equal(-50f, follower.rect.AnchoredPosition.X, 2);
    }

    private (WorldSpaceOverlayUI Overlay, Image First, Image Second, TextLabel Label, Material Shared) Overlay()
    {
        var shared = new Material { Name = "WorldUi" };
        var root = UiScene.Detached("WorldCanvas");
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var first = Add<Image>(root, "First");
        var second = Add<Image>(root, "Second");
        var label = Add<TextLabel>(root, "Label");
        first.Material = shared;
        second.Material = shared;
        label.Material = shared;
        var overlay = root.AddComponent<WorldSpaceOverlayUI>();
        // The tree joins the world last, so the overlay finds the graphics and their materials
        // already in place when it first runs.
        _scene.World.Add(root);
        return (overlay, first, second, label, shared);
    }

    private static T Add<T>(SceneObject parent, string name) where T : Component, new()
    {
        var child = new SceneObject(name);
        var component = child.AddComponent<T>();
        child.Transform.SetParent(parent.Transform);
        return component;
    }

    [Fact]
    public void GraphicsSharingAMaterialShareOneCopyThatDrawsOverTheScene()
    {
        var (_, first, second, label, shared) = Overlay();
        _scene.Step();
        Assert.NotSame(shared, first.Material);
        Assert.Same(first.Material, second.Material);
        // The comparison is written to the copy. The shared material still reads 0, so other users
        // of it are not affected, and the text label is left on the shared one.
        Assert.Equal((int)CompareFunction.Always, first.Material!.GetInt(WorldSpaceOverlayUI.shaderTestMode));
        Assert.Equal(0, shared.GetInt(WorldSpaceOverlayUI.shaderTestMode));
        Assert.Same(shared, label.Material);
    }

    [Fact]
    public void AGraphicWithoutItsOwnMaterialGetsACopyOfTheSharedUserInterfaceMaterial()
    {
        var (overlay, first, second, _, _) = Overlay();
        second.Material = null;
        // Set before the first step, because that step applies the comparison.
        overlay.desiredUIComparison = CompareFunction.LessEqual;
        _scene.Step();
        Assert.NotNull(second.Material);
        Assert.NotSame(Graphic.DefaultMaterial, second.Material);
        Assert.NotSame(first.Material, second.Material);
        Assert.Equal((int)CompareFunction.LessEqual, second.Material!.GetInt(WorldSpaceOverlayUI.shaderTestMode));
        // The default material serves other graphics too, so its own depth test must survive the
        // change made to the copy.
        Assert.True(Graphic.DefaultMaterial.DepthTest);
    }

    [Fact]
    public void ApplyingAgainCopiesTheCopies()
    {
        var (overlay, first, second, _, _) = Overlay();
        _scene.Step();
        var copy = first.Material;
        // A second call does not keep its earlier copies but copies them afresh. Graphics that
        // shared a material before the call still share one after it.
        overlay.ApplyOverlayMode();
        Assert.NotSame(copy, first.Material);
        Assert.Same(first.Material, second.Material);
    }
}
