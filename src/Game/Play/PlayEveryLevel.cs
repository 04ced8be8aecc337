namespace Pinfall.Play;

/// <summary>
/// The run of <c>--levels all</c>: starts at the first level (or the one <c>--level</c> asks for), and
/// after each level's outcome, won or lost, waits a moment for the cup and moves on to the next level,
/// until the last one has ended; then the program quits. Every level is played in list order, so the
/// skip list is emptied for the run (in memory only). A soak (<c>--soak</c>) plays the same way but never
/// quits: after the last level it goes round to the first. Without either flag it does nothing.
/// </summary>
public class PlayEveryLevel : Component
{
    /// <summary>The levels, in order.</summary>
    public SharedList<SceneObject>? levelSet;

    /// <summary>The index of the level being played.</summary>
    public SharedValue<int>? currentLevel;

    /// <summary>The levels the replay round skips; emptied for this run.</summary>
    public SharedList<int>? skippableLevelsIndex;

    /// <summary>Raised to move on to the next level (the game flow's next-level request).</summary>
    public EventChannel? requestNextLevel;

    /// <summary>The progress store's key of the saved level index.</summary>
    public string saveKey = "LevelIndex";

    /// <summary>Seconds of game time between a level's outcome and the request of the next level.</summary>
    public float endDelay = 2f;

    private bool _ending;
    private int _levelsEnded;
    private int _roundsPlayed;

    /// <summary>Levels that have ended in this run, won or lost.</summary>
    public int LevelsEnded => _levelsEnded;

    /// <summary>Times the last level of the list has ended in this run (a soak goes round and round).</summary>
    public int RoundsPlayed => _roundsPlayed;

    protected override void Awake()
    {
        var game = GameOptions.Of(World!);
        if (!game.AllLevels && game.SoakMinutes is null)
        {
            Enabled = false;
            return;
        }
        if (game.Level is null)
            Preferences.SetInt(saveKey, 0);
        skippableLevelsIndex?.Clear();
    }

    /// <summary>Notes that the level has ended (won or lost); wired to the outcome channels.</summary>
    [Wired]
    public void LevelEnded()
    {
        if (!Enabled || _ending)
            return;
        _ending = true;
        _levelsEnded++;
        if (levelSet is not null && currentLevel is not null && currentLevel.Value >= levelSet.Count - 1)
            _roundsPlayed++;
        Invoke(nameof(MoveOn), endDelay);
    }

    /// <summary>Requests the next level, or quits after the last one (a soak goes round instead).</summary>
    public void MoveOn()
    {
        _ending = false;
        var last = levelSet is null || currentLevel is null || currentLevel.Value >= levelSet.Count - 1;
        if (last && GameOptions.Of(World!).SoakMinutes is null)
            Application.Quit();
        else
            requestNextLevel!.Raise();
    }
}
