using System.Numerics;

namespace Platform;

/// <summary>
/// The pooled record behind a <see cref="Tween"/>. A record is reused once its tween ends; the id
/// changes every time, so stale handles see an inactive tween.
/// </summary>
internal sealed class TweenState
{
    public TweenSystem Owner = null!;
    public int Id;
    public bool Alive;
    public TweenKind Kind;
    public object? Target;
    public float Duration;
    public float DelayLeft;
    public float Elapsed;
    public Ease Ease;
    public bool RealTime;
    public bool Started;
    public int CreatedFrame;
    public Action? OnComplete;

    public Func<float>? Getter;
    public Action<float>? Setter;
    public float FromFloat;
    public float ToFloat;
    public Vector3 FromVector;
    public Vector3 ToVector;
    public string? Property;

    // Shake: offsets from the start position, one per vibration, the last one zero.
    public Vector3 Strength;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;
    public bool Snapping;
    public Vector3[] Points = [];
    public int PointCount;

    /// <summary>Clears references so pooled records keep nothing alive.</summary>
    public void Reset()
    {
        Alive = false;
        Target = null;
        OnComplete = null;
        Getter = null;
        Setter = null;
        Property = null;
        Started = false;
        Elapsed = 0f;
        DelayLeft = 0f;
        Ease = Ease.Unset;
        RealTime = false;
        PointCount = 0;
    }
}
