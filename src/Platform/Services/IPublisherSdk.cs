namespace Platform;

/// <summary>The publisher's SDK as the game reaches it: progression events.</summary>
public interface IPublisherSdk
{
    /// <summary>
    /// Reports a progression event: the status (<see cref="ProgressionStatus"/>: 1 start, 2 complete,
    /// 3 fail), the progression string (a level, "Level 007") and a score.
    /// </summary>
    void ProgressionEvent(int status, string progression, int score);
}
