namespace Varnel.LevelManager;

/// <summary>
/// The entry point of the level flow. On its first frame it hands the level list to the progress store
/// and the loader found on its object or below it, and requests the current level; afterwards it serves
/// the next-level and reload operations of the authored wiring.
/// </summary>
public class LevelManagerDebugger : Component
{
    /// <summary>The level list, one template per level in play order; given to the store and the loader.</summary>
    public SharedList<SceneObject>? levelSet;

    /// <summary>The current level index; must refer to the same shared value as the store's.</summary>
    public ValueRef<int> currentLevel = new();

    /// <summary>Raised with the current level index whenever a level is to be (re)loaded.</summary>
    public EventChannel<int>? requestLevel;

    /// <summary>Raised on every next-level operation, before the request.</summary>
    public EventChannel? unlockedNewLevel;

    /// <summary>Levels to skip once every level has been reached; handed to the store. May be missing.</summary>
    public SharedList<int>? skippableLevelsIndex;

    /// <summary>When true, the first frame overwrites the current level index with <see cref="forceLevelIndex"/>.</summary>
    public bool forceLevel;

    /// <summary>The index forced by <see cref="forceLevel"/>.</summary>
    public int forceLevelIndex;

    private LevelSaveManager? saveManager;

    /// <summary>The progress store found on the first frame.</summary>
    public LevelSaveManager? SaveManager => saveManager;

    protected override void Start()
    {
        if (forceLevel)
            currentLevel.Value = forceLevelIndex;

        saveManager = GetComponentInChildren<LevelSaveManager>();
        if (saveManager is null)
        {
            Log.Error($"LevelManagerDebugger on '{SceneObject.Path}' found no LevelSaveManager on its object or below it; no level is requested.");
            return;
        }
        saveManager.levelSet = levelSet;
        saveManager.SkippableLevelIndexes = skippableLevelsIndex;

        var loader = GetComponentInChildren<LevelLoaderAsync>();
        if (loader is null)
        {
            Log.Error($"LevelManagerDebugger on '{SceneObject.Path}' found no LevelLoaderAsync on its object or below it; no level is requested.");
            return;
        }
        loader.levelSet = levelSet;

        requestLevel!.Raise(currentLevel.Value);
    }

    /// <summary>Advances the index by one (the store wraps it), raises <see cref="unlockedNewLevel"/>, then requests the level.</summary>
    [Wired]
    public void NextLevelRaise()
    {
        currentLevel.Value += 1;
        if (unlockedNewLevel.IsAlive())
            unlockedNewLevel.Raise();
        requestLevel!.Raise(currentLevel.Value);
    }

    /// <summary>Requests the current level again.</summary>
    [Wired]
    public void ReloadLevelRaise() => requestLevel!.Raise(currentLevel.Value);
}
