/// <summary>Sets one float property of a renderer's own material, at once or through a tween that invokes <see cref="onComplete"/> when it ends.</summary>
public class MaterialFloatPropertySetter : Component
{
    public string propertyName = "";
    public float duration = 1f;
    public Ease ease;
    public Renderer? renderer;
    public AuthoredEvent onComplete = new();

    /// <summary>Sets the property to <paramref name="value"/>; nothing without a renderer.</summary>
    public void SetFloat(float value) => renderer?.Material.SetFloat(propertyName, value);

    /// <summary>Tweens the property from its current value to <paramref name="toValue"/> over <see cref="duration"/> with <see cref="ease"/>.</summary>
    public void SetFloatTween(float toValue)
        => renderer!.Material.TweenFloat(propertyName, toValue, duration).SetEase(ease).OnComplete(() => onComplete?.Invoke());
}
