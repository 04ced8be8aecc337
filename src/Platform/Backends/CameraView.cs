using System.Numerics;

namespace Platform.Backends;

/// <summary>What the graphics backend needs from the camera that draws the frame.</summary>
public struct CameraView
{
    /// <summary>World to camera space (left-handed, looking along +z); row vectors.</summary>
    public Matrix4x4 View;

    /// <summary>Camera to clip space (OpenGL depth range, w = camera z); row vectors.</summary>
    public Matrix4x4 Projection;

    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Right;
    public Vector3 Up;

    /// <summary>Where the camera draws, in pixels from the bottom left of the window.</summary>
    public Rect PixelRect;

    public Color Background;
    public float Near;
    public float Far;
    public float FieldOfView;

    public readonly Matrix4x4 ViewProjection => View * Projection;
}
