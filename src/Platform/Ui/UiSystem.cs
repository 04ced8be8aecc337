using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// Runs a world's user interface. Before the every-frame hooks it lays out the canvases and routes the
/// pointer: the topmost raycast-target element under the pointer is hit (canvases by descending
/// sorting order, elements from the last drawn), and a press on an interactable <see cref="Button"/>
/// (the hit element's nearest button, itself or a parent) belongs to the user interface until
/// release, which sets <see cref="InputState.PointerCapturedByUi"/> on every frame of it. In the draw
/// phase it lays out again and adds the canvases to the frame's draw list (screen-overlay canvases to
/// the overlay, world-space ones to the world), canvases by sorting order and elements in hierarchy
/// order. Game code asks through <see cref="EventSystem"/>. Only screen-overlay canvases take the pointer.
/// </summary>
public sealed class UiSystem : WorldModule, IOverlaySource
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<int> _canvasEnds = [];
    private readonly List<Canvas> _canvasOfSegment = [];
    private bool _orderDirty;
    private Button? _pressed;
    private bool _captured;
    private Font? _defaultFont;
    private RenderModule? _render;

    public override int Order => ModuleOrder.UserInterface;

    /// <summary>The font of labels that name none; by default the system's sans-serif font (<see cref="Font.Default"/>).</summary>
    public Font DefaultFont
    {
        get => _defaultFont ??= Font.Default;
        set => _defaultFont = value;
    }

    /// <summary>The topmost raycast-target element under the pointer this frame, or null.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>True when the pointer is over a raycast-target element this frame.</summary>
    public bool IsPointerOverUi => HoveredGraphic is not null;

    /// <summary>True on every frame of a press that an interactable element took, the release frame included.</summary>
    public bool IsPointerCaptured { get; private set; }

    /// <summary>The button holding the current press, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>The root canvases that draw, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The topmost raycast-target element of a screen-overlay canvas at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var k = _canvasEnds.Count - 1; k >= 0; k--)
        {
            if (_canvasOfSegment[k].RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
                continue;
            var first = k == 0 ? 0 : _canvasEnds[k - 1];
            for (var i = _canvasEnds[k] - 1; i >= first; i--)
            {
                var g = _graphics[i];
                if (g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.ContainsScreenPointAsLaidOut(screenPoint))
                    return g;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- the frame

    protected internal override void BeforeUpdate()
    {
        Collect(pointerCanvasesOnly: true);
        Route();
        var dt = World.Clock.UnscaledDeltaTime;
        var hovered = ButtonOf(HoveredGraphic);
        for (var i = 0; i < _buttons.Count; i++)
            _buttons[i].ShowState(StateOf(_buttons[i], hovered), dt);
    }

    /// <summary>Canvases draw below other overlay sources (a debug overlay, say).</summary>
    public int OverlayOrder => 0;

    protected internal override void Draw()
    {
        // The renderer draws after every module's draw phase and asks its overlay sources then.
        var render = World.GetModule<RenderModule>();
        if (!ReferenceEquals(render, _render))
        {
            render.AddOverlay(this);
            _render = render;
        }
        Collect(pointerCanvasesOnly: false);
    }

    /// <summary>Adds the canvases laid out in this frame's draw phase to <paramref name="frame"/>.</summary>
    public void DrawOverlay(DrawList frame)
    {
        var font = DefaultFont;
        for (var k = 0; k < _canvasEnds.Count; k++)
        {
            var canvas = _canvasOfSegment[k];
            var first = k == 0 ? 0 : _canvasEnds[k - 1];
            for (var i = first; i < _canvasEnds[k]; i++)
            {
                var g = _graphics[i];
                if (!g.IsDestroyed)
                    g.Emit(frame, canvas, font);
            }
        }
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Button button)
    {
        if (!_buttons.Contains(button))
            _buttons.Add(button);
    }

    internal void Unregister(Button button)
    {
        _buttons.Remove(button);
        if (ReferenceEquals(_pressed, button))
            _pressed = null;
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    // ---------------------------------------------------------------- internals

    private void Route()
    {
        var input = World.Input;
        HoveredGraphic = Raycast(input.PointerPosition);
        if (input.PointerPressed)
        {
            var button = ButtonOf(HoveredGraphic);
            _pressed = button is { IsInteractableNow: true } ? button : null;
            _captured = _pressed is not null;
            if (_pressed is not null)
                _pressed.OnPointerDown.Invoke();
        }
        IsPointerCaptured = _captured && (input.PointerHeld || input.PointerReleased);
        if (IsPointerCaptured)
            input.PointerCapturedByUi = true;
        if (!input.PointerReleased && input.PointerHeld)
            return;

        // Released (or the press vanished): the press ends here.
        var pressed = _pressed;
        _pressed = null;
        _captured = false;
        if (pressed is null || !input.PointerReleased || pressed.IsDestroyed || !pressed.SceneObject.ActiveInHierarchy)
            return;
        pressed.OnPointerUp.Invoke();
        if (ReferenceEquals(ButtonOf(HoveredGraphic), pressed) && pressed.IsInteractableNow)
            pressed.OnClick.Invoke();
    }

    private ButtonState StateOf(Button b, Button? hovered)
    {
        if (!b.Interactable)
            return ButtonState.Disabled;
        var over = ReferenceEquals(hovered, b);
        if (ReferenceEquals(_pressed, b))
            return over ? ButtonState.Pressed : ButtonState.Normal;
        return over && _pressed is null && !World.Input.PointerHeld ? ButtonState.Highlighted : ButtonState.Normal;
    }

    private static Button? ButtonOf(Graphic? g) => g?.GetComponentInParent<Button>();

    /// <summary>Lays out every root canvas and lists its active graphics in drawing order.</summary>
    private void Collect(bool pointerCanvasesOnly)
    {
        SortCanvases();
        _graphics.Clear();
        _canvasEnds.Clear();
        _canvasOfSegment.Clear();
        for (var k = 0; k < _canvases.Count; k++)
        {
            var canvas = _canvases[k];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
                continue;
            if (pointerCanvasesOnly && canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
                continue;
            canvas.Drive();
            Visit(canvas.Transform, default, false);
            _canvasEnds.Add(_graphics.Count);
            _canvasOfSegment.Add(canvas);
        }
    }

    private void Visit(Transform t, Rect parentRect, bool hasParentRect)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var rt = t as RectTransform;
        rt?.ApplyLayout(parentRect, hasParentRect);
        var components = o.Components;
        for (var i = 1; i < components.Count; i++)
        {
            // The walk only enters active objects, so the component's own flag decides.
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
                _graphics.Add(g);
        }
        for (var i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), rt?.LaidOutRect ?? default, rt is not null);
    }

    private void SortCanvases()
    {
        if (!_orderDirty)
            return;
        _orderDirty = false;
        // A stable insertion sort: equal orders keep the order the canvases were enabled in.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }
}
