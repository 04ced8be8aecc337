namespace Varnel;

/// <summary>The publisher's SDK as the progression reporter uses it: one progression-event call.</summary>
public interface IZelcoSdk
{
    /// <summary>Sends a progression event: status (1 start, 2 complete, 3 fail), the level string and a score.</summary>
    void ProgressionEvent(int status, string progression, int score);
}
