/// <summary>
/// The game flow of a level attempt: decides win or fail when the rig reaches the end of the track
/// (strike points strictly above the threshold win), and hides the tutorial hint on the first touch.
/// All four references must be set in the authored data; they are not checked.
/// </summary>
public class GameManager : BaseGameManager
{
    /// <summary>The strike points of the current attempt (written by the points bar).</summary>
    public SharedValue<float>? currStrikePoints;

    /// <summary>The points that must be exceeded to win.</summary>
    public SharedValue<float>? strikePointsWinThreshold;

    /// <summary>Shows the tutorial hint.</summary>
    public EventChannel? showTutorial;

    /// <summary>Hides the tutorial hint.</summary>
    public EventChannel? hideTutorial;

    private bool isTutorialHidden;

    /// <summary>True once the hint was hidden by a touch and not shown again since.</summary>
    public bool IsTutorialHidden => isTutorialHidden;

    protected override void Awake()
    {
        // Strokes are drawn with one finger; a second finger must not start a second stroke.
        Input.MultiTouchEnabled = false;
    }

    protected override void Update()
    {
        if (isTutorialHidden || !Input.GetMouseButton(0))
            return;
        isTutorialHidden = true;
        hideTutorial!.Raise();
    }

    /// <summary>Shows the tutorial hint and re-arms the first-touch rule.</summary>
    [Wired]
    public void ShowTutorial()
    {
        showTutorial!.Raise();
        isTutorialHidden = false;
    }

    /// <summary>
    /// The win rule, bound to the rig's reach-ending channel: a win when the strike points are strictly
    /// greater than the threshold, a fail otherwise (equal, below, or not a number). Decides anew on every call.
    /// </summary>
    [Wired]
    public void OnPlayerReachEnding()
    {
        var points = currStrikePoints!.Value;
        var threshold = strikePointsWinThreshold!.Value;
        if (points > threshold)
            LevelWin();
        else
            LevelFail();
    }
}
