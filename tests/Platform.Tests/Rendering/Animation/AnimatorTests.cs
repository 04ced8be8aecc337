/*
 * Drives an Animator frame by frame on a headless host and checks state changes, triggers and the
 * values its clips write. A trigger is only recorded when set; the next step enters the state at
 * time 0, and later steps advance the clip. The expected values therefore count only the time
 * stepped after the entering frame. Most tests share the rig built by Gates, while the last builds
 * its own looping clip.
 */
namespace Pinfall.Platform.Tests.Rendering.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own world and
    /// log, and Dispose closes them afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The animator sits on the root and its tracks find the child by the path "Shine". Each track
    /// runs over one second, so at time t the scale is 1 + t, the glow is t and the tint is that
    /// far from white to blue. Idle has no clip and writes nothing.
    /// </summary>
    private (Animator Animator, SceneObject Shine) Gates()
    {
        var root = _host.World.CreateObject("Gates");
        var shine = _host.World.CreateObject("Shine", root.Transform);
        shine.AddComponent<MeshFilter>().SharedMesh = PrimitiveMesh.Box(Vector3.One);
        var renderer = shine.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(ShaderLibrary.UnlitShader);
        var animator = root.AddComponent<Animator>();
        var clip = new AnimationClip { Name = "Shine" };
        clip.Tracks.Add(new AnimationTrack { Path = "Shine", Property = AnimatedProperty.Scale, Curve = AnimationCurve.Linear(0f, 1f, 1f, 2f) });
        clip.Tracks.Add(new AnimationTrack { Path = "Shine", Property = AnimatedProperty.MaterialFloat, PropertyName = "_Glow", Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) });
        clip.Tracks.Add(new AnimationTrack { Path = "Shine", Property = AnimatedProperty.MaterialColor, PropertyName = Material.TintProperty, Gradient = new Gradient(Color.White, Color.Blue) });
        animator.States.Add(new AnimatorState { Name = "Idle" });
        animator.States.Add(new AnimatorState { Name = "ShineBlue", Trigger = "ShineBlue", Clip = clip, Next = "Idle" });
        animator.DefaultState = "Idle";
        return (animator, shine);
    }

    [Fact]
    public void TriggerEntersItsStateAndTheClipDrivesTransformAndOwnMaterial()
    {
        var (animator, shine) = Gates();
        var shared = shine.GetComponent<MeshRenderer>()!.SharedMaterial;
        _host.Step();

        animator.SetTrigger("ShineBlue");
        Assert.Equal("Idle", animator.CurrentStateName);
        // The length of this step does not count towards the clip. The two frames after it bring
        // the time to 0.5, which gives scale 1.5 and glow 0.5.
        _host.Step(0.25f);
        Assert.Equal("ShineBlue", animator.CurrentStateName);
        _host.AdvanceFrames(2, 0.25f);

        Assert.Equal(1.5f, shine.Transform.LocalScale.X, 4);
        var own = shine.GetComponent<MeshRenderer>()!;
        Assert.True(own.HasOwnMaterial(0));
        Assert.Equal(0.5f, own.Material.GetFloat("_Glow"), 4);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), own.Material.GetColor(Material.TintProperty));
        // The shared material keeps its glow of 0, which proves that the track wrote to the
        // renderer's own copy; other users of the material would otherwise change too.
        Assert.Equal(0f, shared!.GetFloat("_Glow"));
    }

    [Fact]
    public void ClipThatEndsGoesOnToTheNextStateAfterShowingItsLastFrame()
    {
        var (animator, shine) = Gates();
        _host.Step();
        animator.SetTrigger("ShineBlue");
        _host.Step(0.1f);

        // Five frames make 1.25 s, past the clip's one second. The scale must stay at the end
        // value of 2, since Idle has nothing to overwrite it with.
        _host.AdvanceFrames(5, 0.25f);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(2f, shine.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void TriggerWhilePlayingRestartsTheState()
    {
        var (animator, shine) = Gates();
        _host.Step();
        animator.SetTrigger("ShineBlue");
        _host.Step(0.1f);
        // The clip is now 0.6 s in, at scale 1.6, so the time of 0 and scale of 1 below can only
        // come from a restart.
        _host.AdvanceFrames(2, 0.3f);

        animator.SetTrigger("ShineBlue");
        _host.Step(0.1f);

        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(1f, shine.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void UnknownTriggerIsIgnoredWithOneWarning()
    {
        var (animator, _) = Gates();

        animator.SetTrigger("ShinePink");
        animator.SetTrigger("ShinePink");
        _host.Step();

        // The unknown name is not stored as a pending trigger, and the second call adds no further
        // warning.
        Assert.False(animator.IsTriggerSet("ShinePink"));
        Assert.Equal(1, _host.World.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void ActiveTrackSwitchesTheTargetOnAndOff()
    {
        var root = _host.World.CreateObject("Root");
        var child = _host.World.CreateObject("Flash", root.Transform);
        var animator = root.AddComponent<Animator>();
        var clip = new AnimationClip { Loop = true, Length = 1f };
        // The infinite tangents between the two keys make the curve a step: it holds 1 until 0.5 s
        // and then drops to 0 with no values in between.
        clip.Tracks.Add(new AnimationTrack
        {
            Path = "Flash",
            Property = AnimatedProperty.Active,
            Curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(0.5f, 0f, float.PositiveInfinity, 0f)),
        });
        animator.States.Add(new AnimatorState { Name = "Blink", Clip = clip });
        animator.DefaultState = "Blink";

        _host.Step(0.25f);
        Assert.True(child.ActiveSelf);
        // Two frames carry the clip into its off half; the next two take it past its length of 1
        // s, where it loops back into the on half.
        _host.AdvanceFrames(2, 0.25f);
        Assert.False(child.ActiveSelf);
        _host.AdvanceFrames(2, 0.25f);
        Assert.True(child.ActiveSelf);
    }
}
