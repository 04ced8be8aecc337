using System.Numerics;
using Platform;

namespace Pinfall.Editor.View;

/// <summary>The editor's orbit camera: a point it looks at, a turn about it, a tilt and a distance.</summary>
public sealed class EditorCamera
{
    public EditorCamera(World world, Bounds around)
    {
        var obj = world.CreateObject("Editor Camera");
        obj.Tag = Camera.MainCameraTag;
        Camera = obj.AddComponent<Camera>();
        Camera.FieldOfView = 55f;
        Camera.FarClipPlane = 600f;
        Camera.BackgroundColor = new Color(0.16f, 0.17f, 0.2f, 1f);
        Target = around.Center;
        Distance = Math.Clamp(MathF.Max(around.Size.X, around.Size.Z) * 1.1f, 8f, 200f);
        Apply();
    }

    public Camera Camera { get; }

    public Vector3 Target { get; set; }

    /// <summary>Turn about the vertical axis, in degrees; 0 looks along +z.</summary>
    public float Yaw { get; set; } = 25f;

    /// <summary>Tilt down from the horizon, in degrees.</summary>
    public float Pitch { get; set; } = 50f;

    public float Distance { get; set; }

    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        Yaw += yawDegrees;
        Pitch = Math.Clamp(Pitch + pitchDegrees, 5f, 89f);
        Apply();
    }

    /// <summary>Moves the target across the ground by a fraction of the distance, right and forward as seen on screen.</summary>
    public void Pan(float right, float forward)
    {
        var yaw = Yaw * MathF.PI / 180f;
        var r = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var f = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        Target += (r * right + f * forward) * Distance;
        Apply();
    }

    public void Zoom(float factor)
    {
        Distance = Math.Clamp(Distance * factor, 1.5f, 400f);
        Apply();
    }

    public void Apply()
    {
        var yaw = Yaw * MathF.PI / 180f;
        var pitch = Pitch * MathF.PI / 180f;
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        Camera.Transform.Position = Target + back * Distance;
        Camera.Transform.LookAt(Target);
    }
}
