using System.Globalization;

namespace Pinfall.Levels;

/// <summary>
/// Each level's record, kept in the preferences by the level's name ("LevelBest:level03" the best points,
/// "LevelStars:level03" the most stars): when a level ends, won or lost, its points are compared with the
/// best so far, and the stars they earn (<see cref="StarsFor"/>) with the most so far. What the attempt
/// earned is published for the end panel: its stars, the level's best and whether it is a new best. A
/// run whose start the command line chose (<c>--level</c>) compares and publishes but saves nothing.
/// </summary>
public class LevelRecords : Component
{
    /// <summary>The start of a level's best-points key.</summary>
    public const string BestKeyPrefix = "LevelBest:";

    /// <summary>The start of a level's stars key.</summary>
    public const string StarsKeyPrefix = "LevelStars:";

    /// <summary>The strike points of the attempt.</summary>
    public SharedValue<float>? currStrikePoints;

    /// <summary>The points that must be exceeded to win.</summary>
    public SharedValue<float>? strikePointsWinThreshold;

    /// <summary>The live level object, whose name keys the record.</summary>
    public SharedValue<SceneObject>? currentLevelObject;

    /// <summary>Written with the stars the attempt earned, 0 to 3.</summary>
    public SharedValue<int>? attemptStars;

    /// <summary>Written with the level's best points after the attempt.</summary>
    public SharedValue<float>? levelBest;

    /// <summary>Written with whether the attempt beat the level's best (a first score above 0 does).</summary>
    public SharedValue<bool>? isNewBest;

    /// <summary>
    /// The stars <paramref name="points"/> earn against <paramref name="threshold"/>: none without a win
    /// (points above the threshold), 1 for a win, 2 from 1.5 times the threshold, 3 from twice it.
    /// </summary>
    public static int StarsFor(float points, float threshold)
    {
        if (!(points > threshold))
            return 0;
        if (points >= 2f * threshold)
            return 3;
        return points >= 1.5f * threshold ? 2 : 1;
    }

    /// <summary>The best points kept for the level named <paramref name="level"/>, or 0.</summary>
    public static float Best(string level) => Preferences.GetFloat(BestKeyPrefix + level);

    /// <summary>The most stars kept for the level named <paramref name="level"/>, 0 to 3.</summary>
    public static int Stars(string level) => Math.Clamp(Preferences.GetInt(StarsKeyPrefix + level), 0, 3);

    /// <summary>
    /// Compares an attempt of <paramref name="points"/> on the level named <paramref name="level"/> with
    /// its record and keeps the better of each (in the preferences unless <paramref name="save"/> is
    /// false); gives the stars the attempt earned, the best after it and whether it is a new best.
    /// </summary>
    public static (int Stars, float Best, bool NewBest) Record(string level, float points, float threshold, bool save)
    {
        var stars = StarsFor(points, threshold);
        var best = Best(level);
        var newBest = float.IsFinite(points) && points > best;
        if (save && newBest)
            Preferences.SetFloat(BestKeyPrefix + level, points);
        if (save && stars > Stars(level))
            Preferences.SetInt(StarsKeyPrefix + level, stars);
        return (stars, newBest ? points : best, newBest);
    }

    /// <summary>Records the attempt that just ended; wired to the win and fail channels.</summary>
    [Wired]
    public void LevelEnded()
    {
        if (currentLevelObject?.Value is not { IsDestroyed: false } level || currStrikePoints is null || strikePointsWinThreshold is null)
            return;
        var name = EngineUtilities.GetNameWithoutClone(level);
        var save = GameOptions.Of(World!).SavesProgress;
        var (stars, best, newBest) = Record(name, currStrikePoints.Value, strikePointsWinThreshold.Value, save);
        if (attemptStars is not null)
            attemptStars.Value = stars;
        if (levelBest is not null)
            levelBest.Value = best;
        if (isNewBest is not null)
            isNewBest.Value = newBest;
        if (save && Preferences.Save())
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"record of {name}: {stars} stars, best {best:0.##}{(newBest ? " (new)" : "")}"));
    }
}
