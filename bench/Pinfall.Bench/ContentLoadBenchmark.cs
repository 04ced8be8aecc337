using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform;
using Platform.Content;

namespace Pinfall.Bench;

/// <summary>
/// Loads a scene of 2,000 objects, 6,000 components and 1,000 wiring entries into a fresh world
/// (parse, build, resolve, check, add). The baseline is parsing the same bytes with the framework's
/// JSON reader alone, the floor any loader of this file stands on. The main figure is the median once
/// the runtime has compiled the hot paths; the first load the benchmark makes (code not yet compiled) is printed beside it.
/// </summary>
public sealed class ContentLoadBenchmark : IBenchmark
{
    private const int Roots = 20;
    private const int ObjectsPerRoot = 100;
    private const int Runs = 15;
    private const int WarmUps = 10;

    public string Name => "content-load";

    public void Run(BenchReport report)
    {
        var assets = ContentSource.FromText("assets/bench.json", BuildAssets());
        var scene = ContentSource.FromText("scenes/Bench.json", BuildScene(out var objects, out var components, out var wiring));
        var sources = new[] { assets, scene };

        ContentLoadResult? last = null;
        var cold = Measure(world => last = new ContentLoader(world) { LogErrors = false }.Load(sources), runs: 1, warmUps: 0);
        var load = Measure(world => last = new ContentLoader(world) { LogErrors = false }.Load(sources));
        if (last is not { Succeeded: true })
            throw new InvalidOperationException("The benchmark scene did not load: " + string.Join("; ", last?.Errors.Take(5) ?? []));
        for (var i = 0; i < WarmUps; i++)
            ParseBaseline(assets, scene);
        var parse = BenchReport.MedianMs(Runs, () => ParseBaseline(assets, scene));
        string? saved = null;
        var save = Measure(world => saved = ContentSaver.SaveScene(world), prepare: world => new ContentLoader(world) { LogErrors = false }.Load(sources));

        var allocated = 0L;
        Measure(world => allocated = BenchReport.AllocatedBytes(() => new ContentLoader(world) { LogErrors = false }.Load(sources)), runs: 1, warmUps: 0);
        report.Print("content-objects", objects);
        report.Print("content-components", components);
        report.Print("content-wiring-entries", wiring);
        report.Print("content-file-kb", scene.Utf8.Length / 1024.0);
        report.Print("content-load-ms", load);
        report.Print("content-load-cold-ms", cold);
        report.Print("content-json-parse-baseline-ms", parse);
        report.Print("content-load-allocated-mb", allocated / (1024.0 * 1024.0));
        report.Print("content-save-ms", save);
        report.Print("content-saved-kb", Encoding.UTF8.GetByteCount(saved!) / 1024.0);
    }

    private static void ParseBaseline(ContentSource assets, ContentSource scene)
    {
        using var a = JsonDocument.Parse(assets.Utf8);
        using var s = JsonDocument.Parse(scene.Utf8);
    }

    /// <summary>Median milliseconds of <paramref name="work"/> on a fresh world each run; making, preparing and disposing the world are not timed.</summary>
    private static double Measure(Action<World> work, Action<World>? prepare = null, int runs = Runs, int warmUps = WarmUps)
    {
        var samples = new List<double>(runs);
        for (var i = 0; i < warmUps + runs; i++)
        {
            using var world = new World(new WorldOptions { LogToConsole = false });
            prepare?.Invoke(world);
            // Garbage of the previous run is collected first, so each run pays only for its own.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var start = Stopwatch.GetTimestamp();
            work(world);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= warmUps)
                samples.Add(ms);
        }
        return BenchReport.Median(samples);
    }

    private static string BuildAssets()
    {
        var sb = new StringBuilder("{\"assets\": [\n");
        for (var i = 0; i < 100; i++)
        {
            sb.Append($"  {{\"type\": \"FloatValue\", \"name\": \"Value{i}\", \"initialValue\": {i * 0.5}}},\n");
            sb.Append($"  {{\"type\": \"EventChannel\", \"name\": \"Channel{i}\"}}{(i < 99 ? "," : "")}\n");
        }
        return sb.Append("]}\n").ToString();
    }

    /// <summary>Each object: a transform, a mover and a target (three components); every other mover wires one handler.</summary>
    private static string BuildScene(out int objects, out int components, out int wiring)
    {
        objects = components = wiring = 0;
        var sb = new StringBuilder("{\"objects\": [\n");
        for (var r = 0; r < Roots; r++)
        {
            sb.Append($"  {{\"name\": \"Root{r}\", \"components\": [");
            AppendComponents(sb, r, 0, ref components, ref wiring);
            objects++;
            sb.Append("], \"children\": [\n");
            for (var c = 1; c < ObjectsPerRoot; c++)
            {
                sb.Append($"    {{\"name\": \"Item{c}\", \"tag\": \"Item\", \"layer\": {c % 32}, \"components\": [");
                AppendComponents(sb, r, c, ref components, ref wiring);
                objects++;
                sb.Append(c < ObjectsPerRoot - 1 ? "]},\n" : "]}\n");
            }
            sb.Append(r < Roots - 1 ? "  ]},\n" : "  ]}\n");
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    private static void AppendComponents(StringBuilder sb, int root, int index, ref int components, ref int wiring)
    {
        var n = root * ObjectsPerRoot + index;
        var other = $"Root{(root + 1) % Roots}" + (index == 0 ? "" : $"/Item{index}");
        sb.Append($"{{\"type\": \"Transform\", \"localPosition\": [{index}, {root}, {n * 0.25}], \"localRotation\": {{\"euler\": [0, {index * 3}, 0]}}}}, ");
        sb.Append($"{{\"type\": \"BenchMover\", \"speed\": {n * 0.1}, \"axis\": [0, 1, 0], \"points\": {{\"asset\": \"Value{n % 100}\"}}, \"target\": {{\"ref\": \"{other}\", \"component\": \"Transform\"}}, \"ids\": [{n}, {n + 1}, {n + 2}]");
        if (n % 2 == 0)
        {
            sb.Append($", \"onHit\": [{{\"target\": {{\"ref\": \"{other}\", \"component\": \"BenchTarget\"}}, \"method\": \"Add\", \"arg\": {n % 7}}}]");
            wiring++;
        }
        sb.Append("}, ");
        sb.Append($"{{\"type\": \"BenchTarget\", \"tint\": \"#FF8800FF\", \"mode\": \"Fast\", \"done\": {{\"asset\": \"Channel{n % 100}\"}}}}");
        components += 3;
    }
}

/// <summary>A component with the usual mix of authored fields, for the content benchmark.</summary>
public sealed class BenchMover : Component
{
    public float speed;
    public Vector3 axis;
    public SharedValue<float>? points;
    public Transform? target;
    public List<int> ids = [];
    public AuthoredEvent onHit = new();
}

/// <summary>The target of the benchmark's wiring.</summary>
public sealed class BenchTarget : Component
{
    public enum Mode
    {
        Slow,
        Fast,
    }

    public Vector4 tint;
    public Mode mode;
    public EventChannel? done;
    public int total;

    public void Add(int amount) => total += amount;
}
