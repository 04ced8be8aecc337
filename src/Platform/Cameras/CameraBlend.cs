namespace Platform;

/// <summary>A camera blend's style and its length in seconds.</summary>
[Serializable]
public struct CameraBlend
{
    public CameraBlendStyle Style;
    public float Time;

    public CameraBlend(CameraBlendStyle style, float time)
    {
        Style = style;
        Time = time;
    }

    /// <summary>Two seconds, easing in and out.</summary>
    public static CameraBlend Default => new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>True when the blend is an instant cut.</summary>
    public readonly bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0f;

    /// <summary>How far the view has moved after <paramref name="t"/> of the blend's time (0 to 1).</summary>
    public readonly float Weight(float t) => Style switch
    {
        CameraBlendStyle.Linear => Mathf.Clamp01(t),
        CameraBlendStyle.EaseIn => Easing.Evaluate(Ease.InQuad, t),
        CameraBlendStyle.EaseOut => Easing.Evaluate(Ease.OutQuad, t),
        CameraBlendStyle.Cut => 1f,
        _ => Easing.Evaluate(Ease.InOutSine, t),
    };
}
