using System.Diagnostics;
using System.Globalization;

namespace Pinfall.Bench;

/// <summary>Prints figures and offers the timing helpers every benchmark uses.</summary>
public sealed class BenchReport(TextWriter output)
{
    public void Print(string key, double value)
        => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}: {value:0.####}"));

    /// <summary>The median of <paramref name="samples"/> (which it sorts).</summary>
    public static double Median(List<double> samples)
    {
        samples.Sort();
        var n = samples.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? samples[n / 2] : (samples[n / 2 - 1] + samples[n / 2]) / 2;
    }

    /// <summary>Milliseconds that <paramref name="action"/> takes, median over <paramref name="runs"/> runs after a warm-up.</summary>
    public static double MedianMs(int runs, Action action)
    {
        action();
        var samples = new List<double>(runs);
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return Median(samples);
    }

    /// <summary>Bytes allocated on this thread while <paramref name="action"/> runs.</summary>
    public static long AllocatedBytes(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
