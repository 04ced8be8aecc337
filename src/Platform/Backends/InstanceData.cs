using System.Numerics;

namespace Platform.Backends;

/// <summary>One object of an instanced draw: its local-to-world matrix (row vectors), colour and per-instance floats.</summary>
public struct InstanceData
{
    public Matrix4x4 World;
    public Color Color;
    public Vector4 Params;

    /// <summary>Distance in front of the camera, for ordering blended objects.</summary>
    public float Depth;
}
