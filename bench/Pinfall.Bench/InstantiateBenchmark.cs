/*
 * Measures how many copies of a template a world can instantiate and destroy per second, and the
 * bytes one such pair allocates. Run builds the template once, warms up by elapsed time, then
 * takes 21 samples of one batch each and reports the median rate. The template holds references
 * between its own parts and one to an object outside it, so copying meets both kinds.
 */
using System.Diagnostics;
using Platform;
using Platform.Backends;

namespace Pinfall.Bench;

/// <summary>Instantiates and destroys a template of 6 objects and 8 components (besides their transforms).</summary>
public sealed class InstantiateBenchmark : IBenchmark
{
    public string Name => "instantiate";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var outside = world.CreateObject("Outside");
        var template = BuildTemplate(outside);
        const int batch = 1000;

        void Round()
        {
            for (var i = 0; i < batch; i++)
            {
                var copy = world.Instantiate(template, null, null, null);
                world.DestroyImmediate(copy);
            }
            // Copies made inside a frame wait for their first-frame hooks; the next frame clears that queue.
            world.Step(0f);
        }

        // Long enough for the tiered JIT to reach its optimised code (it takes some 70,000 copies).
        var warmup = Stopwatch.StartNew();
        // The clock is read between rounds only, so the warm-up ends with a whole batch and a
        // cleared queue.
        while (warmup.Elapsed.TotalSeconds < 2)
            Round();
        var samples = new List<double>();
        for (var r = 0; r < 21; r++)
        {
            var start = Stopwatch.GetTimestamp();
            Round();
            // A rate, not a time: a batch of 1,000 finished in 0.05 s is recorded as 20,000 per
            // second.
            samples.Add(batch / Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        var bytes = BenchReport.AllocatedBytes(() =>
        {
            var copy = world.Instantiate(template, null, null, null);
            world.DestroyImmediate(copy);
        });
        report.Print("instantiate-per-second", BenchReport.Median(samples));
        report.Print("instantiate-alloc-bytes", bytes);
    }

    private static SceneObject BuildTemplate(SceneObject outside)
    {
        var root = new SceneObject("Ball");
        var parts = new List<SceneObject> { root };
        for (var i = 0; i < 5; i++)
        {
            var child = new SceneObject($"Part {i}");
            // i / 2 picks the parent: parts[1] and parts[2] hang under the root, parts[3] and
            // parts[4] under parts[1], and parts[5] under parts[2].
            child.Transform.SetParent(parts[i / 2].Transform);
            parts.Add(child);
        }
        var a = root.AddComponent<Linked>();
        var b = root.AddComponent<Linked>();
        var c = parts[1].AddComponent<Linked>();
        a.other = b;
        a.outside = outside;
        b.other = c;
        c.target = parts[5];
        c.values = [1f, 2f, 3f];
        // Eight components besides the transforms.
        for (var i = 2; i < 6; i++)
            parts[i].AddComponent<Linked>().other = a;
        // A second Linked on parts[5] brings the total to 3 + 4 + 1 = 8.
        parts[5].AddComponent<Linked>().target = root;
        return root;
    }

    private sealed class Linked : Component
    {
        public Linked? other;
        public SceneObject? outside;
        public SceneObject? target;
        public float speed = 2f;
        public float[] values = [];

        protected internal override void Awake() => speed += 0f;
    }
}
