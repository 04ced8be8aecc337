using System.Collections;

namespace Pinfall.Levels;

/// <summary>
/// What the player sees when a level's file does not load: a panel naming the file and offering the next
/// level. With no window (a headless run) nobody could press it, so the level is skipped with a warning a
/// frame later; a run that meets only levels that do not load, or a <c>--levels all</c> run whose last level
/// does not load, ends there.
/// </summary>
public class LevelErrorPanel : Component
{
    /// <summary>The panel, shown while a level is missing.</summary>
    public SceneObject? panel;

    /// <summary>The line that names the file.</summary>
    public TextLabel? message;

    /// <summary>Raised to go on to the next level (the game flow's next-level request).</summary>
    public EventChannel? requestNextLevel;

    /// <summary>The level list, to know when every level has failed in a row.</summary>
    public SharedList<SceneObject>? levelSet;

    /// <summary>The index of the level that was asked for.</summary>
    public SharedValue<int>? currentLevel;

    private int _failedInARow;

    /// <summary>Shows the panel for <paramref name="file"/>; wired to the loader's load-failed channel.</summary>
    [Wired]
    public void Show(string file)
    {
        _failedInARow++;
        if (World!.Launch.Headless)
        {
            Log.Warning($"The level file {file} does not load; the level is skipped.");
            StartRoutine(SkipAfterAFrame());
            return;
        }
        if (message is not null)
            message.Text = Reason(file) is { } why ? $"{file} could not be loaded:\n{Wrap(why)}" : $"{file} could not be loaded.";
        panel?.SetActive(true);
    }

    /// <summary>The first reason the level list's entry for <paramref name="file"/> gave, cut to a panel's line.</summary>
    private string? Reason(string file)
    {
        if (!levelSet.IsAlive())
            return null;
        foreach (var level in levelSet.Items)
        {
            if (level.IsAlive() && level.GetComponent<LevelFileEntry>() is { Reason: { } why } entry && entry.file == file)
                return why.Length <= MaxReason ? why : why[..(MaxReason - 1)] + "…";
        }
        return null;
    }

    private const int MaxReason = 170;
    private const int LineLength = 42;

    // The label does not wrap by itself: the reason is broken at spaces into lines that fit the card.
    private static string Wrap(string text) => string.Join("\n", TextWrap.Words(text, LineLength));

    /// <summary>Hides the panel and asks for the next level; the panel's button calls it.</summary>
    [Wired]
    public void NextLevel()
    {
        panel?.SetActive(false);
        if (requestNextLevel.IsAlive())
            requestNextLevel.Raise();
    }

    /// <summary>Notes that a level is in place again; wired to the level-loaded channel.</summary>
    [Wired]
    public void LevelLoaded() => _failedInARow = 0;

    // A frame later, so that a run of levels that do not load goes one level a frame rather than all in one call.
    private IEnumerator SkipAfterAFrame()
    {
        yield return null;
        var count = levelSet.IsAlive() ? levelSet.Count : 0;
        var wasLast = currentLevel is not null && currentLevel.Value >= count - 1;
        if (_failedInARow >= count || (GameOptions.Of(World!).AllLevels && wasLast))
        {
            Log.Error(_failedInARow >= count ? "No level loads; the run ends." : "The last level does not load; the run ends.");
            Application.Quit();
            yield break;
        }
        NextLevel();
    }
}
