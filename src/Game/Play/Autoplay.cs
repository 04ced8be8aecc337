using Platform.Backends;

/// <summary>
/// The first bot (<c>--autoplay</c>): at intervals it draws a wide, gently waving stroke across the
/// drawing area, through the same pointer input a person's finger gives. Without the flag it does nothing.
/// </summary>
public class Autoplay : Component
{
    /// <summary>The drawing area the strokes cross.</summary>
    public RectTransform? drawArea;

    /// <summary>Seconds of game time from the start of one stroke to the start of the next.</summary>
    public float strokeInterval = 1.2f;

    /// <summary>Frames a stroke takes from press to release.</summary>
    public int strokeFrames = 18;

    private readonly ScriptedInput _pointer = new();
    private float _nextStroke = 1f;
    private int _frame = -1;
    private Vector2 _from;
    private Vector2 _to;

    protected override void Awake()
    {
        if (!World!.Launch.Autoplay)
        {
            Enabled = false;
            return;
        }
        World.Input.Source = _pointer;
    }

    protected override void Update()
    {
        if (_frame < 0)
        {
            if (Time.GameTime < _nextStroke)
                return;
            Plan();
            _frame = 0;
        }
        var t = (float)_frame / strokeFrames;
        var p = Vector2.Lerp(_from, _to, t) + new Vector2(0f, MathF.Sin(t * MathF.PI * 2f) * 0.04f * Screen.Height);
        if (_frame == 0)
            _pointer.Down(p.X, p.Y);
        else if (_frame < strokeFrames)
            _pointer.Move(p.X, p.Y);
        else
        {
            _pointer.Up(p.X, p.Y);
            _frame = -1;
            _nextStroke = Time.GameTime + strokeInterval;
            return;
        }
        _frame++;
    }

    /// <summary>A stroke from one side of the area to the other at a random height in its lower part, alternating direction.</summary>
    private void Plan()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        drawArea!.GetWorldCorners(corners);
        var min = new Vector2(corners[0].X, corners[0].Y);
        var max = new Vector2(corners[2].X, corners[2].Y);
        var size = max - min;
        var y = min.Y + size.Y * Random.Range(0.25f, 0.6f);
        var left = new Vector2(min.X + size.X * 0.08f, y);
        var right = new Vector2(min.X + size.X * 0.92f, y + size.Y * Random.Range(-0.1f, 0.1f));
        var leftToRight = Random.Value < 0.5f;
        (_from, _to) = leftToRight ? (left, right) : (right, left);
    }
}
