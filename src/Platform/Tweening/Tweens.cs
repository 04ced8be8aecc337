namespace Platform;

/// <summary>
/// The tweening library for game code, on the world running on this thread. Start tweens here or with
/// the extensions in <see cref="TweenExtensions"/> (<c>transform.TweenScale(...)</c>,
/// <c>image.TweenFillAmount(...)</c>); each returns a <see cref="Tween"/> to set its easing, delay,
/// completion callback and clock. Tweens run on game time unless set to real time.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => World.Current.GetModule<TweenSystem>();

    /// <summary>
    /// Tweens a float from the getter's value (read when the tween starts) to <paramref name="endValue"/>
    /// over <paramref name="duration"/> seconds, writing every frame through <paramref name="setter"/>.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => System.To(getter, setter, endValue, duration);

    /// <summary>Stops every tween of <paramref name="target"/> where it is, with no callbacks; returns how many.</summary>
    public static int Kill(object? target) => World.CurrentOrNull?.FindModule<TweenSystem>()?.Kill(target) ?? 0;

    /// <summary>
    /// Jumps every tween of <paramref name="target"/> to its end and stops it, with no completion
    /// callbacks; returns how many.
    /// </summary>
    public static int Complete(object? target) => World.CurrentOrNull?.FindModule<TweenSystem>()?.Complete(target) ?? 0;

    /// <summary>True when <paramref name="target"/> has a tween waiting or running.</summary>
    public static bool IsTweening(object? target) => World.CurrentOrNull?.FindModule<TweenSystem>()?.IsTweening(target) ?? false;

    /// <summary>Stops every tween of the world; returns how many.</summary>
    public static int KillAll() => World.CurrentOrNull?.FindModule<TweenSystem>()?.KillAll() ?? 0;
}
