/*
 * Tests the screen fade, which drives a material's progress from 0 (clear) to 1 (covered) along a
 * curve and can raise a channel when a fade in ends. Build makes a fade with a child image and
 * puts it in the scene; tests start a fade, step frames of fixed length, and read the progress and
 * the raised channels. The shared start flag decides whether the scene begins covered, and the
 * first fade in uses it up. The material is shared by the whole test, so progress can be read
 * after the fade is gone.
 */
using Varnel.Managers;

namespace Pinfall.Game.Tests.Ui.Fade;

public sealed class FadeManagerBehaviourTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly Material _material = new() { Name = "Fade" };
    private readonly SharedValue<bool> _startFaded = new() { Name = "StartFaded" };

    public void Dispose() => _scene.Dispose();

    private float Progress => _material.GetFloat(FadeManagerBehaviour.ProgressProperty);

    /// <summary>A fade over a child image; the curve runs 0 → 1 over 0.5 s unless given.</summary>
    private FadeManagerBehaviour Build(bool coveredStart, float timeScale = 1f, AnimationCurve? curve = null)
    {
        // Set before the object goes live, because the starting state is taken from the flag at
        // that point.
        _startFaded.Value = coveredStart;
        var root = UiScene.Detached("Fade");
        var fade = root.AddComponent<FadeManagerBehaviour>();
        fade.fadeMaterial = _material;
        fade.transition = curve ?? AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
        fade.timeScale = SharedConstant<float>.Of(timeScale);
        fade.startFaded = _startFaded;
        // The component starts disabled; starting a fade has to enable it, and the end of the fade
        // disables it again.
        fade.Enabled = false;
        // The image is never assigned to the fade, which has to find it among its children.
        var cover = new SceneObject("Cover");
        cover.AddComponent<Image>();
        cover.Transform.SetParent(root.Transform);
        _scene.Live(root);
        return fade;
    }

    [Fact]
    public void ACoveredStartIsCoveredAndTheFirstFadeInOnlyWaitsAFrame()
    {
        var fade = Build(coveredStart: true);
        Assert.True(fade.image!.SceneObject.ActiveSelf);
        Assert.Same(_material, fade.image.Material);
        Assert.Equal(1f, Progress);

        fade.StartFadeIn(_scene.Channel("covered"));
        // The flag is cleared at once, but the channel waits for the next frame. The screen is
        // already covered, so there is no curve to run.
        Assert.False(_startFaded.Value);
        Assert.Empty(_scene.Raised);
        _scene.Step();
        Assert.Equal(["covered"], _scene.Raised);
        Assert.Equal(1f, Progress);
        Assert.False(fade.Enabled);

        // The second fade in runs the whole curve: 0.5 s at 0.125 s a frame.
        fade.StartFadeIn(_scene.Channel("again"));
        _scene.Step(0.125f);
        // 0.125 s of a 0.5 s line is a quarter of the way. The channel is due on the fourth step,
        // when the curve is complete.
        Assert.Equal(0.25f, Progress, 5);
        _scene.Step(0.125f);
        _scene.Step(0.125f);
        Assert.Equal(["covered"], _scene.Raised);
        _scene.Step(0.125f);
        Assert.Equal(["covered", "again"], _scene.Raised);
        Assert.Equal(1f, Progress);
    }

    [Fact]
    public void AnUncoveredStartHidesTheImage()
    {
        var fade = Build(coveredStart: false);
        Assert.False(fade.image!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 8)]
    public void AFadeInLastsTheCurveDividedByTheTimeScaleAndEndsExactlyCovered(float timeScale, int frames)
    {
        var fade = Build(coveredStart: false, timeScale);
        fade.StartFadeIn(_scene.Channel("done"));
        Assert.True(fade.image!.SceneObject.ActiveSelf);
        // The frame count is 0.5 s / time scale / 0.125 s: 4 at scale 1, 2 at scale 2, 8 at scale
        // 0.5. All frames but the last must leave the fade unfinished.
        for (var i = 1; i < frames; i++)
        {
            _scene.Step(0.125f);
            Assert.Empty(_scene.Raised);
            Assert.True(Progress < 1f);
        }
        _scene.Step(0.125f);
        Assert.Equal(["done"], _scene.Raised);
        Assert.Equal(1f, Progress);
        Assert.False(fade.Enabled);
        // An extra frame shows that a finished fade does not raise its channel again.
        _scene.Step(0.125f);
        Assert.Equal(["done"], _scene.Raised);
    }

    [Fact]
    public void AFadeOutUncoversHidesTheImageAndRaisesNothing()
    {
        var fade = Build(coveredStart: true);
        fade.StartFadeOut(_scene.Channel("out"));
        // A fade out from a covered start runs normally and keeps the flag.
        Assert.True(_startFaded.Value);
        _scene.Step(0.125f);
        // A fade out runs the curve forwards and shows its complement: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, Progress, 5);
        _scene.AdvanceFramesOf(3, 0.125f);
        Assert.Equal(0f, Progress);
        Assert.False(fade.image!.SceneObject.ActiveSelf);
        Assert.Empty(_scene.Raised);
    }

    [Theory]
    [InlineData(true, 0.125f, 0f, 0f)]
    [InlineData(false, 0.125f, 0f, 1f)]
    [InlineData(true, 0f, 1f, 0f)]
    [InlineData(false, 0f, 1f, 1f)]
    public void AFirstStepThatAdvancesNoTimeEndsTheFadeAtTheCurvesStart(bool fadeIn, float frameTime, float timeScale, float expectedProgress)
    {
        // Either the time scale or the frame time is zero.
        var fade = Build(coveredStart: false, timeScale);
        if (fadeIn)
            fade.StartFadeIn(_scene.Channel("done"));
        else
            fade.StartFadeOut(_scene.Channel("done"));
        // With no time added the curve is read at 0, which gives 0 for a fade in and 1 for a fade
        // out. The fade still ends there, and a fade in raises its channel, so whoever waits for
        // it is not left hanging.
        _scene.Step(frameTime);
        Assert.Equal(expectedProgress, Progress);
        Assert.False(fade.Enabled);
        Assert.Equal(fadeIn ? ["done"] : [], _scene.Raised);
    }

    [Fact]
    public void AFadeStartedWhileGameTimeStandsStillEndsOnItsFirstStep()
    {
        var fade = Build(coveredStart: false);
        // The fade runs on game time, so a stopped clock has the same effect as a zero time scale,
        // even with a real frame time.
        _scene.World.Clock.TimeScale = 0f;
        fade.StartFadeIn(_scene.Channel("done"));
        _scene.Step(0.125f);
        Assert.Equal(0f, Progress);
        Assert.Equal(["done"], _scene.Raised);
    }

    [Fact]
    public void TheProgressFollowsTheCurveAlongItsShape()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.8f), new Keyframe(0.5f, 1f));
        var fade = Build(coveredStart: false, curve: curve);
        fade.StartFadeIn(_scene.Channel("done"));
        _scene.Step(0.125f);
        // The expected value comes from the curve itself, so the test follows its shape and not a
        // straight line.
        Assert.Equal(curve.Evaluate(0.125f), Progress, 5);
        _scene.Step(0.125f);
        // Now 0.25 s in, right on the middle key, whose value is 0.8.
        Assert.Equal(0.8f, Progress, 5);
        fade.StartFadeOut(_scene.Channel("out"));
        _scene.Step(0.125f);
        // A new start restarts from time 0 in the new direction.
        Assert.Equal(1f - curve.Evaluate(0.125f), Progress, 5);
    }

    [Fact]
    public void DestroyingTheFadeLeavesTheSharedMaterialUncovered()
    {
        var fade = Build(coveredStart: true);
        // The covered start left the material at 1. It outlives the fade, so destroying the object
        // must set it back to 0 or the next user would begin covered.
        _scene.World.DestroyImmediate(fade.SceneObject);
        Assert.Equal(0f, Progress);
    }
}
