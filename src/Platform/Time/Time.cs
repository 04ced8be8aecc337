namespace Platform;

/// <summary>The running world's clock, for game code.</summary>
public static class Time
{
    private static Clock Clock => World.Current.Clock;

    /// <summary>The game-time length of this frame; inside physics-step hooks, the fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Game seconds since the world started; inside physics-step hooks, the step's time.</summary>
    public static float GameTime => (float)(Clock.InFixedStep ? Clock.FixedTime : Clock.GameTime);

    /// <summary>Real seconds since the world started.</summary>
    public static float RealTime => (float)Clock.RealTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int FrameCount => Clock.FrameCount;
}
