using System.Globalization;

namespace Varnel;

/// <summary>
/// Reports the start, the completion and the failure of each level to the publisher's analytics as
/// progression events carrying the level string ("Level " and the level number, at least three digits).
/// </summary>
public class ZelcoAdapter : Component
{
    /// <summary>The start of every level string.</summary>
    public const string prefix = "Level ";

    private const int StatusStart = 1;
    private const int StatusComplete = 2;
    private const int StatusFail = 3;

    /// <summary>The level number shown to the player (the count of levels played): above 0 and always increasing.</summary>
    public SharedValue<int>? CurrentLevel;

    /// <summary>The publisher SDK's instance, or null when there is none.</summary>
    public IPublisherSdk? ZelcoInstance => PublisherSdk.Instance;

    /// <summary>"Level " followed by the level number with at least three digits ("Level 007", "Level 1234").</summary>
    public string GetLevelProgressionString()
        => string.Format(CultureInfo.InvariantCulture, "{0}{1:D3}", prefix, CurrentLevel!.Value);

    /// <summary>Reports the start of the current level.</summary>
    public void Zelco_LevelStart() => Send(StatusStart);

    /// <summary>Reports the completion of the current level.</summary>
    public void Zelco_LevelComplete() => Send(StatusComplete);

    /// <summary>Reports the failure of the current level.</summary>
    public void Zelco_LevelFail() => Send(StatusFail);

    private void Send(int status)
    {
        if (ZelcoInstance is null)
            return;
        ZelcoInstance.ProgressionEvent(status, GetLevelProgressionString(), 0);
    }
}
