namespace Platform;

/// <summary>
/// A pressable user-interface element. When the pointer goes down on it (it is the topmost element
/// hit, or the hit element lies inside it) and it is interactable, <see cref="OnPointerDown"/> runs and
/// the press belongs to the user interface until the pointer comes up (game code sees
/// <see cref="EventSystem.IsPointerCaptured"/>); on release <see cref="OnPointerUp"/> runs, and
/// <see cref="OnClick"/> too when the pointer is still over the button. Events run after input is
/// sampled, before the every-frame hooks. Its <see cref="Transition"/> shows the state on
/// <see cref="TargetGraphic"/> (by default the graphic on its own object).
/// </summary>
public sealed class Button : Component
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private ButtonTransition transition = ButtonTransition.ColorTint;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private ColorBlock colors = ColorBlock.Default;
    [SerializeField] private SpriteState spriteState;
    [SerializeField] private AuthoredEvent onClick = new();
    [SerializeField] private AuthoredEvent onPointerDown = new();
    [SerializeField] private AuthoredEvent onPointerUp = new();

    private UiSystem? _system;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintTime;
    private bool _tintStarted;
    private Graphic? _tinted;
    private Image? _swapped;

    /// <summary>Whether the button reacts; a button that is not interactable still blocks the pointer.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public ButtonTransition Transition
    {
        get => transition;
        set => transition = value;
    }

    /// <summary>The graphic that shows the button's state; by default the one on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public ColorBlock Colors
    {
        get => colors;
        set => colors = value;
    }

    public SpriteState SpriteState
    {
        get => spriteState;
        set => spriteState = value;
    }

    /// <summary>Runs when a press that started on the button is released over it.</summary>
    public AuthoredEvent OnClick => onClick;

    /// <summary>Runs when the pointer goes down on the button.</summary>
    public AuthoredEvent OnPointerDown => onPointerDown;

    /// <summary>Runs when a press that started on the button is released, wherever the pointer is.</summary>
    public AuthoredEvent OnPointerUp => onPointerUp;

    /// <summary>True when the button reacts now: interactable, enabled and on an active object.</summary>
    public bool IsInteractableNow => interactable && IsActiveAndEnabled;

    /// <summary>The state shown this frame.</summary>
    public ButtonState State { get; private set; }

    protected internal override void OnEnable()
    {
        _system = World!.GetModule<UiSystem>();
        _system.Register(this);
        _tintStarted = false;
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
        ClearVisuals();
    }

    /// <summary>Shows <paramref name="state"/> on the target graphic; colour fades advance by real time.</summary>
    internal void ShowState(ButtonState state, float realDeltaTime)
    {
        State = state;
        var graphic = TargetGraphic;
        if ((_tinted is not null && !ReferenceEquals(graphic, _tinted)) || (_swapped is not null && !ReferenceEquals(graphic, _swapped)))
            ClearVisuals();
        if (graphic is null || graphic.IsDestroyed)
            return;

        if (transition == ButtonTransition.ColorTint)
        {
            var target = TintFor(state);
            if (!_tintStarted)
            {
                _tintFrom = _tintTo = target;
                _tintTime = colors.FadeDuration;
                _tintStarted = true;
            }
            else if (target != _tintTo)
            {
                _tintFrom = graphic.Tint;
                _tintTo = target;
                _tintTime = 0f;
            }
            else
                _tintTime += realDeltaTime;
            var t = colors.FadeDuration <= 0f ? 1f : _tintTime / colors.FadeDuration;
            graphic.Tint = Color.Lerp(_tintFrom, _tintTo, t);
            _tinted = graphic;
        }
        else if (_tinted is not null)
        {
            _tinted.Tint = Color.White;
            _tinted = null;
            _tintStarted = false;
        }

        if (transition == ButtonTransition.SpriteSwap && graphic is Image image)
        {
            image.OverrideSprite = state switch
            {
                ButtonState.Highlighted => spriteState.HighlightedSprite,
                ButtonState.Pressed => spriteState.PressedSprite,
                ButtonState.Disabled => spriteState.DisabledSprite,
                _ => null,
            };
            _swapped = image;
        }
        else if (_swapped is not null)
        {
            _swapped.OverrideSprite = null;
            _swapped = null;
        }
    }

    private Color TintFor(ButtonState state)
    {
        var c = state switch
        {
            ButtonState.Highlighted => colors.HighlightedColor,
            ButtonState.Pressed => colors.PressedColor,
            ButtonState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        return c * colors.ColorMultiplier;
    }

    private void ClearVisuals()
    {
        if (_tinted is not null)
            _tinted.Tint = Color.White;
        if (_swapped is not null)
            _swapped.OverrideSprite = null;
        _tinted = null;
        _swapped = null;
        _tintStarted = false;
    }
}
