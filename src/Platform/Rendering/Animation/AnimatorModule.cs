/*
 * Holds each registered animator once, in registration order, and passes the active, enabled ones
 * the world clock's delta time.
 */
namespace Platform;

/// <summary>Steps the world's animators on game time after the frame's updates.</summary>
public sealed class AnimatorModule : WorldModule
{
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _scratch = [];

    public override int Order => ModuleOrder.Animation;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
            _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    protected internal override void AfterUpdate()
    {
        // Loops over a copy, since a step that registers or unregisters an animator would
        // otherwise make the foreach throw; animators added meanwhile wait until the next pass.
        _scratch.Clear();
        _scratch.AddRange(_animators);
        var dt = World.Clock.DeltaTime;
        foreach (var a in _scratch)
        {
            if (a.IsActiveAndEnabled)
                a.Step(dt);
        }
    }
}
