/*
 * Exercises a FadeManager that covers and uncovers the screen by moving the alpha of an Image, in
 * a UiScene made anew for each test. The constructor wires the image and a shared default
 * duration, then puts the object live. Each fading test starts a fade and steps fixed frames until
 * the alpha or a raised channel shows the outcome. Alpha 1 means covered and 0 means visible,
 * while red, green and blue must stay as they were set.
 */
namespace Pinfall.Game.Tests.Ui.Fade;

public sealed class FadeManagerTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly SharedValue<float> _duration = new() { Name = "FadeDuration", InitialValue = 0.5f };
    private readonly FadeManager _fade;
    private readonly Image _image;

    public FadeManagerTests()
    {
        // The object stays detached while its fields are assigned; Live comes last, so the manager
        // enters the scene already wired.
        var root = UiScene.Detached("Fade");
        _image = root.AddComponent<Image>();
        _image.Color = new Color(0.2f, 0.3f, 0.4f, 0f);
        _fade = root.AddComponent<FadeManager>();
        _fade.fadeImage = _image;
        _fade.fadeDuration = new ValueRef<float>(_duration);
        _scene.Live(root);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Steps 0.125 s frames until <paramref name="done"/> holds (at most 40).</summary>
    private int StepUntil(Func<bool> done)
    {
        // The condition is tested only after a step, so the smallest result is 1; -1 means 40
        // frames, 5 s in all, were not enough.
        for (var i = 1; i <= 40; i++)
        {
            _scene.Step(0.125f);
            if (done())
                return i;
        }
        return -1;
    }

    [Fact]
    public void TheManagerIsTheInstanceAndACoveredStartIsOpaqueOnTheFirstFrame()
    {
        Assert.Same(_fade, FadeManager.Instance);
        _fade.startFaded = true;
        _scene.Step();
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), _image.Color);
    }

    [Fact]
    public void FadeOutWithoutACallbackFadesToOpaqueKeepingTheColour()
    {
        // The cast picks the Action overload, as a bare null would also fit the EventChannel one.
        _fade.FadeOut((Action?)null);
        Assert.True(StepUntil(() => _image.Alpha >= 1f) > 0);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), _image.Color);
    }

    [Fact]
    public void AFadeToAChannelThatIsMissingIsAnError()
    {
        Assert.Throws<ArgumentNullException>(() => _fade.FadeOut((EventChannel)null!));
        Assert.Throws<ArgumentNullException>(() => _fade.FadeCompleteWithEventAfter((Action)null!));
        // The arguments must be refused before a tween starts, or a failed call would leave the
        // image fading.
        Assert.False(Tweens.IsTweening(_image));
    }

    [Fact]
    public void TheEventBetweenIsRaisedWhileTheScreenIsCoveredAndOnlyThenItUncovers()
    {
        // An alpha cannot be -1, so this value marks that the event has not been raised yet.
        var alphaWhenRaised = -1f;
        var between = new EventChannel { Name = "Between" };
        between.Register(() =>
        {
            alphaWhenRaised = _image.Alpha;
            // The second half reads the default duration after the listeners ran.
            _duration.Value = 1f;
        });
        _fade.FadeCompleteWithEventBetween(between);

        var covered = StepUntil(() => alphaWhenRaised >= 0f);
        Assert.Equal(1f, alphaWhenRaised);
        Assert.Equal(1f, _image.Alpha);
        var uncovered = StepUntil(() => _image.Alpha <= 0f);
        // 0.5 s to cover, 1 s to uncover, at 0.125 s a frame.
        Assert.InRange(covered, 4, 5);
        // Uncovering in 1 s takes 8 frames; had the old 0.5 s been kept it would take 4 and fall
        // outside the range.
        Assert.InRange(uncovered, 8, 9);
    }

    [Fact]
    public void TheEventAfterComesOnceTheScreenIsVisibleAgain()
    {
        var after = _scene.Channel("after");
        var alphaWhenRaised = -1f;
        after.Register(() => alphaWhenRaised = _image.Alpha);
        _fade.FadeCompleteWithEventAfter(0.25f, after);
        Assert.True(StepUntil(() => _scene.Raised.Count > 0) > 0);
        Assert.Equal(0f, alphaWhenRaised);
    }

    [Fact]
    public void FadeInWithAChannelAndACallbackRaisesTheChannelFirst()
    {
        _image.Alpha = 1f;
        var order = new List<string>();
        var over = new EventChannel { Name = "Over" };
        over.Register(() => order.Add("channel"));
        _fade.FadeIn(0.25f, over, () => order.Add("callback"));
        StepUntil(() => order.Count == 2);
        Assert.Equal(["channel", "callback"], order);
        Assert.Equal(0f, _image.Alpha);
    }
}
