using System.Numerics;
using Platform;
using Platform.Backends;

namespace Pinfall.Desktop.Demo;

/// <summary>A label floating above its object, facing the camera's way (world text).</summary>
public sealed class DemoLabel : Component, IOverlaySource
{
    public string Text = "";

    public int OverlayOrder => 0;

    protected override void OnEnable() => World?.GetModule<RenderModule>().AddOverlay(this);

    protected override void OnDisable() => World?.FindModule<RenderModule>()?.RemoveOverlay(this);

    /// <summary>World text goes in the same list as the overlay; it is drawn with the world.</summary>
    public void DrawOverlay(DrawList frame)
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        var rotation = camera.Transform.Rotation;
        var at = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Transform.Position + new Vector3(0f, 0.85f, 0f));
        frame.AddWorldText(Text, at, 0.45f, new Color(0.15f, 0.17f, 0.22f), TextAlign.MiddleCenter);
    }
}
