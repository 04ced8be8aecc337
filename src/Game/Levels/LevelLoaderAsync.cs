using System.Collections;

namespace Varnel.LevelManager;

/// <summary>
/// Replaces the live level with the level template of a given index: destroys the previous level
/// object, waits a frame, instantiates the template, publishes it in <see cref="currentLevelObject"/>,
/// waits a frame and raises <see cref="onLevelLoaded"/>. With <see cref="waitSignalBeforeLoad"/> a request
/// is parked until <see cref="LoadAfterSignal"/> (the end of a covering fade, say). A level kept in its own
/// file (<see cref="LevelFileEntry"/>) is read when it is loaded, and the previous level's file is let go; a
/// file that does not load is reported on <see cref="onLevelLoadFailed"/> instead of a level. Each level created
/// brings its own tuning (<see cref="LevelTuning"/>) into <see cref="winThreshold"/> and <see cref="rigSpeed"/>.
/// A player's own level is loaded under the <see cref="LevelGuard"/>'s marker, cleared once it has played a few seconds.
/// </summary>
public class LevelLoaderAsync : Component
{
    /// <summary>The level list, one template per level in play order; the level manager sets it on the first frame.</summary>
    public SharedList<SceneObject>? levelSet;

    /// <summary>Raised one frame after a new level object is in place.</summary>
    public EventChannel? onLevelLoaded;

    /// <summary>The live level object (the clone of the current level's template).</summary>
    public SharedValue<SceneObject>? currentLevelObject;

    /// <summary>When true, a load request is parked until <see cref="LoadAfterSignal"/>.</summary>
    public bool waitSignalBeforeLoad;

    /// <summary>The parked index; kept after use, so a second signal loads it again.</summary>
    public int levelToLoad;

    /// <summary>Raised with the file's name (<c>levels/level03.json</c>) when a level's file does not load; nothing is live then.</summary>
    public EventChannel<string>? onLevelLoadFailed;

    /// <summary>The shared value the game flow compares the strike points with; each level created sets it from its <see cref="LevelTuning"/>.</summary>
    public SharedValue<float>? winThreshold;

    /// <summary>The shared value the rig moves at; each level created sets it from its <see cref="LevelTuning"/>.</summary>
    public SharedValue<float>? rigSpeed;

    private LevelFileEntry? _loadedFile;
    private int _loads;

    /// <summary>Requests the level at <paramref name="levelIndex"/>: loads it now, or parks it when loads wait for a signal.</summary>
    [Wired]
    public void StartLoadingLevel(int levelIndex)
    {
        if (waitSignalBeforeLoad)
        {
            levelToLoad = levelIndex;
            return;
        }
        StartRoutine(LoadLevel(levelIndex));
    }

    /// <summary>Loads the parked index (the last one parked, or 0 when none ever was).</summary>
    [Wired]
    public void LoadAfterSignal() => StartRoutine(LoadLevel(levelToLoad));

    /// <summary>The frame-stepped load routine for <paramref name="levelIndex"/>.</summary>
    public IEnumerator LoadLevel(int levelIndex)
    {
        // The level before this one was left alive: whatever the marker named started safely.
        var load = ++_loads;
        LevelGuard.Disarm(World!);
        SceneObject? previous = currentLevelObject!.Value;
        if (previous.IsAlive())
        {
            // The old level goes at the end of this frame; the new one comes a frame later, so the two never meet.
            World!.Destroy(previous);
            yield return null;
        }

        var levels = levelSet!;
        if (levelIndex < 0 || levelIndex >= levels.Count)
        {
            Log.Error($"Level index {levelIndex} is outside the level list ({levels.Count} levels); no level is loaded.");
            yield break;
        }

        var template = levels[levelIndex];
        if (template.IsAlive() && template.GetComponent<LevelFileEntry>() is { } file)
        {
            // Only the level being played is read from its file.
            if (_loadedFile != file)
                _loadedFile?.Unload(World!);
            _loadedFile = null;
            if (file.root.Length > 0)
                LevelGuard.Arm(World!, file.root, file.file);
            template = file.Load(World!, out var problem);
            if (template is null)
            {
                LevelGuard.Disarm(World!);
                Log.Error(problem!);
                if (onLevelLoadFailed.IsAlive())
                    onLevelLoadFailed.Raise(file.file);
                yield break;
            }
            _loadedFile = file;
        }
        var level = World!.Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);
        LevelTuning.Apply(level, winThreshold, rigSpeed);
        currentLevelObject.Value = level;
        // A load frame is a long one anyway: collecting now clears the loading's garbage before play.
        MemoryCollector.CollectFull();
        yield return null;

        onLevelLoaded!.Raise();
        LevelTuning.KeepPlayable(World!);

        yield return new WaitForSecondsRealtime(LevelGuard.PlaySeconds);
        if (load == _loads)
            LevelGuard.Disarm(World!);
    }

    // Ending the game in good order is no fault of the level playing.
    protected override void OnApplicationQuit() => LevelGuard.Disarm(World!);
}
