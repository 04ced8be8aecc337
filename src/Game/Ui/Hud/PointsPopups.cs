using System.Globalization;

namespace Pinfall.Ui.Hud;

/// <summary>
/// Shows "+1" and "+3" rising and fading over the places where points were scored. Its labels are made
/// once, at start, as copies of a template label, and reused: a new pop-up takes a free label or else the
/// oldest one, and points scored near a pop-up that has just begun join it ("+4"), so a strike of many
/// pins reads as a few numbers, not a cloud. Nothing is made per pop-up, not even its text. It runs on
/// game time, so the pop-ups stand still while the game is paused.
/// </summary>
public class PointsPopups : Component
{
    /// <summary>Where the balls tell their points.</summary>
    public PointsPopupChannel? channel;

    /// <summary>The label copied for the pool; its own object stays hidden.</summary>
    public TextLabel? template;

    /// <summary>How many labels the pool holds.</summary>
    public int poolSize = 24;

    /// <summary>Seconds a pop-up shows.</summary>
    public float lifetime = 0.8f;

    /// <summary>How far a pop-up rises over its life, in canvas units.</summary>
    public float rise = 110f;

    /// <summary>Points scored within this many seconds of a pop-up's start …</summary>
    public float joinSeconds = 0.2f;

    /// <summary>… and this near it on the canvas join it.</summary>
    public float joinDistance = 90f;

    /// <summary>Added to the place scored before it is projected, in world units.</summary>
    public Vector3 worldOffset = new(0f, 0.4f, 0f);

    private Popup[] _pool = [];
    private Camera? _cam;
    private Canvas? _canvas;
    private Action<PointsPopup>? _onPoints;

    private struct Popup
    {
        public TextLabel Label;
        public RectTransform Rect;
        public Vector3 World;
        public Vector2 Screen;
        public float Age;
        public float Points;
        public bool Live;
    }

    /// <summary>How many pop-ups show now.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            foreach (var p in _pool)
                n += p.Live ? 1 : 0;
            return n;
        }
    }

    /// <summary>The pool's labels (made once at start).</summary>
    public IEnumerable<TextLabel> Labels => _pool.Select(p => p.Label);

    protected override void Awake()
    {
        _cam = Camera.Main;
        _canvas = GetComponentInParent<Canvas>();
        if (template is null || poolSize <= 0)
            return;
        template.SceneObject.SetActive(false);
        _pool = new Popup[poolSize];
        for (var i = 0; i < poolSize; i++)
        {
            var copy = Instantiate(template.SceneObject, Transform);
            copy.SetActive(true);
            var label = copy.GetComponent<TextLabel>()!;
            label.Text = "";
            _pool[i] = new Popup { Label = label, Rect = label.RectTransform };
        }
    }

    protected override void OnEnable()
    {
        _onPoints ??= Show;
        channel?.Register(_onPoints);
    }

    protected override void OnDisable()
    {
        if (_onPoints is not null)
            channel?.Unregister(_onPoints);
    }

    /// <summary>Shows <see cref="PointsPopup.Points"/> over its place, or adds them to a pop-up that has just begun near it.</summary>
    public void Show(PointsPopup scored)
    {
        if (_pool.Length == 0 || !(scored.Points > 0f))
            return;
        _cam ??= Camera.Main;
        if (_cam is null)
            return;
        var world = scored.Position + worldOffset;
        var screen = EngineUtilities.WorldToCanvasFromMiddle(_cam, _canvas, world);
        var slot = -1;
        var oldest = 0;
        for (var i = 0; i < _pool.Length; i++)
        {
            ref var p = ref _pool[i];
            if (p.Live && p.Age <= joinSeconds && Vector2.Distance(p.Screen, screen) <= joinDistance)
            {
                p.Points += scored.Points;
                ShowPoints(p.Label, p.Points);
                return;
            }
            if (!p.Live && slot < 0)
                slot = i;
            if (p.Age > _pool[oldest].Age)
                oldest = i;
        }
        if (slot < 0)
            slot = oldest;
        ref var popup = ref _pool[slot];
        popup.Live = true;
        popup.Age = 0f;
        popup.World = world;
        popup.Screen = screen;
        popup.Points = scored.Points;
        ShowPoints(popup.Label, scored.Points);
        Place(ref popup);
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _pool.Length; i++)
        {
            ref var p = ref _pool[i];
            if (!p.Live)
                continue;
            p.Age += dt;
            if (p.Age >= lifetime)
            {
                p.Live = false;
                p.Label.Text = "";
                continue;
            }
            p.Screen = EngineUtilities.WorldToCanvasFromMiddle(_cam!, _canvas, p.World);
            Place(ref p);
        }
    }

    /// <summary>"+3", or "+2.5" for points not whole, set without making a string.</summary>
    private static void ShowPoints(TextLabel label, float points)
    {
        Span<char> text = stackalloc char[48];
        text[0] = '+';
        var n = points.TryFormat(text[1..], out var written, "0.#", CultureInfo.InvariantCulture) ? written : 0;
        label.SetText(text[..(1 + n)]);
    }

    private void Place(ref Popup p)
    {
        var t = p.Age / lifetime;
        p.Rect.AnchoredPosition = p.Screen + new Vector2(0f, rise * t);
        p.Label.Alpha = 1f - t * t;
    }
}
