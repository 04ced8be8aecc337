using System.Globalization;

namespace Pinfall.Play;

/// <summary>
/// The lines a run ends with: one per level played as the level ends, numbered from 01 as the player
/// sees them ("level 03: win 41 > 30"), and the closing summary: the last level's name, outcome, points,
/// threshold, balls spawned, pins knocked and the frames, then the whole run's count (levels ended, won,
/// lost and skipped, and the points of every level ended added up; a run of every level ends many). Its
/// operations are wired to the level flow's channels. Only the latest <see cref="levelLinesKept"/> level
/// lines are kept: a soak ends thousands of levels, and the earlier ones are told in one counting line
/// ("levels: 4691 in all, 4690 won, 1 lost, 0 skipped; the first 4591 are not listed").
/// </summary>
public class RunReport : Component
{
    /// <summary>The strike points of the current attempt.</summary>
    public SharedValue<float>? currStrikePoints;

    /// <summary>The points that must be exceeded to win.</summary>
    public SharedValue<float>? strikePointsWinThreshold;

    /// <summary>The index of the level being played.</summary>
    public SharedValue<int>? currentLevel;

    /// <summary>The live level object.</summary>
    public SharedValue<SceneObject>? currentLevelObject;

    /// <summary>The spawner whose balls are counted.</summary>
    public BallSpawner? ballSpawner;

    /// <summary>How many of the latest level lines the closing lines list.</summary>
    public int levelLinesKept = 100;

    private readonly List<PinBehaviour> _pins = [];
    private readonly Queue<string> _levelLines = new();
    private int _won;
    private int _lost;
    private int _skipped;
    private int _leftOut;
    private float _pointsInAll;
    private string _level = "none";
    private string _outcome = "none";

    protected override void Awake() => World!.RunSummary.Add(WriteSummary);

    /// <summary>Notes the level now in place and its pins; wired to the level-loaded channel.</summary>
    [Wired]
    public void LevelLoaded()
    {
        _outcome = "none";
        _level = currentLevelObject?.Value is { IsDestroyed: false } level ? level.Name.Replace("(Clone)", "", StringComparison.Ordinal) : "none";
        _pins.Clear();
        _pins.AddRange(World!.FindObjectsOfType<PinBehaviour>());
    }

    /// <summary>Notes a win; wired to the win channel.</summary>
    [Wired]
    public void LevelWon() => Ended("win", ">");

    /// <summary>Notes a fail; wired to the fail channel.</summary>
    [Wired]
    public void LevelFailed() => Ended("fail", "<=");

    /// <summary>Notes a level whose file does not load (<paramref name="file"/>); wired to the loader's load-failed channel.</summary>
    [Wired]
    public void LevelSkipped(string file)
    {
        _outcome = "none";
        _level = "none";
        _pins.Clear();
        _skipped++;
        AddLevelLine(string.Create(CultureInfo.InvariantCulture, $"level {LevelNumber:00}: skipped, {file} does not load"));
    }

    /// <summary>Pins of the current level that a ball has struck (removed or about to be).</summary>
    public int KnockedPins => _pins.Count(p => p.IsDestroyed || p.IsInvoking(nameof(PinBehaviour.Despawn)));

    // Levels are numbered from 01, as the player sees them.
    private int LevelNumber => (currentLevel?.Value ?? 0) + 1;

    private void Ended(string outcome, string comparison)
    {
        _outcome = outcome;
        if (outcome == "win")
            _won++;
        else
            _lost++;
        _pointsInAll += currStrikePoints?.Value ?? 0f;
        AddLevelLine(string.Create(CultureInfo.InvariantCulture,
            $"level {LevelNumber:00}: {outcome} {Number(currStrikePoints)} {comparison} {Number(strikePointsWinThreshold)}"));
    }

    private void AddLevelLine(string line)
    {
        _levelLines.Enqueue(line);
        while (_levelLines.Count > levelLinesKept)
        {
            _levelLines.Dequeue();
            _leftOut++;
        }
    }

    private void WriteSummary(TextWriter output)
    {
        if (_leftOut > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"levels: {_won + _lost + _skipped} in all, {_won} won, {_lost} lost, {_skipped} skipped; the first {_leftOut} are not listed"));
        }
        foreach (var line in _levelLines)
            output.WriteLine(line);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: level={_level} outcome={_outcome} points={Number(currStrikePoints)} threshold={Number(strikePointsWinThreshold)} balls={ballSpawner?.SpawnedCount ?? 0} pins={KnockedPins} frames={Time.FrameCount} " +
            $"levels={_won + _lost + _skipped} won={_won} lost={_lost} skipped={_skipped} total-points={Number(_pointsInAll)}"));
    }

    private static string Number(SharedValue<float>? value) => Number(value?.Value ?? 0f);

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
