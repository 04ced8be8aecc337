using System.Numerics;

namespace Platform;

/// <summary>
/// Runs a world's tweens once per frame after the every-frame hooks, routines and delayed calls, on
/// game time (<see cref="Clock.DeltaTime"/>) or real time. A tween starts counting on the frame after
/// the one that started it, and reads its start value when it starts (after its delay). Tween records
/// are pooled: running tweens allocate nothing per frame. A tween whose target object was destroyed
/// ends silently. Game code reaches it through <see cref="Tweens"/> and <see cref="TweenExtensions"/>.
/// </summary>
public sealed class TweenSystem : WorldModule
{
    private readonly List<TweenState> _active = [];
    private readonly Stack<TweenState> _free = new();
    private int _nextId;
    private bool _hasDead;

    public override int Order => ModuleOrder.Tweens;

    /// <summary>Tweens waiting for their delay or running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in _active)
            {
                if (s.Alive)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Tweens a float from the getter's value when it starts to <paramref name="endValue"/>, writing through the setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = Create(TweenKind.Float, null, duration);
        s.Getter = getter;
        s.Setter = setter;
        s.ToFloat = endValue;
        return new Tween(s);
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it is, without callbacks; returns how many.</summary>
    public int Kill(object? target) => EndAll(target, jumpToEnd: false);

    /// <summary>Jumps every tween of <paramref name="target"/> to its end value, without callbacks; returns how many.</summary>
    public int Complete(object? target) => EndAll(target, jumpToEnd: true);

    /// <summary>True when <paramref name="target"/> has a tween waiting or running.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null)
            return false;
        foreach (var s in _active)
        {
            if (s.Alive && ReferenceEquals(s.Target, target))
                return true;
        }
        return false;
    }

    /// <summary>Stops every tween; returns how many.</summary>
    public int KillAll()
    {
        var n = 0;
        foreach (var s in _active)
        {
            if (s.Alive)
            {
                End(s, jumpToEnd: false, callback: false);
                n++;
            }
        }
        return n;
    }

    // ---------------------------------------------------------------- starters used by the extensions

    internal Tween Vector(TweenKind kind, Transform target, Vector3 endValue, float duration)
    {
        var s = Create(kind, target, duration);
        s.ToVector = endValue;
        return new Tween(s);
    }

    internal Tween Scalar(TweenKind kind, object target, float endValue, float duration, string? property = null)
    {
        var s = Create(kind, target, duration);
        s.ToFloat = endValue;
        s.Property = property;
        return new Tween(s);
    }

    internal Tween Shake(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var s = Create(TweenKind.ShakePosition, target, duration);
        s.Strength = strength;
        s.Vibrato = vibrato;
        s.Randomness = randomness;
        s.Snapping = snapping;
        s.FadeOut = fadeOut;
        return new Tween(s);
    }

    // ---------------------------------------------------------------- the frame

    protected internal override void AfterUpdate()
    {
        var clock = World.Clock;
        var frame = clock.FrameCount;
        // Tweens started by completion callbacks join the list and run from the next frame.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Alive)
                continue;
            var step = s.CreatedFrame == frame ? 0f : s.RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
            Advance(s, step);
        }
        Compact();
    }

    internal void End(TweenState s, bool jumpToEnd, bool callback)
    {
        if (!s.Alive)
            return;
        if (jumpToEnd && !IsTargetGone(s))
        {
            if (!s.Started)
                TryStart(s);
            if (s.Started)
                TryApply(s, 1f);
        }
        var onComplete = callback ? s.OnComplete : null;
        // The record stays in the list, dead, until the next compaction, so it is not reused while
        // a loop over the list may still reach it.
        s.Reset();
        _hasDead = true;
        if (onComplete is null)
            return;
        try
        {
            onComplete();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, onComplete.Target as EngineObject);
        }
    }

    private TweenState Create(TweenKind kind, object? target, float duration)
    {
        var s = _free.Count > 0 ? _free.Pop() : new TweenState { Owner = this };
        s.Reset();
        s.Id = ++_nextId;
        s.Alive = true;
        s.Kind = kind;
        s.Target = target;
        s.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        s.CreatedFrame = World.Clock.FrameCount;
        _active.Add(s);
        return s;
    }

    private void Advance(TweenState s, float step)
    {
        if (IsTargetGone(s))
        {
            End(s, jumpToEnd: false, callback: false);
            return;
        }
        if (s.DelayLeft > 0f)
        {
            if (step < s.DelayLeft)
            {
                s.DelayLeft -= step;
                return;
            }
            step -= s.DelayLeft;
            s.DelayLeft = 0f;
        }
        if (!s.Started && !TryStart(s))
            return;
        s.Elapsed += step;
        var t = s.Duration <= 0f ? 1f : s.Elapsed / s.Duration;
        // Frame times summed in floats fall a hair short of the duration; that hair is no frame.
        if (t >= 1f - 1e-5f)
        {
            if (TryApply(s, 1f))
                End(s, jumpToEnd: false, callback: true);
            return;
        }
        TryApply(s, Easing.Evaluate(s.Ease, t));
    }

    private int EndAll(object? target, bool jumpToEnd)
    {
        if (target is null)
            return 0;
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.Alive && ReferenceEquals(s.Target, target))
            {
                End(s, jumpToEnd, callback: false);
                n++;
            }
        }
        return n;
    }

    private static bool IsTargetGone(TweenState s) => s.Target is EngineObject { IsDestroyed: true };

    /// <summary>Reads the start value; a failing getter ends the tween with an error in the log.</summary>
    private bool TryStart(TweenState s)
    {
        try
        {
            switch (s.Kind)
            {
                case TweenKind.Float: s.FromFloat = s.Getter!(); break;
                case TweenKind.Position: s.FromVector = ((Transform)s.Target!).Position; break;
                case TweenKind.LocalPosition: s.FromVector = ((Transform)s.Target!).LocalPosition; break;
                case TweenKind.Scale: s.FromVector = ((Transform)s.Target!).LocalScale; break;
                case TweenKind.Alpha: s.FromFloat = ((Graphic)s.Target!).Alpha; break;
                case TweenKind.FillAmount: s.FromFloat = ((Image)s.Target!).FillAmount; break;
                case TweenKind.MaterialFloat: s.FromFloat = ((Material)s.Target!).GetFloat(s.Property!); break;
                case TweenKind.ShakePosition:
                    s.FromVector = ((Transform)s.Target!).LocalPosition;
                    BuildShake(s);
                    break;
            }
            s.Started = true;
            return true;
        }
        catch (Exception e)
        {
            Fail(s, e);
            return false;
        }
    }

    private bool TryApply(TweenState s, float e)
    {
        try
        {
            Apply(s, e);
            return true;
        }
        catch (Exception ex)
        {
            Fail(s, ex);
            return false;
        }
    }

    private static void Apply(TweenState s, float e)
    {
        switch (s.Kind)
        {
            case TweenKind.Float: s.Setter!(Lerp(s.FromFloat, s.ToFloat, e)); break;
            case TweenKind.Position: ((Transform)s.Target!).Position = Vector3.Lerp(s.FromVector, s.ToVector, e); break;
            case TweenKind.LocalPosition: ((Transform)s.Target!).LocalPosition = Vector3.Lerp(s.FromVector, s.ToVector, e); break;
            case TweenKind.Scale: ((Transform)s.Target!).LocalScale = Vector3.Lerp(s.FromVector, s.ToVector, e); break;
            case TweenKind.Alpha: ((Graphic)s.Target!).Alpha = Lerp(s.FromFloat, s.ToFloat, e); break;
            case TweenKind.FillAmount: ((Image)s.Target!).FillAmount = Lerp(s.FromFloat, s.ToFloat, e); break;
            case TweenKind.MaterialFloat: ((Material)s.Target!).SetFloat(s.Property!, Lerp(s.FromFloat, s.ToFloat, e)); break;
            case TweenKind.ShakePosition: ((Transform)s.Target!).LocalPosition = ShakeAt(s, e); break;
        }
    }

    private void Fail(TweenState s, Exception e)
    {
        World.Log.Exception(e, s.Target as EngineObject);
        End(s, jumpToEnd: false, callback: false);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// One offset per vibration (vibrato per second of duration, at least two): each points roughly
    /// away from the previous one, turned by up to <see cref="TweenState.Randomness"/> degrees, scaled
    /// per axis by the strength and, when fading out, by how much of the shake is left; the last is zero.
    /// </summary>
    private void BuildShake(TweenState s)
    {
        var n = Math.Max(2, (int)(s.Vibrato * s.Duration));
        if (s.Points.Length < n)
            s.Points = new Vector3[n];
        var random = World.Random;
        var r = s.Randomness;
        var direction = Vec.Normalized(random.InsideUnitSphere);
        if (direction == Vector3.Zero)
            direction = Vector3.UnitX;
        for (var i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                var turn = Rotation.Euler(random.Range(-r, r), random.Range(-r, r), random.Range(-r, r));
                direction = Vector3.Transform(-direction, turn);
            }
            var factor = s.FadeOut ? 1f - (float)i / n : 1f;
            s.Points[i] = direction * s.Strength * factor;
        }
        s.Points[n - 1] = Vector3.Zero;
        s.PointCount = n;
    }

    private static Vector3 ShakeAt(TweenState s, float e)
    {
        var x = Math.Clamp(e, 0f, 1f) * s.PointCount;
        var i = Math.Min((int)x, s.PointCount - 1);
        var previous = i == 0 ? Vector3.Zero : s.Points[i - 1];
        var offset = e >= 1f ? Vector3.Zero : Vector3.Lerp(previous, s.Points[i], x - i);
        var p = s.FromVector + offset;
        return s.Snapping ? new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)) : p;
    }

    private void Compact()
    {
        if (!_hasDead)
            return;
        _hasDead = false;
        var w = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Alive)
                _active[w++] = s;
            else
                _free.Push(s);
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}
