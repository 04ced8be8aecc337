/// <summary>
/// Turns the finger's movement inside the drawing area into a stroke: while held it collects points
/// projected from the camera, shows them on the polyline of its own object, and on release hands the
/// stroke to the ball spawner. After each finished stroke a cooldown of <see cref="minDrawInterval"/>
/// seconds ignores input. A press taken by a user-interface button never starts a stroke. A press
/// refused (in the cooldown, outside the drawing area, while paused) is told on
/// <see cref="onStrokeRefused"/>, and a stroke still drawn when the game pauses is dropped: it throws nothing.
/// </summary>
public class DrawLine : Component
{
    /// <summary>The spawner that receives each finished stroke.</summary>
    public BallSpawner? ballSpawner;

    /// <summary>The stroke's colours, given to the polyline at every stroke start.</summary>
    public Gradient color = new();

    /// <summary>Bottom-left corner of the drawing area in viewport coordinates (computed on the second frame).</summary>
    public Vector2 drawAreaBotLeft;

    /// <summary>Top-right corner of the drawing area in viewport coordinates.</summary>
    public Vector2 drawAreaTopRight;

    /// <summary>The on-screen drawing area, a rectangle of a screen-overlay canvas.</summary>
    public RectTransform? drawArea;

    /// <summary>Seconds of game time after each finished stroke during which input is ignored.</summary>
    public SharedValue<float>? minDrawInterval;

    /// <summary>Raised once, when the first stroke after <see cref="Init"/> is finished.</summary>
    public EventChannel? onFirstDrawing;

    /// <summary>Raised when a stroke starts.</summary>
    public EventChannel? onStartDrawing;

    /// <summary>Raised when a stroke with at least one point is finished.</summary>
    public EventChannel? onFinishDrawing;

    /// <summary>Raised for each press not taken as a stroke, and for a stroke dropped by a pause (optional).</summary>
    public StrokeRefusedChannel? onStrokeRefused;

    /// <summary>Local z given to every polyline vertex (the stroke's distance in front of the camera).</summary>
    public float lineFixedTargetZ = 1.905f;

    /// <summary>The pointer is clamped this far inside the drawing area's low edges (viewport units).</summary>
    public const float LowEdgeInset = 0.01f;

    /// <summary>The pointer is clamped this far inside the drawing area's high edges (viewport units).</summary>
    public const float HighEdgeInset = 0.005f;

    /// <summary>A point closer than this (squared distance) to the last one adds nothing.</summary>
    public const float MinPointDistanceSquared = 0.0005f;

    private PolylineRenderer line = null!;
    private bool isMousePressed;
    private bool isFirstDraw;
    private List<Vector3> pointsList = [];
    private Vector3 mousePos;
    private Camera cam = null!;
    private float lastDrawTimestamp;

    /// <summary>The world points of the current stroke, in drawing order.</summary>
    public IReadOnlyList<Vector3> PointsList => pointsList;

    /// <summary>True while a stroke is being drawn.</summary>
    public bool IsMousePressed => isMousePressed;

    protected override void Awake()
    {
        cam = Camera.Main!;
        line = GetComponent<PolylineRenderer>()!;
        line.PositionCount = 0;
        isMousePressed = false;
        // A stroke gains a point a frame while drawn: room for a long one is made here, once.
        pointsList = new List<Vector3>(StrokeRoom);
        line.EnsureCapacity(StrokeRoom);
    }

    private const int StrokeRoom = 256;

    protected override void Start() => StartRoutine(Startup());

    protected override void Update()
    {
        if (Time.TimeScale <= 0f)
        {
            if (isMousePressed)
                Cut();
            else if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerCaptured)
                Refuse(StrokeRefusalReason.Paused);
        }
        else if (Time.GameTime - lastDrawTimestamp <= minDrawInterval!.Value)
        {
            line.PositionCount = 0;
            pointsList.Clear();
            if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerCaptured)
                Refuse(IsInsideDrawCanvas(Input.MousePosition) ? StrokeRefusalReason.Cooldown : StrokeRefusalReason.OutsideArea);
        }
        else if (Input.GetMouseButtonDown(0))
            Press();
        else if (Input.GetMouseButton(0))
            Hold();
        else if (Input.GetMouseButtonUp(0))
            Release();
    }

    /// <summary>Arms the first-stroke channel: the next finished stroke raises <see cref="onFirstDrawing"/>.</summary>
    [Wired]
    public void Init() => isFirstDraw = true;

    /// <summary>Reads the drawing area's corners into <see cref="drawAreaBotLeft"/> and <see cref="drawAreaTopRight"/>.</summary>
    public void SetViewportDrawLimits()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        drawArea!.GetWorldCorners(corners);
        var botLeft = cam.ScreenToViewportPoint(corners[0]);
        var topRight = cam.ScreenToViewportPoint(corners[2]);
        drawAreaBotLeft = new Vector2(botLeft.X, botLeft.Y);
        drawAreaTopRight = new Vector2(topRight.X, topRight.Y);
    }

    /// <summary>True when the screen position lies inside the drawing area (edges included).</summary>
    public bool IsInsideDrawCanvas(Vector2 screenPos)
    {
        var v = cam.ScreenToViewportPoint(new Vector3(screenPos, 0f));
        return drawAreaBotLeft.X <= v.X && v.X <= drawAreaTopRight.X && drawAreaBotLeft.Y <= v.Y && v.Y <= drawAreaTopRight.Y;
    }

    /// <summary>
    /// The pointer, clamped just inside the drawing area, projected from the camera onto the plane facing
    /// it through the camera's foot on the ground; null when the ray does not meet that plane in front.
    /// </summary>
    public Vector3? GetCurrentMousePosition()
    {
        var v = cam.ScreenToViewportPoint(new Vector3(Input.MousePosition, 0f));
        var x = Math.Clamp(v.X, drawAreaBotLeft.X + LowEdgeInset, drawAreaTopRight.X - HighEdgeInset);
        var y = Math.Clamp(v.Y, drawAreaBotLeft.Y + LowEdgeInset, drawAreaTopRight.Y - HighEdgeInset);
        var ray = cam.ViewportPointToRay(new Vector3(x, y, 0f));
        var camera = cam.Transform;
        var plane = PlaneExtensions.Through(camera.Forward, camera.Position.Change3(y: 0f));
        return plane.Raycast(ray, out var distance) ? ray.GetPoint(distance) : null;
    }

    private void Press()
    {
        // A press that a button took is the button's, not a stroke.
        if (EventSystem.IsPointerCaptured)
            return;
        if (!IsInsideDrawCanvas(Input.MousePosition))
        {
            Refuse(StrokeRefusalReason.OutsideArea);
            return;
        }
        line.Enabled = true;
        isMousePressed = true;
        line.PositionCount = 0;
        pointsList.Clear();
        line.ColorGradient = color;
        onStartDrawing!.Raise();
    }

    private void Hold()
    {
        if (!isMousePressed)
            return;
        if (GetCurrentMousePosition() is not { } point)
        {
            isMousePressed = false;
            line.StartColor = Platform.Color.Red;
            line.EndColor = Platform.Color.Red;
            return;
        }
        mousePos = point;
        if (pointsList.Count > 0 && EngineUtilities.V3Equal(mousePos, pointsList[line.PositionCount - 1], MinPointDistanceSquared))
            return;
        if (pointsList.Contains(mousePos))
            return;
        pointsList.Add(mousePos);
        line.PositionCount = pointsList.Count;
        var local = line.Transform.InverseTransformPoint(mousePos);
        line.SetPosition(pointsList.Count - 1, new Vector3(local.X, local.Y, lineFixedTargetZ));
    }

    private void Release()
    {
        if (pointsList.Count >= 1)
        {
            ballSpawner!.GranularSpawn();
            if (isFirstDraw)
            {
                onFirstDrawing!.Raise();
                isFirstDraw = false;
            }
            onFinishDrawing!.Raise();
            lastDrawTimestamp = Time.GameTime;
        }
        isMousePressed = false;
        line.Enabled = false;
    }

    /// <summary>Drops the stroke being drawn: its points go, so its release throws nothing.</summary>
    private void Cut()
    {
        isMousePressed = false;
        line.PositionCount = 0;
        pointsList.Clear();
        line.Enabled = false;
        Refuse(StrokeRefusalReason.Paused);
    }

    private void Refuse(StrokeRefusalReason reason)
    {
        if (onStrokeRefused.IsAlive())
            onStrokeRefused.Raise(new StrokeRefusal(Input.MousePosition, reason));
    }

    private System.Collections.IEnumerator Startup()
    {
        yield return null;
        SetViewportDrawLimits();
    }
}
