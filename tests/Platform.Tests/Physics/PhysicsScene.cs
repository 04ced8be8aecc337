namespace Pinfall.Platform.Tests.Physics;

/// <summary>A headless world with physics, builders for the usual bodies, and a stepping helper (one physics step per frame).</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene(PhysicsSettings? settings = null)
    {
        Host = new HeadlessHost();
        Module = World.GetModule<PhysicsWorld>();
        if (settings is not null)
            Module.Settings = settings;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PhysicsWorld Module { get; }

    /// <summary>Runs <paramref name="steps"/> frames of 0.02 s, one physics step each.</summary>
    public void Run(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
            Host.Step(Step);
    }

    /// <summary>Runs until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSteps"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxSteps = 1000)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition())
                return true;
            Host.Step(Step);
        }
        return condition();
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = 0f, Vector3? size = null, int layer = 0, string name = "Ground")
    {
        var s = size ?? new Vector3(20f, 1f, 20f);
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(0f, top - s.Y / 2f, 0f);
        o.AddComponent<BoxCollider>().Size = s;
        return o;
    }

    /// <summary>A dynamic sphere.</summary>
    public SceneObject Ball(Vector3 position, float radius = 0.15f, int layer = 0, string name = "Ball", bool continuous = false)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        if (continuous)
            rb.CollisionDetection = CollisionDetectionMode.Continuous;
        return o;
    }

    /// <summary>A static box trigger centred at <paramref name="center"/>.</summary>
    public SceneObject TriggerBox(Vector3 center, Vector3 size, int layer = 0, string name = "Trigger")
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// A flat static mesh of <paramref name="cells"/> × <paramref name="cells"/> squares (two triangles each)
    /// spanning <paramref name="extent"/> around the origin at height 0, turned by <paramref name="slopeDegrees"/>
    /// about the x axis (positive: the far end, +z, lower).
    /// </summary>
    public SceneObject Mesh(float extent, int cells, float slopeDegrees = 0f, string name = "Mesh", bool walls = false)
    {
        var (vertices, triangles) = Grid(extent, cells);
        var o = World.CreateObject(name);
        o.Transform.Rotation = global::Platform.Rotation.Euler(slopeDegrees, 0f, 0f);
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, triangles);
        if (walls)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var wall = World.CreateObject("Wall", o.Transform);
                wall.Transform.LocalPosition = new Vector3(side * (extent / 2f + 0.05f), 0.25f, 0f);
                wall.Transform.LocalRotation = Quaternion.Identity;
                wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.5f, extent);
            }
        }
        return o;
    }

    /// <summary>A grid in the xz plane wound so that its triangles face up (clockwise seen from above).</summary>
    public static (Vector3[] Vertices, int[] Triangles) Grid(float extent, int cells)
    {
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(-extent / 2f + extent * x / cells, 0f, -extent / 2f + extent * z / cells);
        }
        var triangles = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }
        return (vertices, triangles.ToArray());
    }

    /// <summary>The game's own settings file.</summary>
    public static PhysicsSettings GameSettings() => PhysicsSettings.Load(ContentFile("settings/physics.json"));

    public static string ContentFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = System.IO.Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException($"content/{relative} not found above {AppContext.BaseDirectory}");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every contact and trigger hook as "Hook:OtherObject" and keeps the last collision's data.</summary>
internal sealed class ContactLog : Component
{
    [NonSerialized] public List<string> entries = [];
    [NonSerialized] public Vector3 lastRelativeVelocity;
    [NonSerialized] public Vector3 lastNormal;
    [NonSerialized] public Vector3 lastPoint;
    [NonSerialized] public int lastContactCount;
    [NonSerialized] public Collider? lastCollider;
    [NonSerialized] public Rigidbody? lastRigidbody;
    [NonSerialized] public Action<ContactLog, Collision>? onEnter;

    public int Count(string prefix) => entries.Count(e => e.StartsWith(prefix + ":", StringComparison.Ordinal));

    private void Note(string hook, Collision c)
    {
        entries.Add($"{hook}:{c.SceneObject.Name}");
        lastRelativeVelocity = c.RelativeVelocity;
        lastContactCount = c.ContactCount;
        lastCollider = c.Collider;
        lastRigidbody = c.Rigidbody;
        if (c.ContactCount > 0)
        {
            lastNormal = c.GetContact(0).Normal;
            lastPoint = c.GetContact(0).Point;
        }
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Note("Enter", collision);
        onEnter?.Invoke(this, collision);
    }

    protected internal override void OnCollisionStay(Collision collision) => Note("Stay", collision);
    protected internal override void OnCollisionExit(Collision collision) => Note("Exit", collision);

    protected internal override void OnTriggerEnter(Collider other) => entries.Add($"TriggerEnter:{other.SceneObject.Name}");

    protected internal override void OnTriggerStay(Collider other) => entries.Add($"TriggerStay:{other.SceneObject.Name}");
    protected internal override void OnTriggerExit(Collider other) => entries.Add($"TriggerExit:{other.SceneObject.Name}");
}
