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
            if (value != MemoryCollectorMode.Manual)
            {
                GCSettings.LatencyMode = GCLatencyMode.Interactive;
                return;
            }
            // The sustained mode needs the background collector, which the game runs without: the
            // runtime then keeps its mode, and the short-term low-latency mode is the lowest left.
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            if (GCSettings.LatencyMode != GCLatencyMode.SustainedLowLatency)
                GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        }
    }

    /// <summary>Counts the collection steps asked for.</summary>
    public static int StepsRequested { get; private set; }

    /// <summary>Full collections asked for.</summary>
    public static int FullCollections { get; private set; }

    /// <summary>
    /// A full, blocking collection, for a moment when a pause goes unseen (a level just put in place):
    /// what loading left behind goes, and play starts with the runtime's budgets fresh.
    /// </summary>
    public static void CollectFull()
    {
        FullCollections++;
        GC.Collect();
    }

    /// <summary>One incremental collection step; <paramref name="timeSliceNanoseconds"/> 0 means as small as possible.</summary>
    public static bool CollectIncremental(ulong timeSliceNanoseconds)
    {
        StepsRequested++;
        GC.Collect(0, GCCollectionMode.Optimized, blocking: false);
        return timeSliceNanoseconds > 0;
    }
}
