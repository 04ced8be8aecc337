namespace Platform.Backends;

/// <summary>
/// A world with no window: tests, the bot and benchmarks step it frame by frame with chosen frame
/// times and drive the pointer through <see cref="Pointer"/>. Its graphics and audio keep the window's
/// contracts (sizes, screen conversions, the frame's draw list, audio calls) and draw and play nothing.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <param name="options">How to build the world; without an input source the world reads <see cref="Pointer"/>.</param>
    public HeadlessHost(WorldOptions? options = null)
    {
        Pointer = new ScriptedInput();
        options ??= new WorldOptions();
        World = new World(options with { Input = options.Input ?? Pointer });
        var render = World.GetModule<RenderModule>();
        Graphics = new HeadlessGraphicsBackend();
        render.Backend = Graphics;
        Audio = new HeadlessAudioBackend();
        World.GetModule<AudioModule>().Backend = Audio;
    }

    public World World { get; }

    /// <summary>The graphics backend: it draws nothing and counts what each frame would draw.</summary>
    public HeadlessGraphicsBackend Graphics { get; }

    /// <summary>The audio backend: it records every call.</summary>
    public HeadlessAudioBackend Audio { get; }

    /// <summary>The list of what the last frame would have drawn.</summary>
    public DrawList Frame => World.GetModule<RenderModule>().Frame;

    /// <summary>The scripted pointer and keys the world reads (unless the options gave another source).</summary>
    public ScriptedInput Pointer { get; }

    /// <summary>Frames last <see cref="DefaultFrameTime"/>, however long they take to compute.</summary>
    public float NextFrameTime => DefaultFrameTime;

    /// <summary>False: there is no window to close.</summary>
    public bool CloseRequested => false;

    /// <summary>Runs one frame.</summary>
    public void Step(float dt = DefaultFrameTime) => World.Step(dt);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void AdvanceFrames(int frames, float dt = DefaultFrameTime)
    {
        for (var i = 0; i < frames; i++)
            World.Step(dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool AdvanceUntil(Func<bool> condition, int maxFrames = 10_000, float dt = DefaultFrameTime)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            World.Step(dt);
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void AdvanceSeconds(float seconds, float dt = DefaultFrameTime)
    {
        var frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        AdvanceFrames(frames, dt);
    }

    public void Dispose() => World.Dispose();
}
