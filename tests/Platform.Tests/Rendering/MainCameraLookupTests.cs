/*
 * Checks that Camera.Main already gives the right camera inside Awake and OnEnable, even when the
 * camera's object comes later than the object asking. MainCameraReader records what it sees in
 * those hooks. One test loads JSON scenes with the objects in different orders, the other builds a
 * tree in code, and both compare the recorded cameras afterwards. Cameras that are disabled,
 * inactive or untagged must not be chosen.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Rendering;

/// <summary>Reads the main camera in its creation hook, as strokes and camera behaviours do.</summary>
public sealed class MainCameraReader : Component
{
    /// <summary>
    /// Null after loading means that the lookup found no camera at the time of the hook.
    /// </summary>
    public Camera? seenInAwake;
    public Camera? seenInOnEnable;

    protected internal override void Awake() => seenInAwake = Camera.Main;

    protected internal override void OnEnable() => seenInOnEnable = Camera.Main;
}

public class MainCameraLookupTests
{
    /// <summary>
    /// Object fragments that Orders splices into whole scene documents. The two that must be passed
    /// over despite their tag are both named Off, so a wrong pick shows in the compared name.
    /// </summary>
    private const string CameraObject = """{"name": "Camera", "tag": "MainCamera", "components": [{"type": "Camera"}]}""";
    private const string DisabledCamera = """{"name": "Off", "tag": "MainCamera", "components": [{"type": "Camera", "enabled": false}]}""";
    private const string InactiveCamera = """{"name": "Off", "tag": "MainCamera", "active": false, "components": [{"type": "Camera"}]}""";
    private const string UntaggedCamera = """{"name": "Side", "components": [{"type": "Camera"}]}""";
    private const string Reader = """{"name": "Reader", "components": [{"type": "MainCameraReader"}]}""";

    /// <summary>
    /// Each row is a scene document and the name of the expected camera, or null where no camera
    /// qualifies. With the $$ prefix single braces stay JSON and only double braces insert a
    /// fragment.
    /// </summary>
    public static TheoryData<string, string?> Orders => new()
    {
        // the reader's root before the camera's root
        { $$"""{"objects": [{{Reader}}, {{CameraObject}}]}""", "Camera" },
        // the camera after the reader inside one tree
        { $$"""{"objects": [{"name": "Rig", "children": [{{Reader}}, {{CameraObject}}]}]}""", "Camera" },
        // the camera first
        { $$"""{"objects": [{{CameraObject}}, {{Reader}}]}""", "Camera" },
        // cameras that will not be enabled, or are not tagged, are passed over
        { $$"""{"objects": [{{Reader}}, {{DisabledCamera}}, {{InactiveCamera}}, {{UntaggedCamera}}, {{CameraObject}}]}""", "Camera" },
        { $$"""{"objects": [{{Reader}}, {{DisabledCamera}}, {{UntaggedCamera}}]}""", null },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void CreationHooksFindTheMainCameraWhateverTheLoadOrder(string document, string? expected)
    {
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).LoadText("scene.json", document);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));

        var reader = host.World.FindObjectOfType<MainCameraReader>()!;
        // The null-conditional chain turns a missing camera into a null name, so the row without a
        // usable camera goes through the same asserts.
        Assert.Equal(expected, reader.seenInAwake?.SceneObject.Name);
        Assert.Equal(expected, reader.seenInOnEnable?.SceneObject.Name);
        Assert.Equal(expected, Camera.Main?.SceneObject.Name);
    }

    [Fact]
    public void ATreeAddedByCodeFindsItsOwnCameraBeforeTheCameraIsEnabled()
    {
        using var host = new HeadlessHost();
        var rig = new SceneObject("Rig");
        var reader = new SceneObject("Reader").AddComponent<MainCameraReader>();
        // The reader is parented before the camera and so comes first in the tree. Nothing is in
        // the world until the rig is added, which brings both in together.
        reader.Transform.SetParent(rig.Transform);
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(rig.Transform);
        var camera = cameraObject.AddComponent<Camera>();

        host.World.Add(rig);

        Assert.Same(camera, reader.seenInAwake);
        // Once the camera's object is destroyed, the lookup must give null at once, without a step
        // in between.
        host.World.DestroyImmediate(cameraObject);
        Assert.Null(Camera.Main);
    }
}
