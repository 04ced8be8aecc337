namespace Pinfall.Levels.Generation;

/// <summary>
/// One level as the generator lays it out: a course, its tuning, and the things on it placed by distance along the
/// course and offset across it (positive to the right). <see cref="Document"/> is the level file.
/// </summary>
public sealed class LevelLayout(string name, CourseLayout course, double threshold, double speed = 2.5)
{
    /// <summary>How long the start's fade lasts (the content's <c>FadeDuration</c>); the rig rides on while it uncovers the level.</summary>
    public const double FadeSeconds = 0.5;

    /// <summary>Seconds of ride after the fade before the first thing on the course.</summary>
    public const double LeadSeconds = 4.0;

    private readonly List<JsonObject> _things = [];
    private readonly Dictionary<string, int> _counts = [];
    private CourseSamples? _samples;

    /// <summary>The threshold of a new level: its one triangle of pins wins it.</summary>
    public const double StarterThreshold = 5;

    /// <summary>A new level: a start, one straight piece with a triangle of pins on it, the ending with the cup, its tuning and wiring.</summary>
    public static LevelLayout Starter(string name, string meshName)
        => new LevelLayout(name, new CourseLayout().Straight(30), StarterThreshold) { MeshName = meshName }.Triangle(15);

    public string Name => name;

    public CourseLayout Course => course;

    public double Threshold => threshold;

    public double Speed => speed;

    /// <summary>The stored mesh's name without extension; the level's name unless set.</summary>
    public string MeshName
    {
        get => _meshName ?? name;
        init => _meshName = value;
    }

    private readonly string? _meshName;

    /// <summary>The distance of the first thing on the course a ball can meet (pin, gate, hole, spike, water, gap), or infinity.</summary>
    public double FirstObstacle
    {
        get
        {
            var first = _firstThing;
            var samples = Samples;
            for (var i = 0; i < course.Status.Count; i++)
            {
                if (!course.Status[i])
                {
                    first = Math.Min(first, samples.DistanceAtSegment(i));
                    break;
                }
            }
            return first;
        }
    }

    /// <summary>How far the rig rides from the start until <see cref="LeadSeconds"/> after the fade.</summary>
    public double LeadDistance => speed * (FadeSeconds + LeadSeconds);

    // Placed as a level file holds the course: points to 3 decimals, read as single precision.
    private CourseSamples Samples => _samples ??= new CourseSamples([.. course.Points.Select(AsStored)]);

    private double _firstThing = double.PositiveInfinity;

    /// <summary>The length of the course's centre line.</summary>
    public double Length => Samples.Length;

    public LevelLayout Pin(double s, double side = 0.0) => Place("Pin", "Pin", s, side, obstacleFrom: s);

    /// <summary>A bowling triangle of <paramref name="rows"/> rows, its point towards the player.</summary>
    public LevelLayout Triangle(double s, double side = 0.0, int rows = 4)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var i = 0; i <= r; i++)
                Pin(s + 0.365 * r, side + 0.42 * (i - r / 2.0));
        }
        return this;
    }

    public LevelLayout Row(double s, int count, double side = 0.0, double spacing = 0.5)
    {
        for (var i = 0; i < count; i++)
            Pin(s, side + spacing * (i - (count - 1) / 2.0));
        return this;
    }

    public LevelLayout Block(double s, int columns, int rows, double side = 0.0, double spacing = 0.42)
    {
        for (var r = 0; r < rows; r++)
            Row(s + spacing * r, columns, side, spacing);
        return this;
    }

    /// <summary>A pair of multiplier gates across the course.</summary>
    public LevelLayout Gates(double s, int left, int right) => Place("GatePair", "Gates", s, 0.0, obstacleFrom: s, extra: new JsonObject
    {
        { "type", "MultiplierGatesBehaviour" }, { "leftGateMultiplier", left }, { "rightGateMultiplier", right },
        { "ballCap", new JsonObject { { "asset", "BallCap" } } },
    });

    /// <summary>A hole, and the volume below it that ends what falls in.</summary>
    public LevelLayout Hole(double s, double side = 0.0)
    {
        Place("Hole", "Hole", s, side, obstacleFrom: s);
        return Place("DestroyVolume", "Below Hole", s, side, scale: [3, 1, 3], drop: 4);
    }

    public LevelLayout Spike(double s, double side = 0.0) => Place("Spike", "Spike", s, side, obstacleFrom: s);

    public LevelLayout Spikes(double s, params double[] sides)
    {
        foreach (var side in sides)
            Spike(s, side);
        return this;
    }

    /// <summary>Water under a gap from <paramref name="s"/> to <paramref name="s"/> + <paramref name="length"/>, and the volume that ends what falls in.</summary>
    public LevelLayout Water(double s, double length)
    {
        var mid = s + length / 2;
        Place("Water", "Water", mid, 0.0, scale: [4.4, 1, Number(JsonText.Round(length, 2))], drop: 1.2, obstacleFrom: s);
        return Place("DestroyVolume", "Below Water", mid, 0.0, scale: [8, 1, Number(JsonText.Round(length + 4, 2))], drop: 4);
    }

    /// <summary>The level file.</summary>
    public JsonObject Document()
    {
        var n = name;
        // The end volume keeps to the end of the course (a course without segments has no end to keep to).
        List<JsonObject> things = [.. _things];
        if (course.Status.Count > 0)
            things.Add(Thing("DestroyVolume", "End", 0.5, 0.0, scale: [5, 2, 0.6], fromEnd: true));
        JsonObject Ref(string path, string? component = null)
        {
            var r = new JsonObject { { "ref", $"{n}/{path}" } };
            if (component is not null)
                r.Add("component", component);
            return r;
        }
        JsonObject Asset(string asset) => new() { { "asset", asset } };
        JsonObject Type(string type) => new() { { "type", type } };
        List<object> children =
        [
            new JsonObject
            {
                { "name", "Track" }, { "active", false }, { "components", new object[]
                {
                    new JsonObject
                    {
                        { "type", "TrackInfo" }, { "Track", new JsonObject
                        {
                            { "_points", course.Points.Select(p => (object)Rounded(p)).ToList() },
                            { "_autoSetControlPoints", course.AutoSetControlPoints }, { "_segmentStatus", course.Status.Cast<object>().ToList() },
                        } },
                    },
                    new JsonObject
                    {
                        { "type", "TrackBuilder" }, { "Info", Ref("Track", "TrackInfo") },
                        { "MinimumCurvature", 0 }, { "MinimumSpacing", 1 }, { "Profiles", new object[] { Asset("CourseFloor"), Asset("CourseBorder") } },
                        { "UVInterval", 4 }, { "BakeFileName", "BakedTrack" }, { "GenerateCollider", true },
                        { "EnableStartSnapping", true }, { "StartPrefab", new JsonObject { { "template", "TrackStartLine" } } },
                        { "EnableEndingSnapping", true }, { "EndingPrefab", new JsonObject { { "template", "TrackFinishLine" } } },
                    },
                    Type("MeshFilter"), Type("MeshRenderer"),
                } },
            },
            new JsonObject
            {
                { "name", "BakedTrack" }, { "components", new object[]
                {
                    Type("TrackInfo"),
                    new JsonObject { { "type", "StoredCourse" }, { "MeshFile", $"{MeshName}.trackmesh" }, { "Source", Ref("Track", "TrackInfo") } },
                } },
                { "children", new object[]
                {
                    new JsonObject { { "name", "Mesh" }, { "layer", 10 }, { "components", new object[] { Type("MeshFilter"), Type("MeshRenderer"), Type("MeshCollider") } } },
                } },
            },
            new JsonObject { { "name", "Ending" }, { "children", new object[] { new JsonObject { { "template", "Cup" }, { "name", "Cup" } } } } },
        ];
        children.AddRange(things);
        JsonObject Listener(string channel, params JsonObject[] response) => new()
        {
            { "type", "EventChannelListener" }, { "channel", Asset(channel) }, { "response", response },
        };
        JsonObject Call(JsonObject target, string method, object? arg = null)
        {
            var call = new JsonObject { { "target", target }, { "method", method } };
            if (arg is not null)
                call.Add("arg", arg);
            return call;
        }
        children.Add(new JsonObject
        {
            { "name", "Wiring" }, { "components", new object[]
            {
                Listener("OnLevelWin", Call(Ref("Ending/Cup", "CupAnimator"), "HandleWinStatus")),
                Listener("OnLevelFail", Call(Ref("Ending/Cup", "CupAnimator"), "HandleLoseStatus")),
            } },
        });
        return new JsonObject
        {
            { "templates", new object[]
            {
                new JsonObject
                {
                    { "name", n }, { "components", new object[]
                    {
                        new JsonObject { { "type", "LevelBehaviour" }, { "ending", Ref("Ending") }, { "trackInfo", Ref("Track", "TrackInfo") } },
                        new JsonObject { { "type", "LevelTuning" }, { "threshold", threshold }, { "speed", speed } },
                    } },
                    { "children", children },
                },
            } },
        };
    }

    private LevelLayout Place(string template, string kind, double s, double side, object[]? scale = null, double drop = 0.0, JsonObject? extra = null,
        double obstacleFrom = double.PositiveInfinity)
    {
        _firstThing = Math.Min(_firstThing, obstacleFrom);
        _things.Add(Thing(template, Named(kind), s, side, scale, drop, extra));
        return this;
    }

    // One placed thing: its instance with the transform its placement gives on the course, and the placement.
    private JsonObject Thing(string template, string name, double s, double side, object[]? scale = null, double drop = 0.0, JsonObject? extra = null, bool fromEnd = false)
    {
        var distance = JsonText.Round(s, 3);
        var offset = JsonText.Round(side, 3);
        var height = JsonText.Round(-drop, 3);
        var (pos, yaw) = TrackPlacement.Pose(Samples, (float)distance, (float)offset, (float)height, 0f, fromEnd);
        var transform = new JsonObject { { "type", "Transform" }, { "localPosition", new object[] { pos.X, pos.Y, pos.Z } } };
        if (Math.Abs(yaw) > 1e-6)
            transform.Add("localRotation", new JsonObject { { "euler", new object[] { 0, yaw, 0 } } });
        if (scale is not null)
            transform.Add("localScale", scale);
        var components = new List<object> { transform };
        if (extra is not null)
            components.Add(extra);
        var placement = new JsonObject { { "type", nameof(TrackPlacement) }, { "distance", distance } };
        if (offset != 0)
            placement.Add("offset", offset);
        if (height != 0)
            placement.Add("height", height);
        if (fromEnd)
            placement.Add("fromEnd", true);
        return new JsonObject { { "template", template }, { "name", name }, { "components", components }, { "addComponents", new object[] { placement } } };
    }

    private string Named(string kind)
    {
        _counts.TryGetValue(kind, out var k);
        _counts[kind] = k + 1;
        return $"{kind} {k}";
    }

    private static object[] Rounded(Point3 p) => [JsonText.Round(p.X, 3), JsonText.Round(p.Y, 3), JsonText.Round(p.Z, 3)];

    private static Point3 AsStored(Point3 p) => new((float)JsonText.Round(p.X, 3), (float)JsonText.Round(p.Y, 3), (float)JsonText.Round(p.Z, 3));

    // A whole length is written as a whole number.
    private static object Number(double x) => x == Math.Floor(x) && Math.Abs(x) < 1e9 ? (object)(long)x : x;
}
