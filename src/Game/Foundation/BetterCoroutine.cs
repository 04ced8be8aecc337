using System.Collections;

namespace Varnel.Utility;

/// <summary>
/// A timed routine run on a host component: a start callback, then the elapsed time every frame (or
/// every <c>step</c> seconds), and an end once the elapsed time has passed the duration. Time is the
/// frame's game delta, so nothing advances while the game is paused.
/// </summary>
public class BetterCoroutine
{
    private IEnumerator? _routine;
    private Routine? _handle;
    private bool _running;
    private readonly Component _behaviour;
    private float _delay;
    private float _time;
    private float _step;
    private Action? _startCallback;
    private Action<float>? _actionCallback;
    private Action? _endCallback;

    public BetterCoroutine(Component behaviour, float delay = 1f, float step = 0f, Action? startCallback = null,
        Action<float>? actionCallback = null, Action? endCallback = null)
    {
        _behaviour = behaviour;
        _delay = delay;
        _step = step;
        _startCallback = startCallback;
        _actionCallback = actionCallback;
        _endCallback = endCallback;
    }

    /// <summary>The duration (not the elapsed time).</summary>
    public float Duration => _delay;

    /// <summary>True from the first step of an execution until one ends by itself.</summary>
    public bool IsRunning => _running;

    /// <summary>The execution most recently started, or null before the first start.</summary>
    public IEnumerator? Current => _routine;

    /// <summary>Constructs a routine with these values and starts it.</summary>
    public static BetterCoroutine CreateCoroutine(Component behaviour, float delay = 1f, float step = 0f, Action? startCallback = null,
        Action<float>? actionCallback = null, Action? endCallback = null)
    {
        var coroutine = new BetterCoroutine(behaviour, delay, step, startCallback, actionCallback, endCallback);
        coroutine.Start();
        return coroutine;
    }

    /// <summary>A one-shot delay: <paramref name="callback"/> runs once <paramref name="delay"/> seconds have passed.</summary>
    public static BetterCoroutine CreateCoroutine(Component behaviour, float delay, Action callback)
        => CreateCoroutine(behaviour, delay, 0f, null, null, callback);

    /// <summary>Overwrites the duration and step; a running execution reads both afresh on its next frame.</summary>
    public void UpdateTiming(float delay, float step = 0f)
    {
        _delay = delay;
        _step = step;
    }

    public void SetStartCallback(Action? callback) => _startCallback = callback;
    public void SetActionCallback(Action<float>? callback) => _actionCallback = callback;
    public void SetEndCallback(Action? callback) => _endCallback = callback;

    /// <summary>Starts a new execution on the host; its first step runs before this returns.</summary>
    public void Start()
    {
        _routine = Execute();
        _handle = _behaviour.StartRoutine(_routine);
    }

    /// <summary>Stops the latest execution silently: no callback, and <see cref="IsRunning"/> unchanged.</summary>
    public void Stop() => _behaviour.StopRoutine(_handle);

    private IEnumerator Execute()
    {
        _running = true;
        _time = 0f;
        _startCallback?.Invoke();
        var stepped = _step > 0f;
        var stepCounter = 0f;
        while (_time <= _delay)
        {
            yield return null;
            var dt = Platform.Time.DeltaTime;
            if (stepped)
            {
                stepCounter += dt;
                _time += dt;
                if (stepCounter >= _step)
                {
                    // The surplus is dropped, not carried over.
                    stepCounter = 0f;
                    _actionCallback?.Invoke(_time);
                }
            }
            else
            {
                _time += dt;
                _actionCallback?.Invoke(_time);
            }
        }
        _actionCallback?.Invoke(_delay);
        _endCallback?.Invoke();
        _running = false;
    }
}
