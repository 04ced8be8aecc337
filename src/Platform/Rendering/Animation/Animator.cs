using System.Numerics;

namespace Platform;

/// <summary>
/// Plays small authored clips in states entered by named triggers: <see cref="SetTrigger"/>("ShineBlue")
/// enters the state whose trigger is "ShineBlue" on the next step, from whatever state is playing.
/// A state whose clip ends goes on to its next state. Clips drive local positions, rotations and
/// scales, material properties (on each target renderer's own material) and active flags of the
/// animator's object and the objects below it. Animators step on game time after the frame's updates.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] private List<AnimatorState> states = [];
    [SerializeField] private string defaultState = "";
    [SerializeField] private float speed = 1f;

    private readonly List<string> _pending = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;
    private bool _entered;

    public List<AnimatorState> States => states;

    /// <summary>The state entered first.</summary>
    public string DefaultState
    {
        get => defaultState;
        set => defaultState = value ?? "";
    }

    /// <summary>Multiplies the playing speed.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>The name of the state playing, or empty.</summary>
    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>Asks for the state entered by <paramref name="trigger"/>; it is entered on the next step.</summary>
    public void SetTrigger(string trigger)
    {
        if (FindByTrigger(trigger) is null)
        {
            if (_warned.Add(trigger))
                Log.DeveloperWarning($"Animator on '{SceneObject.Path}' has no state for the trigger \"{trigger}\".");
            return;
        }
        if (!_pending.Contains(trigger))
            _pending.Add(trigger);
    }

    /// <summary>Withdraws a trigger that has not been used yet.</summary>
    public void ResetTrigger(string trigger) => _pending.Remove(trigger);

    /// <summary>True while <paramref name="trigger"/> waits for the next step.</summary>
    public bool IsTriggerSet(string trigger) => _pending.Contains(trigger);

    /// <summary>Enters the state named <paramref name="stateName"/> now, from the start of its clip.</summary>
    public void Play(string stateName)
    {
        var state = FindByName(stateName);
        if (state is null)
        {
            Log.DeveloperWarning($"Animator on '{SceneObject.Path}' has no state named \"{stateName}\".");
            return;
        }
        Enter(state);
        Apply();
    }

    protected internal override void OnEnable() => World?.GetModule<AnimatorModule>().Register(this);

    protected internal override void OnDisable() => World?.FindModule<AnimatorModule>()?.Unregister(this);

    internal void Step(float dt)
    {
        if (!_entered)
        {
            _entered = true;
            if (_current is null && FindByName(defaultState) is { } first)
                Enter(first);
        }
        if (_pending.Count > 0)
        {
            var trigger = _pending[0];
            _pending.RemoveAt(0);
            if (FindByTrigger(trigger) is { } target)
            {
                Enter(target);
                Apply();
                return;
            }
        }
        if (_current is null)
            return;
        _time += dt * speed;
        var clip = _current.Clip;
        var duration = clip.Duration;
        if (_time >= duration)
        {
            if (clip.Loop && duration > 0f)
                _time %= duration;
            else if (_current.Next.Length > 0 && FindByName(_current.Next) is { } next)
            {
                // Show the last frame of the clip that ended before the next one starts.
                _time = duration;
                Apply();
                Enter(next);
            }
            else
                _time = duration;
        }
        Apply();
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        _time = 0f;
        _entered = true;
    }

    private void Apply()
    {
        if (_current is null)
            return;
        var clip = _current.Clip;
        var duration = clip.Duration;
        foreach (var track in clip.Tracks)
        {
            var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target is null)
                continue;
            var v = track.Curve.Evaluate(_time);
            switch (track.Property)
            {
                case AnimatedProperty.PositionX:
                    target.LocalPosition = target.LocalPosition with { X = v };
                    break;
                case AnimatedProperty.PositionY:
                    target.LocalPosition = target.LocalPosition with { Y = v };
                    break;
                case AnimatedProperty.PositionZ:
                    target.LocalPosition = target.LocalPosition with { Z = v };
                    break;
                case AnimatedProperty.RotationX:
                    target.LocalEulerAngles = target.LocalEulerAngles with { X = v };
                    break;
                case AnimatedProperty.RotationY:
                    target.LocalEulerAngles = target.LocalEulerAngles with { Y = v };
                    break;
                case AnimatedProperty.RotationZ:
                    target.LocalEulerAngles = target.LocalEulerAngles with { Z = v };
                    break;
                case AnimatedProperty.ScaleX:
                    target.LocalScale = target.LocalScale with { X = v };
                    break;
                case AnimatedProperty.ScaleY:
                    target.LocalScale = target.LocalScale with { Y = v };
                    break;
                case AnimatedProperty.ScaleZ:
                    target.LocalScale = target.LocalScale with { Z = v };
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = new Vector3(v);
                    break;
                case AnimatedProperty.Active:
                    target.SceneObject.SetActive(v >= 0.5f);
                    break;
                case AnimatedProperty.MaterialFloat:
                    target.SceneObject.GetComponent<Renderer>()?.Material.SetFloat(track.PropertyName, v);
                    break;
                case AnimatedProperty.MaterialColor:
                    target.SceneObject.GetComponent<Renderer>()?.Material.SetColor(track.PropertyName,
                        track.Gradient.Evaluate(duration > 0f ? _time / duration : 1f));
                    break;
            }
        }
    }

    private AnimatorState? FindByTrigger(string trigger)
    {
        foreach (var s in states)
        {
            if (s.Trigger.Length > 0 && s.Trigger == trigger)
                return s;
        }
        return null;
    }

    private AnimatorState? FindByName(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }
}
