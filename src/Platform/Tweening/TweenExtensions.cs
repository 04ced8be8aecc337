using System.Numerics;

namespace Platform;

/// <summary>
/// Tweens of engine objects. The tween's target is the object tweened (the transform, the graphic,
/// the image, the material), so <see cref="Tweens.Kill"/> and <see cref="Tweens.Complete"/> reach them
/// by that object. End values are reached from the value the property has when the tween starts.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 endValue, float duration)
        => SystemOf(transform).Vector(TweenKind.Position, transform, endValue, duration);

    /// <summary>Moves the local position to <paramref name="endValue"/>.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration)
        => SystemOf(transform).Vector(TweenKind.LocalPosition, transform, endValue, duration);

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration)
        => SystemOf(transform).Vector(TweenKind.Scale, transform, endValue, duration);

    /// <summary>Scales the local scale to <paramref name="endValue"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float endValue, float duration)
        => transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>
    /// Shakes the local position for <paramref name="duration"/> seconds and returns it to where it
    /// was: <paramref name="vibrato"/> vibrations a second, each up to <paramref name="strength"/> on
    /// its axis and turned by up to <paramref name="randomness"/> degrees from the opposite of the
    /// last; with <paramref name="fadeOut"/> they weaken towards the end, with
    /// <paramref name="snapping"/> positions are rounded to whole units.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => SystemOf(transform).Shake(transform, duration, strength, Math.Max(1, vibrato), randomness, snapping, fadeOut);

    /// <summary>Shakes the local position with the same strength on every axis.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Fades the colour's alpha to <paramref name="endValue"/>; red, green and blue stay.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration)
        => SystemOf(graphic).Scalar(TweenKind.Alpha, graphic, endValue, duration);

    /// <summary>Tweens the fill amount to <paramref name="endValue"/> (kept within 0 to 1).</summary>
    public static Tween TweenFillAmount(this Image image, float endValue, float duration)
        => SystemOf(image).Scalar(TweenKind.FillAmount, image, endValue, duration);

    /// <summary>Tweens the float property <paramref name="property"/> of the material to <paramref name="endValue"/>.</summary>
    public static Tween TweenFloat(this Material material, string property, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return World.Current.GetModule<TweenSystem>().Scalar(TweenKind.MaterialFloat, material, endValue, duration, property);
    }

    /// <summary>Stops the tweens of this object where they are; returns how many.</summary>
    public static int KillTweens(this EngineObject target) => SystemOf(target)?.Kill(target) ?? 0;

    /// <summary>Jumps the tweens of this object to their ends without completion callbacks; returns how many.</summary>
    public static int CompleteTweens(this EngineObject target) => SystemOf(target)?.Complete(target) ?? 0;

    private static TweenSystem SystemOf(Component c) => (c.World ?? World.Current).GetModule<TweenSystem>();

    private static TweenSystem? SystemOf(EngineObject o) => ((o as Component)?.World ?? World.CurrentOrNull)?.FindModule<TweenSystem>();
}
