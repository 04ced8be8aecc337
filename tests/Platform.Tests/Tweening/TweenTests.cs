/*
 * Runs tweens in a headless world and compares the values they write with numbers worked out by
 * hand. Each test makes a HeadlessHost, starts tweens on a Holder, a transform, an image or a
 * material, and then moves time on with Step, AdvanceFrames, AdvanceSeconds or AdvanceUntil. The
 * calls that start a Holder tween name no world, so the host is made before them. A frame lasts
 * 1/60 s, so a 0.5 s tween takes 30 frames, and the frame counts in the tests are picked to fall
 * just before or just after such an end.
 */
namespace Pinfall.Platform.Tests.Tweening;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Holds a float a tween drives through a getter and a setter.</summary>
    private sealed class Holder
    {
        /// <summary>
        /// The getter and the setter capture this field, so a test can also change it behind the
        /// tween's back, as the delay test does.
        /// </summary>
        public float Value;
        /// <summary>
        /// Counts setter calls rather than changes of value, which shows a tween that still writes
        /// the same end value after it has finished, or one that writes during its delay.
        /// </summary>
        public int Writes;

        public Tween Tween(float to, float duration)
            => Tweens.To(() => Value, v =>
            {
                Value = v;
                Writes++;
            }, to, duration);
    }

    /// <summary>Starts a tween from its every-frame hook, as game code does, on the frame it is told to.</summary>
    private sealed class Starter : Component
    {
        /// <summary>
        /// Set by the test before the frame is reached; with null the hook does nothing.
        /// </summary>
        public Func<Tween>? start;
        public int atFrame;

        protected internal override void Update()
        {
            // Equality makes the tween start in one frame only; a "greater or equal" test would
            // start another one in each later frame.
            if (World!.Clock.FrameCount == atFrame)
                start?.Invoke();
        }
    }

    /// <summary>
    /// Follows one tween of 0.25 s, or 15 frames, from a start inside a frame to its end, and
    /// checks that it writes nothing and calls nothing back afterwards.
    /// </summary>
    [Fact]
    public void AFloatTweenReachesItsEndAfterItsDurationWithTheDefaultEasing()
    {
        using var host = new HeadlessHost();
        var h = new Holder { Value = 2f };
        var completed = 0;
        var starter = host.World.CreateObject("Cup").AddComponent<Starter>();
        // With the frame count at 1 the hook fires during the first Step below, so the tween is
        // born inside a running frame.
        starter.atFrame = 1;
        starter.start = () => h.Tween(10f, 0.25f).OnComplete(() => completed++);
        host.Step(); // the frame that starts a tween does not advance it
        Assert.Equal(2f, h.Value);
        host.AdvanceFrames(7);
        // The default easing is a quadratic ease-out, 1 - (1 - t)². Seven frames give t = 0.4667,
        // an eased share of 0.7156 and a value of 2 + 8 × 0.7156 = 7.724.
        var t = 7 * Frame / 0.25f;
        Assert.Equal(2f + 8f * (1f - (1f - t) * (1f - t)), h.Value, 4);
        // Fourteen frames in all, t = 0.933: one frame short of the end, so neither the end value
        // nor the callback may have come yet.
        host.AdvanceFrames(7);
        Assert.NotEqual(10f, h.Value);
        Assert.Equal(0, completed);
        host.Step(); // 15 frames of 1/60 s
        Assert.Equal(10f, h.Value);
        Assert.Equal(1, completed);
        var writes = h.Writes;
        host.AdvanceFrames(5);
        Assert.Equal(writes, h.Writes);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The counterpart of a start inside a frame: here the tween exists before the frame begins, so
    /// that frame already advances it, and one Step gives (1/60) / 0.5 = 0.0333.
    /// </summary>
    [Fact]
    public void ATweenStartedBetweenFramesCountsTheNextFrame()
    {
        using var host = new HeadlessHost();
        var h = new Holder();
        h.Tween(1f, 0.5f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(Frame / 0.5f, h.Value, 5);
    }

    /// <summary>
    /// The start value must come from the getter when the delay is over. Had it been read as 0 at
    /// creation, the value after one or two moving frames would be near 0.03 to 0.07 and miss the
    /// range checked below.
    /// </summary>
    [Fact]
    public void ADelayedTweenReadsItsStartValueWhenItStarts()
    {
        using var host = new HeadlessHost();
        var h = new Holder();
        h.Tween(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.AdvanceFrames(10);
        Assert.Equal(0, h.Writes);
        h.Value = 0.5f; // changed during the delay
        // Frame 31 in all, just past the 30 frames of delay. One moving frame gives 0.5 + 0.5 ×
        // 1/30 = 0.517 and two give 0.533; the range accepts both.
        host.AdvanceFrames(21);
        Assert.True(h.Value is > 0.5f and <= 0.54f, $"{h.Value}");
        host.AdvanceSeconds(0.5f);
        Assert.Equal(1f, h.Value);
    }

    /// <summary>
    /// Both tweens are stopped at frame 20 of 60, so the scale and position saved at that point are
    /// in-between values. The 60 frames that follow would have carried a surviving tween to its end
    /// and raised the callback.
    /// </summary>
    [Fact]
    public void KillStopsEveryTweenOfATargetWhereItIsWithoutCallbacks()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Cup");
        var called = false;
        obj.Transform.TweenScale(3f, 1f).OnComplete(() => called = true);
        obj.Transform.TweenPosition(new Vector3(0f, 5f, 0f), 1f);
        host.AdvanceFrames(20);
        var scale = obj.Transform.LocalScale;
        var position = obj.Transform.Position;
        // The transform is the target of both tweens, so one call finds them together and returns
        // how many it ended.
        Assert.Equal(2, Tweens.Kill(obj.Transform));
        host.AdvanceFrames(60);
        Assert.Equal(scale, obj.Transform.LocalScale);
        Assert.Equal(position, obj.Transform.Position);
        Assert.False(called);
        Assert.False(Tweens.IsTweening(obj.Transform));
    }

    /// <summary>
    /// Complete also reaches a tween still waiting in its delay: the position tween has 5 s to wait
    /// after 10 frames, yet it is counted and put at its end value.
    /// </summary>
    [Fact]
    public void CompleteJumpsEveryTweenOfATargetToItsEndWithoutCallbacks()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Shine");
        var other = host.World.CreateObject("Other");
        var called = 0;
        obj.Transform.TweenScale(2f, 1f).OnComplete(() => called++);
        obj.Transform.TweenLocalPosition(new Vector3(1f, 2f, 3f), 1f).SetDelay(5f);
        other.Transform.TweenScale(4f, 1f);
        host.AdvanceFrames(10);
        Assert.Equal(2, Tweens.Complete(obj.Transform));
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.LocalPosition);
        // Long enough for the other object's 60-frame tween to finish by itself, which shows that
        // Complete left it running, and for a late callback to show up.
        host.AdvanceFrames(120);
        Assert.Equal(0, called);
        Assert.Equal(new Vector3(4f), other.Transform.LocalScale);
    }

    /// <summary>
    /// A handle is tied to one tween, not to the record behind it. Once its tween has ended the
    /// handle must stay inactive, even when that record serves a newer tween.
    /// </summary>
    [Fact]
    public void AHandleCanKillOrCompleteItsOwnTween()
    {
        using var host = new HeadlessHost();
        var h = new Holder();
        var completed = 0;
        var tween = h.Tween(1f, 1f).OnComplete(() => completed++);
        Assert.True(tween.IsActive);
        tween.Complete(withCallback: true);
        Assert.Equal(1f, h.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);

        var next = h.Tween(5f, 1f); // may reuse the pooled record
        tween.Kill();                // a stale handle does nothing
        Assert.True(next.IsActive);
    }

    /// <summary>
    /// The object goes away at frame 5 of 60. The tween must notice that by itself: no callback and
    /// no logged error, although 100 more frames take it far past its planned end.
    /// </summary>
    [Fact]
    public void ATweenWhoseTargetWasDestroyedEndsSilently()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Ball");
        var called = false;
        var tween = obj.Transform.TweenPosition(Vector3.One, 1f).OnComplete(() => called = true);
        host.AdvanceFrames(5);
        host.World.DestroyImmediate(obj);
        host.AdvanceFrames(100);
        Assert.False(tween.IsActive);
        Assert.False(called);
        Assert.Equal(0, host.World.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The exception from the setter must not leave the frame loop or stop the healthy tween beside
    /// it. A count of exactly one error also shows that the failing tween is dropped at its first
    /// throw; if it were retried, each frame would log again.
    /// </summary>
    [Fact]
    public void AFailingSetterEndsItsTweenWithAnErrorAndOthersGoOn()
    {
        using var host = new HeadlessHost();
        var h = new Holder();
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f);
        h.Tween(1f, 0.5f);
        host.AdvanceSeconds(1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, h.Value);
        Assert.Equal(1, host.World.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Two equal tweens differ only in their clock. One frame runs at normal speed, then a full
    /// second passes with a time scale of 0: the real-time tween finishes its 0.5 s while the other
    /// keeps its value to the bit.
    /// </summary>
    [Fact]
    public void GameTimeTweensStopWhilePausedAndRealTimeTweensGoOn()
    {
        using var host = new HeadlessHost();
        var game = new Holder();
        var real = new Holder();
        game.Tween(1f, 0.5f);
        real.Tween(1f, 0.5f).SetRealTime();
        host.Step();
        var before = game.Value;
        host.World.Clock.TimeScale = 0f;
        host.AdvanceSeconds(1f);
        Assert.Equal(before, game.Value);
        Assert.Equal(1f, real.Value);
        host.World.Clock.TimeScale = 1f;
        // The paused tween has used one frame and needs about 0.48 s more, so 0.6 s is enough if
        // the pause neither cost it time nor ended it.
        host.AdvanceSeconds(0.6f);
        Assert.Equal(1f, game.Value);
    }

    [Fact]
    public void ImagesTweenTheirAlphaAndFillAmount()
    {
        using var host = new HeadlessHost();
        host.World.CreateObject("Canvas").AddComponent<Canvas>();
        var image = host.World.CreateObject("Fade", host.World.Find("Canvas")!.Transform).AddComponent<Image>();
        image.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        image.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        image.TweenFillAmount(0.5f, 0.25f);
        // Sixteen frames are 0.267 s: the 0.25 s fill tween has ended, while the linear alpha
        // stands at 1 - 16/30 = 0.467.
        host.AdvanceFrames(16);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.InRange(image.Alpha, 0.45f, 0.55f);
        host.AdvanceFrames(15);
        // Frame 31 is past the 30 frames of the fade. Comparing the whole colour shows that the
        // tween wrote alpha alone and kept red, green and blue.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0f), image.Color);
        // Zero means that finished tweens no longer count as belonging to their target.
        Assert.Equal(0, Tweens.Kill(image));
    }

    /// <summary>
    /// The only start value is the 1 set on the material, so a linear run of 30 frames to 0 must
    /// show 0.5 at frame 15.
    /// </summary>
    [Fact]
    public void AMaterialFloatTweensFromItsCurrentValue()
    {
        using var host = new HeadlessHost();
        var material = new Material(ShaderLibrary.FadeShader);
        material.SetFloat("_Progress", 1f);
        var done = 0;
        material.TweenFloat("_Progress", 0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.AdvanceFrames(15);
        Assert.Equal(0.5f, material.GetFloat("_Progress"), 4);
        host.AdvanceFrames(15);
        Assert.Equal(0f, material.GetFloat("_Progress"));
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Starting a second tween on the same scale does not cancel the first; both stay alive and
    /// write the same value. The second lasts 6 frames and the first 60, so the last write is the
    /// older tween's 5.
    /// </summary>
    [Fact]
    public void ANewTweenOnTheSameValueWinsOverTheOlderOne()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Bar");
        obj.Transform.TweenScale(5f, 1f);
        host.AdvanceFrames(10);
        obj.Transform.TweenScale(0f, 0.1f);
        host.AdvanceFrames(10);
        Assert.True(obj.Transform.LocalScale.X < 5f);
        host.AdvanceSeconds(1f);
        Assert.Equal(new Vector3(5f), obj.Transform.LocalScale); // the older, longer tween ends last
    }

    /// <summary>
    /// The shake lasts 30 frames and the loop checks the first 29, while it is still running. Each
    /// axis is bounded by its own strength, and the zero strength on Z must leave that axis exactly
    /// untouched.
    /// </summary>
    [Fact]
    public void APositionShakeStaysWithinItsStrengthAndReturnsToItsStart()
    {
        using var host = new HeadlessHost();
        var cam = host.World.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var strength = new Vector3(0.5f, 0.2f, 0f);
        cam.Transform.ShakePosition(0.5f, strength, vibrato: 20, randomness: 90f).SetEase(Ease.Linear);
        var moved = false;
        for (var i = 0; i < 29; i++)
        {
            host.Step();
            var d = cam.Transform.LocalPosition - new Vector3(1f, 2f, 3f);
            // The small extra allows for rounding when the start position is added and subtracted
            // again.
            Assert.InRange(MathF.Abs(d.X), 0f, 0.5f + 1e-4f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 0.2f + 1e-4f);
            Assert.Equal(0f, d.Z);
            // Guards against a shake that passes the limits by never moving; a squared length of
            // 1e-4 is a shift of 0.01 units.
            moved |= d.LengthSquared() > 1e-4f;
        }
        Assert.True(moved);
        // Frame 32, past the end: the position must be the start itself, with no rounding left
        // over.
        host.AdvanceFrames(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.Transform.LocalPosition);
    }

    /// <summary>
    /// A shake ends where it began, so Complete must restore the start. If it left the offset of
    /// frame 7 in place, the second shake would take that as its start and return there, and the
    /// camera would drift with each shake.
    /// </summary>
    [Fact]
    public void CompletingAShakeSnapsItBackSoShakesNeverStack()
    {
        using var host = new HeadlessHost();
        var cam = host.World.CreateObject("Camera");
        cam.Transform.ShakePosition(1f, Vector3.One);
        host.AdvanceFrames(7);
        Assert.NotEqual(Vector3.Zero, cam.Transform.LocalPosition);
        Tweens.Complete(cam.Transform);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
        cam.Transform.ShakePosition(0.2f, Vector3.One);
        host.AdvanceSeconds(0.3f);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
    }

    /// <summary>
    /// The callback starts a new tween while the tween system is in the middle of its frame. In
    /// that frame the new tween counts as active but does not move, so the value is still exactly 1
    /// when AdvanceUntil stops.
    /// </summary>
    [Fact]
    public void ATweenStartedByACompletionCallbackRunsOnTheFollowingFrames()
    {
        using var host = new HeadlessHost();
        var h = new Holder();
        h.Tween(1f, 0.1f).OnComplete(() => h.Tween(0f, 0.1f));
        Assert.True(host.AdvanceUntil(() => h.Value == 1f, 20));
        // One active tween: the finished one is already gone and the one from the callback is in.
        Assert.Equal(1, host.World.GetModule<TweenSystem>().ActiveCount);
        host.Step();
        Assert.True(h.Value < 1f);
        host.AdvanceSeconds(0.2f);
        Assert.Equal(0f, h.Value);
        Assert.Equal(0, host.World.GetModule<TweenSystem>().ActiveCount);
    }
}
