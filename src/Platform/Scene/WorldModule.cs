namespace Platform;

/// <summary>
/// An engine system that joins the frame loop (physics, tweens, camera brain, drawing, audio ...).
/// Get one with <see cref="World.GetModule{T}"/>; it is created on first use. Each hook below runs in
/// the <see cref="FramePhase"/> of the same name.
/// </summary>
public abstract class WorldModule : IDisposable
{
    /// <summary>The world the module belongs to.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>Modules with a lower order run first in every phase; engine modules use the <see cref="ModuleOrder"/> constants.</summary>
    public virtual int Order => ModuleOrder.Default;

    /// <summary>Runs once when the module joins its world.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>One physics step, after the components' physics-step hooks.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After input sampling, before the every-frame hooks (the user interface routes the pointer here).</summary>
    protected internal virtual void BeforeUpdate() { }

    /// <summary>After the every-frame hooks, routines and delayed calls (tweens run here).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After the late hooks (the camera brain runs here).</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>Draws the frame.</summary>
    protected internal virtual void Draw() { }

    /// <summary>After end-of-frame destruction.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>An object changed its layer.</summary>
    protected internal virtual void OnLayerChanged(SceneObject obj) { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
