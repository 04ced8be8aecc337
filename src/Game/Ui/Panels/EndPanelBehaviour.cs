using System.Collections;

namespace Varnel.Managers;

/// <summary>
/// Shows the win or the lose panel an authored number of game seconds after the level's outcome, by
/// raising the channel the panel's wiring reacts to. Each call starts its own wait.
/// </summary>
public class EndPanelBehaviour : Component
{
    /// <summary>Seconds between <see cref="ShowWinPanel"/> and the win channel.</summary>
    public ValueRef<float>? delayToShowWinPanel = new(1.5f);

    /// <summary>Seconds between <see cref="ShowLosePanel"/> and the lose channel.</summary>
    public ValueRef<float>? delayToShowLosePanel = new(1.5f);

    /// <summary>Raised to show the win panel.</summary>
    public EventChannel? OnActivateWinScreen;

    /// <summary>Raised to show the lose panel.</summary>
    public EventChannel? OnActivateLoseScreen;

    /// <summary>Raises <see cref="OnActivateWinScreen"/> after the win delay of game time.</summary>
    [Wired]
    public void ShowWinPanel() => ShowAfter(delayToShowWinPanel, OnActivateWinScreen);

    /// <summary>Raises <see cref="OnActivateLoseScreen"/> after the lose delay of game time.</summary>
    [Wired]
    public void ShowLosePanel() => ShowAfter(delayToShowLosePanel, OnActivateLoseScreen);

    private void ShowAfter(ValueRef<float>? delay, EventChannel? channel)
    {
        if (!channel.IsAlive() || IsMissing(delay))
        {
            Log.Error("Missing references: EndPanelBehaviour");
            return;
        }
        StartRoutine(RaiseAfter(delay!.Value, channel!));
    }

    private static IEnumerator RaiseAfter(float seconds, EventChannel channel)
    {
        yield return new WaitForSeconds(seconds);
        channel.Raise();
    }

    /// <summary>A reference that points at nothing: not set, or set to a shared value that is not there.</summary>
    private static bool IsMissing(ValueRef<float>? r)
        => r is null || (!r.useConstant && !r.variable.IsAlive() && !r.constant.IsAlive());
}
