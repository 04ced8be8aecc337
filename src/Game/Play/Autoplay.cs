using Platform.Backends;
using Varnel.TrackBuilder;

namespace Pinfall.Play;

/// <summary>
/// The bot (<c>--autoplay</c>). It draws through the same pointer input a person's finger gives, and reads
/// the level as a player reads the screen: the gates, pins, holes and spikes ahead of the rig, and the gaps
/// of the track. Before each stroke it scores lanes across the course (a gate by its multiplier, a hole
/// above a pin, a spike against), stops counting at the first gap, and draws a small serpentine of balls on
/// the best lane, beyond a gap that is close; with nothing worth a ball ahead it waits.
/// With <c>--autoplay careless</c> it draws short strokes at random places and times instead (from the
/// shared random source, so <c>--seed</c> repeats a run). Without the flag it does nothing.
/// </summary>
public class Autoplay : Component
{
    /// <summary>The drawing area the strokes stay in.</summary>
    public RectTransform? drawArea;

    /// <summary>The rig's movement switch: the bot draws only while the rig rides (not before the start or after the end).</summary>
    public SharedValue<bool>? canMove;

    /// <summary>The rig that carries the camera; its forward direction is the balls' direction.</summary>
    public Transform? dolly;

    /// <summary>Seconds of game time from the end of one stroke to the start of the next (above the drawing cooldown).</summary>
    public float strokeInterval = 0.45f;

    /// <summary>Frames a stroke takes from press to release.</summary>
    public int strokeFrames = 24;

    /// <summary>How far ahead of the rig (world units) targets count.</summary>
    public float lookAhead = 15f;

    /// <summary>Where balls are laid, in world units ahead of the rig, when no gap is in the way.</summary>
    public float spawnAhead = 4.5f;

    /// <summary>The farthest ahead of the rig balls can be laid (the top of the drawing area, with a margin).</summary>
    public float maxSpawnAhead = 7f;

    /// <summary>Half the width of the bot's strokes across the course, world units.</summary>
    public float strokeHalfWidth = 0.7f;

    /// <summary>The careless player's pause between strokes, seconds of game time, smallest and largest.</summary>
    public Vector2 carelessPause = new(0.6f, 3f);

    private const int Lanes = 17;
    private const float LaneSpan = 1.6f;
    private const int Rows = 3;

    private readonly ScriptedInput _pointer = new();
    private SharedPointer? _input;
    private readonly List<MultiplierGatesBehaviour> _gates = [];
    private readonly List<PinBehaviour> _pins = [];
    private readonly List<HoleBehaviour> _holes = [];
    private readonly List<SpikeBehaviour> _spikes = [];
    private readonly List<(Vector3 Start, Vector3 End)> _gaps = [];
    private readonly float[] _laneScores = new float[Lanes];
    private readonly Vector2[] _path = new Vector2[Rows * 2];
    private bool _careless;
    private float _nextStroke = 1f;
    private int _frame = -1;
    private int _frames;

    protected override void Awake()
    {
        var game = GameOptions.Of(World!);
        if (!game.Autoplay)
        {
            Enabled = false;
            return;
        }
        _careless = game.AutoplayCareless;
        World!.Input.Source = _input = new SharedPointer(_pointer, World.Input.Source);
    }

    protected override void Update()
    {
        if (_frame < 0)
        {
            if (Time.GameTime < _nextStroke || canMove is { Value: false })
                return;
            if (!(_careless ? PlanCareless() : Plan()))
            {
                _nextStroke = Time.GameTime + 0.1f;
                return;
            }
            _frame = 0;
        }
        var p = PointOnPath((float)_frame / _frames);
        if (_frame == 0)
            _pointer.Down(p.X, p.Y);
        else if (_frame < _frames)
            _pointer.Move(p.X, p.Y);
        else
        {
            _pointer.Up(p.X, p.Y);
            _input!.ReleasePending = true;
            _frame = -1;
            _nextStroke = Time.GameTime + (_careless ? Random.Range(carelessPause.X, carelessPause.Y) : strokeInterval);
            return;
        }
        _frame++;
    }

    /// <summary>Reads the level now in place: its gates, pins, holes, spikes and the gaps of its track; wired to the level-loaded channel.</summary>
    [Wired]
    public void LevelLoaded()
    {
        if (!Enabled)
            return;
        _gates.Clear();
        _gates.AddRange(World!.FindObjectsOfType<MultiplierGatesBehaviour>());
        _pins.Clear();
        _pins.AddRange(World.FindObjectsOfType<PinBehaviour>());
        _holes.Clear();
        _holes.AddRange(World.FindObjectsOfType<HoleBehaviour>());
        _spikes.Clear();
        _spikes.AddRange(World.FindObjectsOfType<SpikeBehaviour>());
        _gaps.Clear();
        foreach (var info in World.FindObjectsOfType<TrackInfo>())
        {
            var track = info.Track;
            if (track is null || !info.SceneObject.ActiveInHierarchy)
                continue;
            for (var i = 0; i < track.SegmentCount; i++)
            {
                if (track.GetSegmentStatus(i))
                    continue;
                var points = track.GetPointsInSegment(i);
                _gaps.Add((points[0], points[3]));
            }
        }
    }

    /// <summary>
    /// Scores the lanes across the course and lays a serpentine of three rows on the best one; false when
    /// nothing ahead is worth a ball or a gap leaves no room to lay them.
    /// </summary>
    private bool Plan()
    {
        if (dolly is null || Camera.Main is not { } cam)
            return false;
        var origin = dolly.Position;
        var forward = Flat(dolly.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);

        // Balls go no farther than the first gap ahead, and are laid beyond a gap they stand before.
        var spawn = spawnAhead;
        var reach = lookAhead;
        foreach (var (start, end) in _gaps)
        {
            var from = Vector3.Dot(start - origin, forward);
            var to = Vector3.Dot(end - origin, forward);
            if (to < -1f)
                continue;
            if (from < spawn + 1.5f)
                spawn = MathF.Max(spawn, to + 1.2f);
            else
                reach = MathF.Min(reach, from);
        }
        if (spawn > maxSpawnAhead)
            return false;

        Array.Clear(_laneScores);
        foreach (var gate in _gates)
        {
            if (!gate.IsAlive() || gate.leftGateCollisionCallbacks is not { } leftGate || gate.rightGateCollisionCallbacks is not { } rightGate)
                continue;
            Score(leftGate.Transform.Position, 8f * (gate.leftGateMultiplier - 1f), 0.75f);
            Score(rightGate.Transform.Position, 8f * (gate.rightGateMultiplier - 1f), 0.75f);
        }
        foreach (var hole in _holes)
        {
            if (hole.IsAlive())
                Score(hole.Transform.Position, 5f, 0.5f);
        }
        foreach (var pin in _pins)
        {
            if (pin.IsAlive() && !pin.IsInvoking(nameof(PinBehaviour.Despawn)))
                Score(pin.Transform.Position, 1f, 0.5f);
        }
        foreach (var spike in _spikes)
        {
            if (spike.IsAlive())
                Score(spike.Transform.Position, -6f, 0.55f);
        }

        var best = 0;
        for (var i = 1; i < Lanes; i++)
        {
            if (_laneScores[i] > _laneScores[best] || (_laneScores[i] == _laneScores[best] && MathF.Abs(Lane(i)) < MathF.Abs(Lane(best))))
                best = i;
        }
        if (_laneScores[best] <= 0f)
            return false;

        // A serpentine of rows half a metre apart, nearest row first, on the ground plane the strokes are projected on.
        var lane = Lane(best);
        var half = MathF.Min(strokeHalfWidth, LaneSpan + 0.3f - MathF.Abs(lane));
        var depth = MathF.Min(spawn, maxSpawnAhead - 0.5f * (Rows - 1));
        for (var row = 0; row < Rows; row++)
        {
            var ahead = depth + 0.5f * row;
            var sideA = row % 2 == 0 ? -half : half;
            _path[row * 2] = Screen(cam, origin, forward, right, lane + sideA, ahead);
            _path[row * 2 + 1] = Screen(cam, origin, forward, right, lane - sideA, ahead);
        }
        _frames = strokeFrames;
        return true;

        void Score(Vector3 target, float weight, float width)
        {
            var ahead = Vector3.Dot(target - origin, forward);
            if (ahead < spawn - 0.5f || ahead > reach)
                return;
            var side = Vector3.Dot(target - origin, right);
            for (var i = 0; i < Lanes; i++)
            {
                var off = MathF.Abs(side - Lane(i));
                if (off < width)
                    _laneScores[i] += weight;
                else if (off < 2f * width && weight > 0f)
                    _laneScores[i] += 0.25f * weight;
            }
        }
    }

    /// <summary>A short stroke at a random place in the drawing area.</summary>
    private bool PlanCareless()
    {
        var (min, max) = AreaCorners();
        var size = max - min;
        var start = min + new Vector2(size.X * Random.Range(0.05f, 0.95f), size.Y * Random.Range(0.05f, 0.95f));
        var length = size.X * Random.Range(0.08f, 0.3f);
        var angle = Random.Range(0f, MathF.PI * 2f);
        var end = start + length * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        _path[0] = start;
        for (var i = 1; i < _path.Length; i++)
            _path[i] = end;
        _frames = Random.Range(5, 13);
        return true;
    }

    /// <summary>The screen point of the stroke at <paramref name="t"/> (0 … 1) along the planned path.</summary>
    private Vector2 PointOnPath(float t)
    {
        var segments = _path.Length - 1;
        var at = MathF.Min(t * segments, segments - 0.0001f);
        var i = (int)at;
        return Vector2.Lerp(_path[i], _path[i + 1], at - i);
    }

    /// <summary>The screen pixel over the ground point <paramref name="side"/> across and <paramref name="ahead"/> along from the rig, kept inside the drawing area.</summary>
    private Vector2 Screen(Camera cam, Vector3 origin, Vector3 forward, Vector3 right, float side, float ahead)
    {
        var ground = origin + right * side + forward * ahead;
        ground.Y = 0f;
        var screen = cam.WorldToScreenPoint(ground);
        var (min, max) = AreaCorners();
        return Vector2.Clamp(new Vector2(screen.X, screen.Y), min + Vector2.One, max - Vector2.One);
    }

    private (Vector2 Min, Vector2 Max) AreaCorners()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        drawArea!.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    private static float Lane(int i) => -LaneSpan + 2f * LaneSpan * i / (Lanes - 1);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }

    /// <summary>
    /// The bot's pointer while it draws (and on the frame it lets go); the person's input otherwise, so
    /// that in a window the end panels' buttons, the pause key and a person's own strokes still work.
    /// </summary>
    private sealed class SharedPointer(ScriptedInput bot, IInputSource? person) : IInputSource
    {
        public bool ReleasePending;

        public void Sample(RawInput input)
        {
            person?.Sample(input);
            if (!bot.Held && !ReleasePending)
                return;
            input.PointerPosition = bot.Position;
            input.PointerHeld = bot.Held;
            ReleasePending = false;
        }
    }
}
