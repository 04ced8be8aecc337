/*
 * Fills a world with a hand-built scene: Build makes the camera, then calls one helper per group
 * of objects, and finally adds the stroke, overlay and canvas. Meshes are generated in code and
 * shared within a group, while materials carry the colours. The order matters in one place: Wave
 * looks up the object that Balls created and hands its line to the DemoMotion there, so Balls has
 * to run first. Nothing here runs per frame; movement is left to the components that are added.
 */
using System.Numerics;
using Platform;

namespace Pinfall.Desktop.Demo;

/// <summary>
/// The scene shown until the game's own scenes exist: a lit, textured ground, a field of tinted balls
/// (one instanced draw), pins that hop on a trigger, a waving polyline, a looping particle burst, the
/// four axis markers (unlit red +x, blue −x, green +z, yellow −z) with labels, a stroke drawn with the
/// pointer, an overlay with text and a fade in, and a canvas with labels, a filled bar and buttons.
/// </summary>
public static class DemoScene
{
    /// <summary>Marker positions; the window test finds them by their pure colours.</summary>
    public static readonly Vector3 PlusX = new(3.2f, 0.4f, 1f);
    /// <summary>
    /// The height of 0.4 is half the 0.8 cube that Markers builds, so the markers stand on the
    /// ground; change the two together.
    /// </summary>
    public static readonly Vector3 MinusX = new(-3.2f, 0.4f, 1f);
    public static readonly Vector3 PlusZ = new(1.6f, 0.4f, 14f);
    public static readonly Vector3 MinusZ = new(0f, 0.4f, -4f);

    public static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        // DemoLabel draws only when Camera.Main finds a camera, and this tag is what marks the
        // camera as the main one.
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 4f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 400f;

        Ground(world);
        Balls(world);
        Pins(world);
        Markers(world);
        Wave(world);
        Sparks(world);
        Gizmos(world);

        var ui = world.CreateObject("Demo");
        ui.AddComponent<DemoStroke>();
        ui.AddComponent<DemoOverlay>();
        DemoCanvas.Build(world);
    }

    private static void Ground(World world)
    {
        var checker = new Texture2D(8, 8) { Name = "Ground checker" };
        for (var y = 0; y < 8; y++)
        {
            // Integer division groups the texels into blocks of four, giving 2×2 squares: (5, 1)
            // sums to 1 and gets the tinted colour, (5, 6) sums to 2 and stays white.
            for (var x = 0; x < 8; x++)
                checker.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.9f, 0.94f, 0.88f));
        }
        // Point filtering keeps the edges of the squares hard; smoothing would blur an 8-texel
        // image into soft blotches.
        checker.FilterMode = FilterMode.Point;
        checker.Apply();
        var ground = world.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = PrimitiveMesh.Plane(400f, 400f, 1, 200f);
        var material = new Material(ShaderLibrary.LitShader) { Name = "Ground", Color = Color.Parse("#A9DB9BFF"), MainTexture = checker };
        ground.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static void Balls(World world)
    {
        // One mesh and one base material serve all the balls, which is what allows them to be
        // drawn as a single instanced call.
        var mesh = PrimitiveMesh.Sphere(0.3f, 16, 10);
        var shared = new Material(ShaderLibrary.LitShader) { Name = "Ball" };
        shared.SetFloat("_Glossiness", 0.8f);
        var palette = new Gradient();
        palette.SetKeys(
        [
            new(Color.Parse("#FF6B6B"), 0f), new(Color.Parse("#FFB347"), 0.25f), new(Color.Parse("#7BD389"), 0.5f),
            new(Color.Parse("#5DADEC"), 0.75f), new(Color.Parse("#B48EF0"), 1f),
        ], [new(1f, 0f), new(1f, 1f)]);
        var parent = world.CreateObject("Balls");
        var motion = parent.AddComponent<DemoMotion>();
        for (var row = 0; row < 6; row++)
        {
            for (var col = 0; col < 7; col++)
            {
                var ball = world.CreateObject($"Ball {row}-{col}", parent.Transform);
                // Seven columns 0.8 apart run from -2.4 to 2.4, and odd rows shift by 0.4 to
                // stagger the field. Ball 1-6 lands at x = -2.4 + 4.8 + 0.4 = 2.8 and z = 2.7. The
                // height equals the sphere's radius of 0.3, so the balls touch the ground.
                ball.Transform.LocalPosition = new Vector3(-2.4f + col * 0.8f + (row % 2) * 0.4f, 0.3f, 1.8f + row * 0.9f);
                ball.AddComponent<MeshFilter>().SharedMesh = mesh;
                var renderer = ball.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = shared;
                // Each ball tints its own copy of the material; they still draw in one call.
                renderer.Material.SetColor(Material.TintProperty, palette.Evaluate(world.Random.Value));
                // DemoMotion works on the transforms collected in this list, so a ball left out of
                // it would not be known to it.
                motion.Balls.Add(ball.Transform);
            }
        }
    }

    private static void Pins(World world)
    {
        // Pairs of radius and height from the base up to the tip. The radius is 0 at both ends, so
        // the turned shape closes there. Scaled by 1.1 below, a pin is about 1.07 high.
        Span<Vector2> profile =
        [
            new(0f, 0f), new(0.11f, 0f), new(0.11f, 0f), new(0.16f, 0.16f), new(0.17f, 0.3f), new(0.12f, 0.5f),
            new(0.07f, 0.62f), new(0.08f, 0.72f), new(0.1f, 0.82f), new(0.08f, 0.92f), new(0f, 0.97f),
        ];
        var mesh = PrimitiveMesh.Lathe(profile, 18, "Pin");
        var white = new Material(ShaderLibrary.LitShader) { Name = "Pin", Color = Color.Parse("#F7F4EEFF") };
        white.SetFloat("_Glossiness", 1f);
        var pins = world.CreateObject("Pins");
        var animator = pins.AddComponent<Animator>();
        // Idle has no clip, so the pins rest in it until the Hop trigger is set.
        animator.States.Add(new AnimatorState { Name = "Idle" });
        // The curve rises to 0.45 at 0.25 s and is back at 0 after 0.5 s, with steep slopes of 4
        // and -4 at the ends for a sharp take-off and landing. It starts and ends at the height
        // where the pins stand, so a hop leaves no offset behind.
        var hop = new AnimationClip { Name = "Hop" };
        hop.Tracks.Add(new AnimationTrack
        {
            Path = "",
            Property = AnimatedProperty.PositionY,
            Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.25f, 0.45f), new Keyframe(0.5f, 0f, -4f, 0f)),
        });
        // Next brings the animator back to Idle when the hop is over, ready for another trigger.
        animator.States.Add(new AnimatorState { Name = "Hop", Trigger = "Hop", Clip = hop, Next = "Idle" });
        animator.DefaultState = "Idle";
        pins.Transform.Position = new Vector3(-1.6f, 0f, 9.5f);
        var k = 0;
        // Rows of one, two and three pins form a triangle of six, its single pin nearest the
        // camera. Subtracting half the row number centres each row: row 2 gets x = -0.5, 0 and
        // 0.5.
        for (var row = 0; row < 3; row++)
        {
            for (var i = 0; i <= row; i++)
            {
                var pin = world.CreateObject($"Pin {k++}", pins.Transform);
                pin.Transform.LocalPosition = new Vector3((i - row * 0.5f) * 0.5f, 0f, row * 0.45f);
                pin.Transform.LocalScale = new Vector3(1.1f);
                pin.AddComponent<MeshFilter>().SharedMesh = mesh;
                pin.AddComponent<MeshRenderer>().SharedMaterial = white;
            }
        }
    }

    /// <summary>Authoring aids, drawn only with --debug-draw: a box around the pins, a range circle and a crate's collider.</summary>
    private static void Gizmos(World world)
    {
        // Placed by hand around the group from Pins: the box spans z 9.2 to 10.8 and the pins
        // stand from 9.5 to 10.4. Moving the pins means moving this too.
        var pins = world.CreateObject("Pin area");
        pins.Transform.Position = new Vector3(-1.6f, 0.6f, 10f);
        var box = pins.AddComponent<SimpleGizmo>();
        box.size = new Vector3(2f, 1.2f, 1.6f);
        box.color = new Color(1f, 0.6f, 0f, 0.2f);
        var range = pins.AddComponent<RangeGizmo>();
        range.range = new ValueRef<float>(2.2f);
        range.gizmoColor = Color.Magenta;

        var crate = world.CreateObject("Crate area");
        // Half the collider's height of 1.5, so the crate's box rests on the ground.
        crate.Transform.Position = new Vector3(2.2f, 0.75f, 5f);
        crate.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        var collider = crate.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.5f, 1.5f, 1.5f);
        var gizmo = crate.AddComponent<BoxColliderGizmo>();
        gizmo.boxCollider = collider;
        gizmo.color = new Color(0f, 0.8f, 1f, 0.25f);
    }

    private static void Markers(World world)
    {
        var cube = PrimitiveMesh.Box(new Vector3(0.8f));
        Marker(world, cube, "+x", PlusX, Color.Red);
        Marker(world, cube, "-x", MinusX, Color.Blue);
        Marker(world, cube, "+z", PlusZ, Color.Green);
        Marker(world, cube, "-z", MinusZ, new Color(1f, 1f, 0f));
    }

    private static void Marker(World world, Mesh cube, string label, Vector3 position, Color color)
    {
        var marker = world.CreateObject("Marker " + label);
        marker.Transform.Position = position;
        marker.AddComponent<MeshFilter>().SharedMesh = cube;
        // Each marker gets its own unlit material, since lighting would change the pure colour by
        // which the marker is found.
        marker.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.UnlitShader) { Name = "Marker " + label, Color = color };
        var text = marker.AddComponent<DemoLabel>();
        text.Text = label;
    }

    private static void Wave(World world)
    {
        var wave = world.CreateObject("Wave");
        var line = wave.AddComponent<PolylineRenderer>();
        // Only the number of points is set here, not their positions; the line is passed to
        // DemoMotion at the end of this method.
        line.PositionCount = 40;
        line.StartWidth = 0.16f;
        line.EndWidth = 0.05f;
        var gradient = new Gradient();
        gradient.SetKeys([new(Color.Parse("#FF9F1C"), 0f), new(Color.Parse("#FF4F9A"), 0.5f), new(Color.Parse("#7B5CFF"), 1f)], [new(1f, 0f), new(0.35f, 1f)]);
        line.ColorGradient = gradient;
        // Both lookups are taken to succeed, so calling Wave before Balls, or renaming that
        // object, ends in a null reference exception.
        world.Find("Balls")!.GetComponent<DemoMotion>()!.Wave = line;
    }

    private static void Sparks(World world)
    {
        var sparks = world.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0.6f, 1.4f, 6.5f);
        var effect = sparks.AddComponent<ParticleEffect>();
        // A burst of 60 repeats every 1.1 s while particles live 0.9 to 1.6 s, so the
        // longest-lived ones overlap the next burst by up to 0.5 s and the effect has no hard gap
        // between loops.
        effect.Looping = true;
        effect.Duration = 1.1f;
        effect.Bursts.Add(new ParticleBurst(0f, 60));
        effect.StartLifetime = new FloatRange(0.9f, 1.6f);
        effect.StartSpeed = new FloatRange(2f, 4f);
        effect.StartSize = new FloatRange(0.25f, 0.45f);
        effect.GravityModifier = 0.35f;
        effect.StartColor = new Gradient(Color.Parse("#FFE066"), Color.Parse("#FF7AB8"));
        effect.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        // Alpha reaches 0 at the end of a particle's life, so the particles fade out instead of
        // vanishing at a visible size.
        effect.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 1f, 1f, 0f));
    }
}
