using System.Collections;

namespace Platform;

/// <summary>A frame-stepped routine running on a host component. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Until,
        While,
        Routine,
    }

    internal readonly List<IEnumerator> Stack = [];
    internal WaitKind Wait;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int LastStepFrame;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        Stack.Add(body);
    }

    /// <summary>The component that hosts the routine.</summary>
    public Component Host { get; }

    /// <summary>True once the routine ended by itself, was stopped, or failed.</summary>
    public bool IsFinished { get; internal set; }
}
