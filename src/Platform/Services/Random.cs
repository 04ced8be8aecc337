using System.Numerics;

namespace Platform;

/// <summary>The running world's shared random source, for game code.</summary>
public static class Random
{
    private static readonly RandomSource Fallback = new(0);

    private static RandomSource Source => World.CurrentOrNull?.Random ?? Fallback;

    /// <summary>A uniform value in [0, 1], both ends possible.</summary>
    public static float Value => Source.Value;

    /// <summary>A uniform float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A uniform int in [min, max), the upper end excluded.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;

    public static void InitState(int seed) => Source.InitState(seed);
}
