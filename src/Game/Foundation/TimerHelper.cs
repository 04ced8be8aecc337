using System.Collections;

/// <summary>Waits <see cref="duration"/> seconds (game or real time) when told to, then invokes <see cref="callback"/>.</summary>
public class TimerHelper : Component
{
    public float duration;
    public bool isRealtime;
    public AuthoredEvent callback = new();

    [NonSerialized] public Routine? timerCoroutine;

    protected override void OnDestroy() => CancelTimer();

    /// <summary>Starts a timer; one already pending keeps running.</summary>
    public void StartTimer() => timerCoroutine = StartRoutine(TimerRoutine());

    /// <summary>Stops the timer started last, if any.</summary>
    public void CancelTimer() => StopTimerCoroutine();

    private void StopTimerCoroutine()
    {
        if (timerCoroutine is not null)
            StopRoutine(timerCoroutine);
    }

    private IEnumerator TimerRoutine()
    {
        yield return isRealtime ? new WaitForSecondsRealtime(duration) : new WaitForSeconds(duration);
        callback?.Invoke();
    }
}
