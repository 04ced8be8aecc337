using System.Globalization;

namespace Varnel.LevelManager;

/// <summary>
/// The progress store: loads the saved level index and the count of levels played, turns a requested
/// index into one inside the level list (wrap-around, and skipping of listed levels once every level has
/// been reached), saves it with the highest level reached and announces it on <see cref="dataLoaded"/>.
/// A run whose start level the command line chose (<c>--level</c>) plays from there with its progress in
/// memory only: the saved progress stays as it was.
/// </summary>
public class LevelSaveManager : Component
{
    /// <summary>The preferences key that holds 1 once every level has been reached.</summary>
    public const string IsEveryLevelPlayedSaveKey = "IsEveryLevelPlayed";

    /// <summary>The preferences key of the highest level index reached by playing; it never goes down.</summary>
    public const string ReachedSaveKey = "LevelIndexReached";

    /// <summary>The level list (the level manager sets it on the first frame); its count drives the wrap-around.</summary>
    public SharedList<SceneObject>? levelSet;

    [SerializeField] private SharedList<int>? skippableLevelIndexes;

    /// <summary>Raised with the normalised level index at the end of every update.</summary>
    public EventChannel<int>? dataLoaded;

    /// <summary>The current level index, 0-based; normalised after each update, raw in between.</summary>
    public SharedValue<int>? currentLevel;

    /// <summary>The number of levels played, counted from 1; it keeps growing when the index wraps around.</summary>
    public SharedValue<int>? levelsPlayed;

    /// <summary>The base key in the preferences store.</summary>
    public string saveKey = "LevelIndex";

    private bool initialized;
    private int? _startThisRun;
    private bool _everyLevelPlayedThisRun;

    /// <summary>True when the command line chose the start level: this run's progress is not saved.</summary>
    public bool IsRunOnly => World is not null && !GameOptions.Of(World).SavesProgress;

    /// <summary>Plays <paramref name="index"/> first instead of the saved level, for this run only (set at creation, before the first load).</summary>
    public void StartThisRunAt(int index) => _startThisRun = index;

    /// <summary>The levels to skip once every level has been reached (set by the level manager); may be missing or empty.</summary>
    public SharedList<int>? SkippableLevelIndexes
    {
        get => skippableLevelIndexes;
        set => skippableLevelIndexes = value;
    }

    /// <summary>True once the stored values have been loaded.</summary>
    public bool IsInitialized => initialized;

    /// <summary>Loads the stored index and count into the shared values and marks the store initialised.</summary>
    public void LoadPlayerPref()
    {
        currentLevel!.Value = _startThisRun ?? Preferences.GetInt(saveKey);
        var played = Preferences.GetInt(saveKey + "Played");
        // A count below 1 is no count: seed it from the index (progress saved before the count existed), or 1 on a first start.
        levelsPlayed!.Value = played >= 1 ? played : Math.Max(currentLevel.Value, 1);
        initialized = true;
    }

    /// <summary>
    /// Normalises the current index, saves it, publishes it and raises <see cref="dataLoaded"/>. Progress
    /// is written to disk at once rather than at the end of the frame, and announced ("progress saved:
    /// level 03", numbered from 01) only once it is there, so a crash right after the line loses nothing.
    /// </summary>
    [Wired]
    public void UpdatePlayerPref()
    {
        if (!initialized)
            LoadPlayerPref();
        var raw = currentLevel!.Value;
        var count = LevelCount;
        // Wrap in both directions: an index read from a damaged file can be negative.
        var wrapped = count == 0 ? raw : ((raw % count) + count) % count;
        Commit(ApplySkipLevels(wrapped), reached: true);
    }

    /// <summary>
    /// Plays the level the player picked (the level-select screen): <paramref name="index"/> as it is, no
    /// level skipped. It becomes the level in play, as playing it would make it, but the levels reached,
    /// the count of levels played and the every-level mark stay as they were.
    /// </summary>
    [Wired]
    public void ChooseLevel(int index)
    {
        if (!initialized)
            LoadPlayerPref();
        if (index < 0 || index >= LevelCount)
        {
            Log.Error($"Level index {index} is outside the level list ({LevelCount} levels); the level is not changed.");
            return;
        }
        Commit(index, reached: false);
    }

    /// <summary>True when the player has reached the level at <paramref name="index"/> of <paramref name="levels"/> by playing, or it is one of their own.</summary>
    public static bool IsReached(SharedList<SceneObject> levels, int index)
    {
        if (index < 0 || index >= levels.Count)
            return false;
        if (Preferences.GetInt(IsEveryLevelPlayedSaveKey) == 1 || index <= Preferences.GetInt(ReachedSaveKey))
            return true;
        return levels[index] is { } level && level.IsAlive() && level.GetComponent<LevelFileEntry>() is { root.Length: > 0 };
    }

    // Saves (outside a run-only start) and announces the level now in play; a level reached by playing raises the mark of the highest.
    private void Commit(int index, bool reached)
    {
        if (!IsRunOnly)
        {
            Preferences.SetInt(saveKey, index);
            if (reached && index > Preferences.GetInt(ReachedSaveKey))
                Preferences.SetInt(ReachedSaveKey, index);
            if (Preferences.Save())
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"progress saved: level {index + 1:00}"));
        }
        currentLevel!.Value = index;
        dataLoaded!.Raise(currentLevel.Value);
    }

    /// <summary>
    /// The index after the skip rule. Nothing is skipped with fewer than 2 levels or no skip list, nor
    /// before the raw index first reaches the level count (which stores "IsEveryLevelPlayed" as 1 for
    /// good). Then a listed level moves on to the next unlisted one, going round to the first level after
    /// the last; when every level is listed, <paramref name="level"/> is played as it is.
    /// </summary>
    public int ApplySkipLevels(int level)
    {
        var count = LevelCount;
        var skips = skippableLevelIndexes;
        if (count < 2 || !skips.IsAlive() || skips.Count == 0)
            return level;
        if (!_everyLevelPlayedThisRun && Preferences.GetInt(IsEveryLevelPlayedSaveKey) != 1)
        {
            if (currentLevel!.Value < count)
                return level;
            _everyLevelPlayedThisRun = true;
            if (!IsRunOnly)
                Preferences.SetInt(IsEveryLevelPlayedSaveKey, 1);
        }
        var candidate = level;
        for (var tried = 0; tried < count; tried++)
        {
            if (!skips.Contains(candidate))
                return candidate;
            candidate = candidate + 1 >= count ? 0 : candidate + 1;
        }
        return level;
    }

    /// <summary>Adds 1 to <see cref="levelsPlayed"/> and saves it (outside a run-only start).</summary>
    [Wired]
    public void UpdatePlayerTotalLevel()
    {
        levelsPlayed!.Value++;
        if (!IsRunOnly)
            Preferences.SetInt(saveKey + "Played", levelsPlayed.Value);
    }

    private int LevelCount => levelSet.IsAlive() ? levelSet.Count : 0;
}
