using System.Diagnostics;
using Platform;

namespace Pinfall.Bench;

/// <summary>
/// Splits a frame's time into the physics step, the fixed-step hooks, the update hooks and routines,
/// the engine modules after them (particles, tweens, camera, draw list) and the rest, through the
/// world's phase trace. Read <see cref="Last"/> after each frame.
/// </summary>
internal sealed class FramePhases
{
    public const int Count = 5;
    public static readonly string[] Names = ["physics", "fixed-hooks", "update", "modules", "rest"];

    private readonly double[] _current = new double[Count];
    private readonly long[] _bytes = new long[Count];
    private long _markBytes;
    private long _mark;
    private int _bucket = Count - 1;
    private (FramePhase, Type?) _part = (FramePhase.EndOfFrame, null);
    private readonly Dictionary<(FramePhase, Type?), long> _partBytes = [];

    /// <summary>Bytes allocated on the stepping thread by each phase and module, added up over the frames passed to <see cref="Keep"/>.</summary>
    public Dictionary<(FramePhase Phase, Type? Module), long> KeptBytes { get; } = [];

    /// <summary>Bytes of the kept frames' last physics steps on the stepping thread, by part of the step.</summary>
    public long[] KeptStepBytes { get; } = new long[Enum.GetValues<PhysicsWorld.StepPart>().Length];

    private PhysicsWorld? _physics;

    /// <summary>Adds the last frame's bytes by phase and module to <see cref="KeptBytes"/>, and its last step's by part to <see cref="KeptStepBytes"/>.</summary>
    public void Keep()
    {
        foreach (var (k, v) in _partBytes)
            KeptBytes[k] = KeptBytes.GetValueOrDefault(k) + v;
        var parts = _physics!.PartBytes;
        for (var k = 0; k < parts.Length; k++)
            KeptStepBytes[k] += parts[k];
    }

    /// <summary>The eight phases and modules that allocated most over <paramref name="frames"/> kept frames, in bytes a frame.</summary>
    public string KeptBytesPerFrame(int frames)
        => string.Join(", ", KeptBytes.OrderByDescending(k => k.Value).Take(8)
            .Select(k => $"{k.Key.Phase}{(k.Key.Module is { } m ? "/" + m.Name : "")} {k.Value / (double)Math.Max(1, frames):0}"));

    /// <summary>Each part of the physics step with its bytes a frame over <paramref name="frames"/> kept frames.</summary>
    public string KeptStepBytesPerFrame(int frames)
        => string.Join(", ", Enum.GetValues<PhysicsWorld.StepPart>().Select(p => $"{p} {KeptStepBytes[(int)p] / (double)Math.Max(1, frames):0}"));

    /// <summary>Milliseconds of each bucket in the last frame.</summary>
    public double[] Last { get; } = new double[Count];

    /// <summary>Bytes each bucket allocated on the stepping thread in the last frame.</summary>
    public long[] LastBytes { get; } = new long[Count];

    public void Attach(World world)
    {
        world.PhaseTrace = OnPhase;
        _physics = world.GetModule<PhysicsWorld>();
    }

    /// <summary>Call before the frame.</summary>
    public void Begin()
    {
        Array.Clear(_current);
        Array.Clear(_bytes);
        _partBytes.Clear();
        _part = (FramePhase.EndOfFrame, null);
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
        _bucket = Count - 1;
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Call after the frame.</summary>
    public void End()
    {
        Close();
        Array.Copy(_current, Last, Count);
        Array.Copy(_bytes, LastBytes, Count);
    }

    private void OnPhase(FramePhase phase, WorldModule? module)
    {
        Close();
        _part = (phase, module?.GetType());
        _bucket = phase switch
        {
            FramePhase.PhysicsStep => module is PhysicsWorld ? 0 : 3,
            FramePhase.FixedUpdate => 1,
            FramePhase.Update or FramePhase.Routines or FramePhase.LateUpdate => 2,
            FramePhase.BeforeUpdate or FramePhase.AfterUpdate or FramePhase.AfterLateUpdate or FramePhase.Draw or FramePhase.EndOfFrame => module is null ? 4 : 3,
            _ => 4,
        };
    }

    private void Close()
    {
        var now = Stopwatch.GetTimestamp();
        _current[_bucket] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[_bucket] += bytes - _markBytes;
        if (bytes != _markBytes)
            _partBytes[_part] = _partBytes.GetValueOrDefault(_part) + bytes - _markBytes;
        _markBytes = bytes;
    }
}
