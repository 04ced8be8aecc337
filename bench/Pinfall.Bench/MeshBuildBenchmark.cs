using System.Diagnostics;
using System.Numerics;
using Pinfall.Baking;
using Platform;
using Platform.Backends;
using Varnel.TrackBuilder;

namespace Pinfall.Bench;

/// <summary>
/// Building a course against loading it: <see cref="TrackBuilder.UpdateTrackMesh"/> on a 12-segment track with
/// two profiles (a floor and the course border) at 256 samples per segment, then reading the stored mesh of
/// the same course from its file, and how many times faster the load is.
/// </summary>
public sealed class MeshBuildBenchmark : IBenchmark
{
    public string Name => "mesh-build";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Track");
        obj.AddComponent<TrackInfo>().Track = TrackBenchmark.WindingTrack(12, seed: 7);
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        var builder = obj.AddComponent<TrackBuilder>();
        builder.Info = obj.GetComponent<TrackInfo>();
        builder.EvaluationResoluton = 256;
        builder.Profiles = [Floor(), Border()];

        WarmUp(() => builder.UpdateTrackMesh(ForceHandling.None));
        double buildMs = BenchReport.MedianMs(31, () => builder.UpdateTrackMesh(ForceHandling.None));

        var bytes = TrackMeshFile.Write(TrackBaker.Capture(builder)!);
        var path = Path.Combine(Path.GetTempPath(), $"pinfall-bench-{Environment.ProcessId}.trackmesh");
        File.WriteAllBytes(path, bytes);
        try
        {
            WarmUp(() => TrackMeshFile.Load(path, "bench.trackmesh"));
            double loadMs = BenchReport.MedianMs(101, () => TrackMeshFile.Load(path, "bench.trackmesh"));

            report.Print("mesh-build-ms", buildMs);
            report.Print("mesh-load-ms", loadMs);
            report.Print("mesh-load-speedup", buildMs / loadMs);
            report.Print("mesh-vertices", builder.GetMesh()!.VertexCount);
            report.Print("mesh-file-bytes", bytes.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The tiered JIT needs many calls before the hot paths are optimised: warm up by time, not by one run.
    private static void WarmUp(Action action)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1500)
            action();
    }

    private static ProfileShape Floor() => new()
    {
        Name = "Floor",
        Points = [new(-2f, 0f), new(2f, 0f)],
        UV = [0f, 1f],
    };

    private static ProfileShape Border()
    {
        Vector2[] corners = [new(-2.2f, -0.3f), new(-2.2f, 0.4f), new(-2f, 0.4f), new(-2f, -0.3f), new(2f, -0.3f), new(2f, 0.4f), new(2.2f, 0.4f), new(2.2f, -0.3f)];
        var profile = new ProfileShape { Name = "Border" };
        for (int i = 0; i + 1 < corners.Length; i++)
        {
            profile.Points.Add(corners[i]);
            profile.Points.Add(corners[i + 1]);
            profile.UV.Add(0.1f);
            profile.UV.Add(0.9f);
        }
        return profile;
    }
}
