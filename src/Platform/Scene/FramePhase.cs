namespace Platform;

/// <summary>
/// The phases of one frame (<see cref="World.Step"/>), in the order they run. Components' hooks and
/// engine modules each belong to one; within a module phase, modules run by <see cref="WorldModule.Order"/>
/// (the <see cref="ModuleOrder"/> constants).
/// </summary>
public enum FramePhase
{
    /// <summary>Start hooks of components enabled since the last frame.</summary>
    Starts,

    /// <summary>Physics-step hooks, once per physics step due (zero or more times a frame).</summary>
    FixedUpdate,

    /// <summary>The modules' physics step (the physics world steps and reports contacts), after each round of physics-step hooks.</summary>
    PhysicsStep,

    /// <summary>The input source is sampled.</summary>
    InputSample,

    /// <summary>Modules before the every-frame hooks (physics reports bodies that fell off the course, the user interface routes the pointer).</summary>
    BeforeUpdate,

    /// <summary>Every-frame hooks in execution order.</summary>
    Update,

    /// <summary>Routines resume and delayed calls run.</summary>
    Routines,

    /// <summary>Modules after the every-frame hooks and routines (animators, tweens, particles).</summary>
    AfterUpdate,

    /// <summary>Late hooks in execution order.</summary>
    LateUpdate,

    /// <summary>Modules after the late hooks (the camera brain).</summary>
    AfterLateUpdate,

    /// <summary>Modules draw (the user interface lays out, the renderer builds and hands over the frame).</summary>
    Draw,

    /// <summary>Routines waiting for the end of the frame resume.</summary>
    EndOfFrameRoutines,

    /// <summary>Destruction queued during the frame (and delayed destruction now due) happens.</summary>
    Destroys,

    /// <summary>Modules after destruction (audio releases finished voices).</summary>
    EndOfFrame,
}
