namespace Platform;

/// <summary>
/// A handle to a running tween, returned by the tween starters (<see cref="Tweens.To"/>,
/// <see cref="TweenExtensions"/>). The setters return the handle so calls chain:
/// <c>image.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear).OnComplete(Hide)</c>. Once the tween has ended
/// the handle is inactive and its calls do nothing.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _id;

    internal Tween(TweenState state)
    {
        _state = state;
        _id = state.Id;
    }

    /// <summary>True while the tween is waiting for its delay or running.</summary>
    public bool IsActive => _state is { Alive: true } s && s.Id == _id;

    /// <summary>The object the tween belongs to, for <see cref="Tweens.Kill"/> and <see cref="Tweens.Complete"/>.</summary>
    public object? Target => IsActive ? _state!.Target : null;

    /// <summary>The easing curve; <see cref="Ease.Unset"/> gives the default (<see cref="Ease.OutQuad"/>).</summary>
    public Tween SetEase(Ease ease)
    {
        if (IsActive)
            _state!.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts; the start value is read when it starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive && !_state!.Started)
            _state.DelayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed or completed early).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (IsActive)
            _state!.OnComplete = callback;
        return this;
    }

    /// <summary>Runs on real time (goes on while the game is paused) instead of game time.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (IsActive)
            _state!.RealTime = realTime;
        return this;
    }

    /// <summary>Groups the tween under <paramref name="target"/> for killing or completing by target.</summary>
    public Tween SetTarget(object? target)
    {
        if (IsActive)
            _state!.Target = target;
        return this;
    }

    /// <summary>Stops the tween where it is; no completion callback.</summary>
    public void Kill()
    {
        if (IsActive)
            _state!.Owner.End(_state!, jumpToEnd: false, callback: false);
    }

    /// <summary>Jumps to the end value and stops; the completion callback runs only with <paramref name="withCallback"/>.</summary>
    public void Complete(bool withCallback = false)
    {
        if (IsActive)
            _state!.Owner.End(_state!, jumpToEnd: true, callback: withCallback);
    }
}
