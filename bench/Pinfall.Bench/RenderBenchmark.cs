/*
 * Measures the cost of drawing one fixed scene, first as a headless draw list and then in a real
 * window. Build fills both worlds with the same layout of camera, track, balls and pins, so the
 * two parts concern the same load. In the window, Measure switches instancing on or off, steps the
 * world and collects frame times, while draw counts come from the render module's LastFrame. That
 * record describes only the latest frame, so it has to be read before the other path runs.
 */
using System.Diagnostics;
using System.Numerics;
using Pinfall.Desktop.Backends;
using Platform;

namespace Pinfall.Bench;

/// <summary>
/// Draws 1,000 tinted balls, 60 pins and a track mesh in a 540×960 window (under Xvfb when there is no
/// screen, one started here if need be), once with instancing and once with one call per renderer,
/// and prints the draw calls and the median frame time of each. Frames are unpaced (no vsync, no cap).
/// First it times building the draw list headless and counts the bytes that allocates per frame.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Warmup = 60;
    private const int Frames = 40;
    private const int Rounds = 3;

    public string Name => "render";

    public void Run(BenchReport report)
    {
        // Building the frame's draw list for this scene, without a window: time and garbage per frame.
        using (var host = new Platform.Backends.HeadlessHost())
        {
            Build(host.World);
            // Lets objects start and buffers grow first, so that one-off costs stay out of the
            // figures.
            host.AdvanceFrames(30);
            report.Print("render-list-ms", BenchReport.MedianMs(100, () => host.Step()));
            report.Print("render-list-alloc-bytes", BenchReport.AllocatedBytes(() => host.AdvanceFrames(100)) / 100.0);
        }

        // Locals declared with using are disposed in reverse order: the world goes first, then the
        // window, and the display it needs last.
        using var display = OwnDisplay.EnsureDisplay(out var problem);
        using var window = RaylibWindow.Open(540, 960, false, "Pinfall render benchmark", out var windowProblem, paced: false);
        // Without a window the method ends here, with the two headless figures already printed and
        // no windowed ones. A display problem is reported in preference to the window's own.
        if (window is null)
        {
            Console.Error.WriteLine($"render: no window ({problem ?? windowProblem}); run it under Xvfb: Xvfb :99 & DISPLAY=:99 dotnet run -c Release --project bench/Pinfall.Bench -- render");
            return;
        }
        using var world = new World(new WorldOptions { ScreenWidth = window.Width, ScreenHeight = window.Height });
        var graphics = new RaylibGraphics(world.Log);
        var render = world.GetModule<RenderModule>();
        render.Backend = graphics;
        Build(world);

        // Both paths warm up first; then they take turns, so drift in a noisy machine hits both alike.
        Measure(world, render, true, Warmup, null);
        Measure(world, render, false, Warmup, null);
        var instanced = new List<double>();
        var naive = new List<double>();
        int calls = 0, naiveCalls = 0, instances = 0;
        for (var round = 0; round < Rounds; round++)
        {
            calls = Measure(world, render, true, Frames, instanced);
            // Read before the next Measure call, whose frames replace LastFrame.
            instances = render.LastFrame.Instances;
            naiveCalls = Measure(world, render, false, Frames, naive);
        }
        report.Print("render-draw-calls", calls);
        // The median is over 120 frames: 3 rounds of 40.
        report.Print("render-frame-ms", BenchReport.Median(instanced));
        report.Print("render-naive-draw-calls", naiveCalls);
        report.Print("render-naive-frame-ms", BenchReport.Median(naive));
        report.Print("render-instances", instances);
    }

    /// <summary>Steps <paramref name="frames"/> frames, adding each frame's milliseconds to <paramref name="samples"/>; returns the last frame's draw calls.</summary>
    private static int Measure(World world, RenderModule render, bool instancing, int frames, List<double>? samples)
    {
        // The setting outlasts this call, so each measurement sets it anew.
        render.Instancing = instancing;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // The 1/60 s is simulated time and does not pace the loop.
            world.Step(1f / 60f);
            samples?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return render.LastFrame.DrawCalls;
    }

    private static void Build(World world)
    {
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 7f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 11f));
        camera.AddComponent<Camera>().FarClipPlane = 200f;

        var track = world.CreateObject("Track");
        track.AddComponent<MeshFilter>().SharedMesh = TrackMesh();
        // Materials follow submesh order: 0 is the floor, 1 the rails.
        track.AddComponent<MeshRenderer>().SharedMaterials =
        [
            new Material(ShaderLibrary.LitShader) { Name = "Floor", Color = Color.Parse("#CFE3F2FF") },
            new Material(ShaderLibrary.LitShader) { Name = "Rails", Color = Color.Parse("#FF8FA3FF") },
        ];

        // All balls use this one mesh and start from one material, differing only in position and
        // tint.
        var ball = PrimitiveMesh.Sphere(0.12f, 12, 8);
        var shared = new Material(ShaderLibrary.LitShader) { Name = "Ball" };
        var tint = new Gradient();
        tint.SetKeys([new(Color.Parse("#FF6B6B"), 0f), new(Color.Parse("#FFD166"), 0.33f), new(Color.Parse("#06D6A0"), 0.66f), new(Color.Parse("#118AB2"), 1f)], [new(1f, 0f)]);
        for (var i = 0; i < 1000; i++)
        {
            var o = world.CreateObject("Ball " + i);
            // Rows of 20, using integer division for the row: ball 999 is column 19 of row 49, at
            // x 2.35 and z 18.14.
            o.Transform.Position = new Vector3(-2.4f + i % 20 * 0.25f, 0.14f, 0.5f + i / 20 * 0.36f);
            o.AddComponent<MeshFilter>().SharedMesh = ball;
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            r.Material.SetColor(Material.TintProperty, tint.Evaluate(world.Random.Value));
        }

        // The profile begins and ends at X 0, so the turned shape closes on its axis at both ends.
        var pin = PrimitiveMesh.Lathe([new(0f, 0f), new(0.08f, 0f), new(0.12f, 0.12f), new(0.12f, 0.24f), new(0.06f, 0.42f), new(0.07f, 0.56f), new(0f, 0.64f)], 12, "Pin");
        var white = new Material(ShaderLibrary.LitShader) { Name = "Pin", Color = Color.Parse("#F7F4EEFF") };
        for (var i = 0; i < 60; i++)
        {
            var o = world.CreateObject("Pin " + i);
            // Six rows of ten, starting at z 20, beyond the last row of balls.
            o.Transform.Position = new Vector3(-2.25f + i % 10 * 0.5f, 0f, 20f + i / 10 * 0.5f);
            o.AddComponent<MeshFilter>().SharedMesh = pin;
            o.AddComponent<MeshRenderer>().SharedMaterial = white;
        }
    }

    /// <summary>A gently curving trough: a floor submesh and a rails submesh swept along 160 rings.</summary>
    private static Mesh TrackMesh()
    {
        Vector2[] floor = [new(-3f, 0f), new(-1.5f, -0.02f), new(0f, -0.03f), new(1.5f, -0.02f), new(3f, 0f)];
        // Begins at (3, 0), where the floor profile ends, so rail and floor meet without a gap.
        Vector2[] rails = [new(3f, 0f), new(3.2f, 0.35f), new(3.4f, 0.35f), new(3.4f, -0.2f)];
        const int rings = 160;
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var floorIndices = new List<int>();
        var railIndices = new List<int>();
        // Appends one swept strip to the shared vertex list and its triangles to the given index
        // list. Each strip has its own vertices: the floor takes 800 (160 rings of 5), so the
        // first rail starts at 800 and the second at 1440.
        void Sweep(Vector2[] profile, List<int> indices, bool mirror)
        {
            var start = vertices.Count;
            for (var r = 0; r < rings; r++)
            {
                // Rings run from z -2 to 45.7, and the sine shifts each sideways by at most 1.5.
                var z = -2f + r * 0.3f;
                var x = MathF.Sin(z * 0.08f) * 1.5f;
                foreach (var p in profile)
                {
                    vertices.Add(new Vector3(x + (mirror ? -p.X : p.X), p.Y, z));
                    // U keeps the unmirrored X, so both rails get the same texture coordinates.
                    uvs.Add(new Vector2(p.X, z / 10f));
                }
            }
            var n = profile.Length;
            // Each quad joins a ring to the next, so the last ring starts none.
            for (var r = 0; r < rings - 1; r++)
            {
                for (var j = 0; j < n - 1; j++)
                {
                    // The same profile point on the next ring is n further on: on the floor, r = 2
                    // and j = 1 give m = 11, and its partner is 16.
                    var m = start + r * n + j;
                    // Negating X turns triangles inside out, so the mirrored rail swaps two
                    // corners of each to keep its faces pointing the matching way.
                    if (mirror)
                        indices.AddRange([m, m + 1, m + n, m + 1, m + n + 1, m + n]);
                    else
                        indices.AddRange([m, m + n, m + 1, m + 1, m + n, m + n + 1]);
                }
            }
        }
        Sweep(floor, floorIndices, false);
        Sweep(rails, railIndices, false);
        // Both rails share one index list, and so one submesh and one material.
        Sweep(rails, railIndices, true);
        var mesh = new Mesh("Track");
        mesh.SetVertices(vertices.ToArray());
        mesh.SetUVs(0, uvs.ToArray());
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(floorIndices.ToArray(), 0);
        mesh.SetTriangles(railIndices.ToArray(), 1);
        // Needs the vertices and both submeshes' triangles in place, since normals are worked out
        // from the faces.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
