namespace Platform;

/// <summary>
/// A world's clocks: game time (scaled by <see cref="TimeScale"/>), real time, the frame deltas and the
/// fixed physics step. Only the world advances it, by the frame times it is given.
/// </summary>
public sealed class Clock
{
    /// <summary>
    /// Slack for "has this moment come" tests: frame times are floats summed in double precision, so
    /// three 0.1 s frames fall a hair short of 0.3 s; a wait that short of its end is treated as over.
    /// </summary>
    public const double DueSlack = 1e-6;

    private float _timeScale = 1f;

    /// <summary>Game seconds since the world started (does not advance while the time scale is 0).</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the world started, whatever the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>The game-time length of the current frame (scaled and capped by <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time multiplier: 0 stops game time and physics; real-time waits go on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite value of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>The physics step, 0.02 s by default.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest game-time frame; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps a frame catches up; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Game time at the start of the current physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames started since the world began; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics-step hooks run.</summary>
    public bool InFixedStep { get; internal set; }

    private double _fixedAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        RealTime += unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        GameTime += DeltaTime;
        _fixedAccumulator += DeltaTime;
    }

    /// <summary>How many physics steps are due this frame; the backlog beyond the cap is dropped.</summary>
    internal int TakeFixedSteps()
    {
        double step = FixedDeltaTime;
        var steps = (int)Math.Floor((_fixedAccumulator + 1e-9) / step);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _fixedAccumulator = 0;
            return steps;
        }
        _fixedAccumulator = Math.Max(0, _fixedAccumulator - steps * step);
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += FixedDeltaTime;
}
