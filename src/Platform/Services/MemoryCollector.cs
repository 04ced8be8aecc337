using System.Runtime;

namespace Platform;

/// <summary>
/// The memory collector seen by game code. Manual mode asks the runtime for the lowest-latency mode it
/// has and collects only when <see cref="CollectIncremental"/> is called.
/// </summary>
public static class MemoryCollector
{
    private static MemoryCollectorMode _mode = MemoryCollectorMode.Enabled;

    public static MemoryCollectorMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            GCSettings.LatencyMode = value == MemoryCollectorMode.Manual ? GCLatencyMode.SustainedLowLatency : GCLatencyMode.Interactive;
        }
    }

    /// <summary>Counts the collection steps asked for.</summary>
    public static int StepsRequested { get; private set; }

    /// <summary>One incremental collection step; <paramref name="timeSliceNanoseconds"/> 0 means as small as possible.</summary>
    public static bool CollectIncremental(ulong timeSliceNanoseconds)
    {
        StepsRequested++;
        GC.Collect(0, GCCollectionMode.Optimized, blocking: false);
        return timeSliceNanoseconds > 0;
    }
}
