/*
 * Exercises two ways of driving material values: ShaderAnimator, which raises named float
 * parameters frame by frame, and the material property setters, which write at once or through a
 * tween. Rig builds a renderer and an animator with one _Dissolve parameter, then steps a frame,
 * because a StartTransition before the first frame is ignored. Tests advance the host by fixed
 * frame lengths and read the result back from the renderer's Material.
 */
using Varnel;

namespace Pinfall.Game.Tests.Foundation.Shaders;

public sealed class ShaderAnimationTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private (ShaderAnimator Animator, MeshRenderer Renderer, ShaderParamFloat Param) Rig(float finalValue)
    {
        var obj = _host.World.CreateObject("Animated");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Pinfall/Lit");
        // With initialValue left alone the transition starts from 0, so seven steps of 0.125 read
        // 0.875.
        var param = new ShaderParamFloat { param = "_Dissolve", finalValue = finalValue };
        var animator = obj.AddComponent<ShaderAnimator>();
        animator.shaderParams.Add(param);
        _host.Step(Frame);
        return (animator, renderer, param);
    }

    private float Written(MeshRenderer r) => r.Material.GetFloat("_Dissolve");

    // Eighths of a second add up exactly, so the frame of completion is exact: a negative final value
    // is reached by rising past its magnitude and jumping to it.
    [Theory]
    [InlineData(1f, 8, 0.875f)]
    [InlineData(0.5f, 4, 0.375f)]
    [InlineData(-0.5f, 5, 0.5f)]
    public void ATransitionRunsOneUnitPerSecondAndEndsOnTheFinalValue(float finalValue, int frames, float before)
    {
        const float eighth = 0.125f;
        var (animator, renderer, param) = Rig(finalValue);
        animator.StartTransition("_Dissolve");
        // For -0.5, four steps reach 0.5 without completing; the fifth would give 0.625, passes
        // the magnitude and writes -0.5. For 0.5 the fourth step lands on the value and completes.
        _host.AdvanceFrames(frames - 1, eighth);
        Assert.Equal(before, Written(renderer));
        Assert.Contains(param, animator.paramsEnabled);
        _host.Step(eighth);
        Assert.Equal(finalValue, Written(renderer));
        Assert.Empty(animator.paramsEnabled);
        Assert.Contains(param, animator.paramDisabled!);
        // The parameter leaves paramsEnabled in the completing frame, but Enabled is checked only
        // after one further frame.
        _host.Step(Frame);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void ARestartAfterCompletionWritesTheFinalValueOnceAndEnds()
    {
        var (animator, renderer, _) = Rig(0.25f);
        animator.StartTransition("_Dissolve");
        _host.AdvanceFrames(20, Frame);
        // A marker, set after 20 frames (0.33 s) have finished the 0.25 s transition. A restart
        // from 0 would write about 0.017 in one frame, so reading 0.25 shows it goes straight to
        // the end value.
        renderer.Material.SetFloat("_Dissolve", 9f);
        animator.StartTransition("_Dissolve");
        _host.Step(Frame);
        Assert.Equal(0.25f, Written(renderer));
        Assert.Empty(animator.paramsEnabled);
    }

    [Fact]
    public void APausedTransitionStaysButKeepsWriting()
    {
        var (animator, renderer, _) = Rig(1f);
        animator.StartTransition("_Dissolve");
        _host.AdvanceFrames(10, Frame);
        var held = Written(renderer);
        _host.World.Clock.TimeScale = 0f;
        // With time stopped the value cannot advance, so this 7 gives way to the held value only
        // if the animator still writes.
        renderer.Material.SetFloat("_Dissolve", 7f);
        _host.AdvanceFrames(10, Frame);
        Assert.Equal(held, Written(renderer));
        Assert.True(animator.Enabled);
    }

    [Fact]
    public void UnknownNamesAndStartsBeforeTheFirstFrameChangeNothing()
    {
        var obj = _host.World.CreateObject("Early");
        var animator = obj.AddComponent<ShaderAnimator>();
        animator.shaderParams.Add(new ShaderParamFloat { param = "_A", finalValue = 1f });
        animator.StartTransition("_A");
        Assert.Empty(animator.paramsEnabled);
        // The early start was ignored, so nothing is running and the animator has switched itself
        // off by the second frame.
        _host.AdvanceFrames(2, Frame);
        Assert.False(animator.Enabled);
        animator.StartTransition("_B");
        Assert.False(animator.Enabled);
        animator.StartTransition("_A");
        animator.StartTransition("_A");
        Assert.True(animator.Enabled);
        Assert.Single(animator.paramsEnabled);
    }

    [Fact]
    public void WithoutAuthoredRenderersTheAnimatorTakesItsOwnAndThoseBelow()
    {
        var obj = _host.World.CreateObject("Parent");
        var own = obj.AddComponent<MeshRenderer>();
        var child = _host.World.CreateObject("Child", obj.Transform).AddComponent<MeshRenderer>();
        var animator = obj.AddComponent<ShaderAnimator>();
        _host.Step(Frame);
        // The object's own renderer is expected twice, ahead of the child's; removing duplicates
        // or changing the order breaks this.
        Assert.Equal([own, own, child], animator.meshes);
    }

    [Fact]
    public void ParameterRecordsStepTowardsTheFinalMagnitude()
    {
        var p = new ShaderParamFloat { initialValue = 0.2f, finalValue = -0.5f };
        p.Start();
        Assert.Equal(0.2f, p.CurrentValue);
        p.Update(0.2f);
        Assert.Equal(0.4f, p.CurrentValue, 1e-6f);
        Assert.False(p.IsCompleted);
        p.Update(0.2f);
        Assert.Equal(-0.5f, p.CurrentValue);
        Assert.True(p.IsCompleted);
    }

    [Fact]
    public void MaterialSettersWriteTheRenderersOwnMaterialAndTweenToCompletion()
    {
        var shared = new Material("Pinfall/Lit");
        var a = _host.World.CreateObject("A").AddComponent<MeshRenderer>();
        var b = _host.World.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        var setter = a.SceneObject.AddComponent<MaterialFloatPropertySetter>();
        setter.renderer = a;
        setter.propertyName = "_Glow";
        setter.duration = 0.5f;
        setter.ease = Ease.Linear;
        setter.onComplete.Add(_host.World.CreateObject("Counter").AddComponent<Counter>(), nameof(Counter.Hit));
        var ints = a.SceneObject.AddComponent<MaterialIntPropertySetter>();
        ints.renderer = a;
        ints.propertyName = "_Mode";

        setter.SetFloat(0.3f);
        ints.SetInt(4);
        Assert.Equal(0.3f, a.Material.GetFloat("_Glow"));
        Assert.Equal(4, a.Material.GetInt("_Mode"));
        // Both renderers began with one shared material; zeros here show that the write reached
        // only the first renderer's own material.
        Assert.Equal(0f, b.Material.GetFloat("_Glow"));
        Assert.Equal(0f, shared.GetFloat("_Glow"));

        setter.SetFloatTween(1.3f);
        // Going from 0.3 to 1.3 in 0.5 s gives about 0.9 after three frames. Seven frames make 0.7
        // s, so the tween has ended by then, and the extra time must neither move the value nor
        // fire onComplete again.
        _host.AdvanceFrames(3, 0.1f);
        Assert.InRange(a.Material.GetFloat("_Glow"), 0.31f, 1.29f);
        _host.AdvanceFrames(4, 0.1f);
        Assert.Equal(1.3f, a.Material.GetFloat("_Glow"));
        Assert.Equal(1, _host.World.Find("Counter")!.GetComponent<Counter>()!.count);

        // Without a renderer the setters must return quietly, and _Glow keeps the tween's 1.3.
        setter.renderer = null;
        ints.renderer = null;
        setter.SetFloat(5f);
        ints.SetInt(5);
        Assert.Equal(1.3f, a.Material.GetFloat("_Glow"));
    }

    /// <summary>
    /// Counts completion events; Hit is reached through the name given to onComplete, not by a
    /// direct call.
    /// </summary>
    public sealed class Counter : Component
    {
        public int count;

        public void Hit() => count++;
    }
}
