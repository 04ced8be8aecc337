namespace Platform;

// The frame: phase by phase, hooks in order, modules in order.
public sealed partial class World
{
    /// <summary>
    /// Told as each phase of a frame begins (module null) and before each module's part in a module
    /// phase; for tools and tests that follow the frame. Null (the default) costs nothing.
    /// </summary>
    public Action<FramePhase, WorldModule?>? PhaseTrace { get; set; }

    /// <summary>Runs one frame that lasted <paramref name="deltaTime"/> real seconds, phase by phase (<see cref="FramePhase"/>).</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        Clock.BeginFrame(deltaTime);

        Enter(FramePhase.Starts);
        RunStarts();

        var steps = Clock.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            Enter(FramePhase.FixedUpdate);
            RunHooks(_fixedUpdates, Hooks.FixedUpdate);
            RunModules(FramePhase.PhysicsStep, Clock.FixedDeltaTime);
            Clock.InFixedStep = false;
            Clock.AdvanceFixedTime();
        }

        Enter(FramePhase.InputSample);
        Input.Sample();
        RunModules(FramePhase.BeforeUpdate, 0f);

        Enter(FramePhase.Update);
        RunHooks(_updates, Hooks.Update);
        Enter(FramePhase.Routines);
        Routines.ResumeFrame();
        RunModules(FramePhase.AfterUpdate, 0f);

        Enter(FramePhase.LateUpdate);
        RunHooks(_lateUpdates, Hooks.LateUpdate);
        RunModules(FramePhase.AfterLateUpdate, 0f);
        RunModules(FramePhase.Draw, 0f);

        Enter(FramePhase.EndOfFrameRoutines);
        Routines.ResumeEndOfFrame();
        Enter(FramePhase.Destroys);
        RunDestroys();
        RunModules(FramePhase.EndOfFrame, 0f);
        Preferences.Save();
    }

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            Call(c, Hooks.Start);
            var info = c.TypeInfo;
            if (info.Has(Hooks.FixedUpdate))
                _fixedUpdates.Add(c);
            if (info.Has(Hooks.Update))
                _updates.Add(c);
            if (info.Has(Hooks.LateUpdate))
                _lateUpdates.Add(c);
        }
        _startQueue.Clear();
    }

    private void RunHooks(HookList list, Hooks hook)
    {
        list.BeginIteration();
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c.IsActiveAndEnabled)
                Call(c, hook);
        }
        list.EndIteration();
    }

    private void Enter(FramePhase phase) => PhaseTrace?.Invoke(phase, null);

    private void RunModules(FramePhase phase, float dt)
    {
        Enter(phase);
        // The list in hand now: a module added during the phase joins from the next one.
        var modules = _modules;
        for (var i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            PhaseTrace?.Invoke(phase, m);
            try
            {
                switch (phase)
                {
                    case FramePhase.PhysicsStep: m.FixedStep(dt); break;
                    case FramePhase.BeforeUpdate: m.BeforeUpdate(); break;
                    case FramePhase.AfterUpdate: m.AfterUpdate(); break;
                    case FramePhase.AfterLateUpdate: m.AfterLateUpdate(); break;
                    case FramePhase.Draw: m.Draw(); break;
                    case FramePhase.EndOfFrame: m.EndOfFrame(); break;
                    default: throw new ArgumentOutOfRangeException(nameof(phase), phase, "not a module phase");
                }
            }
            catch (Exception e)
            {
                Log.Error($"{m.GetType().Name} failed: {e}");
            }
        }
    }
}
