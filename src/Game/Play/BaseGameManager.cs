/// <summary>
/// Holds the game-flow channels and raises them on request. Every operation is meant for the authored
/// wiring; a channel that is not set (or was destroyed) is skipped silently.
/// </summary>
public class BaseGameManager : Component
{
    /// <summary>Raised by <see cref="StartGameplay"/>.</summary>
    public EventChannel? OnGameplayStart;

    /// <summary>Raised by <see cref="LevelWin"/>.</summary>
    public EventChannel? OnLevelWin;

    /// <summary>Raised by <see cref="LevelFail"/>.</summary>
    public EventChannel? OnLevelFail;

    /// <summary>Raised by <see cref="LevelRetry"/>.</summary>
    public EventChannel? OnLevelRetry;

    /// <summary>The next-level request; held for the authored wiring (end panels, buttons), raised by no operation here.</summary>
    public EventChannel? RequestNextLevel;

    /// <summary>The reload request; held for the authored wiring (end panels, pause menu), raised by no operation here.</summary>
    public EventChannel? RequestReloadLevel;

    /// <summary>Starts play: raises <see cref="OnGameplayStart"/>.</summary>
    [Wired]
    public virtual void StartGameplay() => RaiseIfSet(OnGameplayStart);

    /// <summary>Announces a won level: raises <see cref="OnLevelWin"/>.</summary>
    public virtual void LevelWin() => RaiseIfSet(OnLevelWin);

    /// <summary>Announces a lost level: raises <see cref="OnLevelFail"/>.</summary>
    public virtual void LevelFail() => RaiseIfSet(OnLevelFail);

    /// <summary>Announces a retry: raises <see cref="OnLevelRetry"/>.</summary>
    public virtual void LevelRetry() => RaiseIfSet(OnLevelRetry);

    private static void RaiseIfSet(EventChannel? channel)
    {
        if (channel.IsAlive())
            channel.Raise();
    }
}
