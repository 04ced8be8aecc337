/// <summary>Stops and restarts game time: every behaviour that runs on game time stands still while paused.</summary>
public class PauseBehaviour : Component
{
    /// <summary>Time scale 0 when <paramref name="isPaused"/>, else 1 (not whatever it was before the pause).</summary>
    [Wired]
    public void SetPauseState(bool isPaused) => Time.TimeScale = isPaused ? 0f : 1f;
}
