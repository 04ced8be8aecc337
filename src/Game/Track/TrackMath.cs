using System.Numerics;

namespace Varnel.TrackBuilder;

/// <summary>Vector helpers with the world's rules.</summary>
internal static class TrackMath
{
    /// <summary>The unit vector along <paramref name="v"/>; zero when its length is at most 0.00001.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
