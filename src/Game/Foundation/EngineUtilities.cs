/// <summary>The game's shared library of small, stateless functions over the engine's types.</summary>
public static class EngineUtilities
{
    /// <summary>The vector with each given component replaced.</summary>
    public static Vector3 Change3(this Vector3 v, float? x = null, float? y = null, float? z = null)
        => new(x ?? v.X, y ?? v.Y, z ?? v.Z);

    /// <summary>True when the squared distance between <paramref name="a"/> and <paramref name="b"/> is strictly below <paramref name="tolerancy"/>.</summary>
    public static bool V3Equal(Vector3 a, Vector3 b, float tolerancy = 0.00001f)
        => Vector3.DistanceSquared(a, b) < tolerancy;

    /// <summary>The layer number of a mask holding exactly one layer: log2 of its value as an unsigned number, truncated.</summary>
    public static int LayerMaskToInt(LayerMask mask)
        => (int)(float)System.Math.Log2((uint)mask.Value);
}
