/*
 * Checks how TutorialManager plays its flip book of pictures with a caption: order, timing,
 * restarting, pausing and hiding. Build assembles a small tree under the scene's canvas and
 * returns the manager not yet shown; each test then calls Show and drives the scene in fixed
 * steps. Play notes the picture's name after each step, so a run reads as a string such as AAAB.
 * The sprites and shared values are fields, and xUnit makes a new instance for each test case, so
 * a changed value does not carry over.
 */
namespace Pinfall.Game.Tests.Ui.Tutorial;

public sealed class TutorialTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly Sprite _a = new(40, 20, "A");
    private readonly Sprite _b = new(60, 30, "B");
    private readonly Sprite _c = new(80, 40, "C");
    /// <summary>
    /// Tests that leave Value alone depend on this initial speed of 1, at which a time of 15 lasts
    /// 0.5 s.
    /// </summary>
    private readonly SharedValue<float> _speed = new() { Name = "Speed", InitialValue = 1f };
    private readonly SharedValue<bool> _showText = new() { Name = "ShowText", InitialValue = true };

    public void Dispose() => _scene.Dispose();

    private TutorialManager Build(Sprite[] sprites, float[] times)
    {
        var root = _scene.Child("Tutorial", _scene.Canvas.SceneObject);
        var image = _scene.Child("Hand", root).AddComponent<Image>();
        var captionParent = _scene.Child("CaptionPanel", root);
        var caption = _scene.Child("Caption", captionParent).AddComponent<TextLabel>();
        // Picture and caption panel start inactive, so finding them active later proves that Show
        // switched them on.
        image.SceneObject.SetActive(false);
        captionParent.SetActive(false);
        var tutorial = root.AddComponent<TutorialManager>();
        tutorial.tutorialColor = new Color(1f, 0.9f, 0.2f, 0.8f);
        tutorial.speedMultiplier = _speed;
        tutorial.isToShowTutorialText = _showText;
        tutorial.tutorialType = new TutorialType { Name = "Swipe", sprites = sprites, times = times, text = "Draw to throw" };
        tutorial.image = image;
        tutorial.tutorialTextUI = caption;
        return tutorial;
    }

    /// <summary>The picture shown after each of <paramref name="frames"/> steps of 0.125 s.</summary>
    private List<string> Play(TutorialManager tutorial, int frames)
    {
        var shown = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            // 0.125 is exact in binary, so four steps make exactly 0.5 s and a change falls on a
            // predictable step.
            _scene.Step(0.125f);
            shown.Add(tutorial.image!.Sprite!.Name);
        }
        return shown;
    }

    /// <summary>
    /// At speed 2, A lasts 0.25 s or two steps, so the second step already shows B; B then holds
    /// four steps and C two, which brings A back on step 8. At speed 0 no time passes for the
    /// pictures.
    /// </summary>
    [Theory]
    [InlineData(1f, "AAAB BBBB BBBC CCCA")]
    [InlineData(2f, "ABBB BCCA ABBB BCCA")]
    [InlineData(0f, "AAAA AAAA AAAA AAAA")]
    public void EachPictureShowsForItsTimeDividedByTheSpeed(float speed, string expected)
    {
        // 15, 30 and 15 thirtieths: A 0.5 s, B 1 s, C 0.5 s, then A again.
        var tutorial = Build([_a, _b, _c], [15f, 30f, 15f]);
        _speed.Value = speed;
        tutorial.Show();
        Assert.Equal("A", tutorial.image!.Sprite!.Name);
        // Holds at all three speeds: 15 / 30 = 0.5 s, before any speed is applied.
        Assert.Equal(0.5f, tutorial.tempTimeFrame);
        Assert.Equal(expected.Replace(" ", ""), string.Concat(Play(tutorial, 16)));
    }

    [Fact]
    public void ShowTintsSizesAndCaptionsTheFirstPicture()
    {
        var tutorial = Build([_a, _b], [15f, 15f]);
        tutorial.Show();
        var image = tutorial.image!;
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Equal(tutorial.tutorialColor, image.Color);
        Assert.Equal(tutorial.tutorialColor, tutorial.tutorialTextUI!.Color);
        Assert.Equal(new Vector2(40f, 20f), image.RectTransform.SizeDelta);
        Assert.Equal("Draw to throw", tutorial.tutorialTextUI.Text);
        Assert.True(tutorial.tutorialTextUI.Transform.Parent!.SceneObject.ActiveSelf);
        Play(tutorial, 4);
        Assert.Equal(new Vector2(60f, 30f), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void ASinglePictureIsShownAgainAfterEachDisplayTime()
    {
        var tutorial = Build([_a], [15f]);
        tutorial.Show();
        Assert.Equal(0, tutorial.tutorialType!.index);
        Play(tutorial, 4);
        Assert.Equal(0, tutorial.tutorialType.index);
        // The 0.5 s ran out on the fourth step, so a full display time here means it was set anew.
        Assert.Equal(0.5f, tutorial.tempTimeFrame);
    }

    [Fact]
    public void ShowWhilePlayingRestartsWithTheFirstPicture()
    {
        var tutorial = Build([_a, _b, _c], [15f, 15f, 15f]);
        tutorial.Show();
        Play(tutorial, 5);
        Assert.Equal("B", tutorial.image!.Sprite!.Name);
        tutorial.Show();
        Assert.Equal("A", tutorial.image.Sprite!.Name);
        // Show came one step into B; had B's remaining 0.375 s been kept, the change would come on
        // the third step.
        Assert.Equal("AAAB", string.Concat(Play(tutorial, 4)));
    }

    [Fact]
    public void AHiddenCaptionStaysHiddenAtEveryPictureChange()
    {
        var tutorial = Build([_a, _b], [15f, 15f]);
        _showText.Value = false;
        tutorial.Show();
        var captionParent = tutorial.tutorialTextUI!.Transform.Parent!.SceneObject;
        // Eight steps cover two changes, to B on the fourth and back to A on the eighth.
        for (var i = 0; i < 8; i++)
        {
            _scene.Step(0.125f);
            Assert.False(captionParent.ActiveSelf);
        }
    }

    [Fact]
    public void HideStopsTheFlipBookAndPausingFreezesIt()
    {
        var tutorial = Build([_a, _b], [15f, 15f]);
        tutorial.Show();
        _scene.World.Clock.TimeScale = 0f;
        // With time running, these eight steps would read AAABBBBA.
        Assert.Equal("AAAAAAAA", string.Concat(Play(tutorial, 8)));
        _scene.World.Clock.TimeScale = 1f;
        // The time scale is back at 1 first, so the unchanged pictures below are due to Hide and
        // not to the pause.
        tutorial.Hide();
        Assert.False(tutorial.image!.SceneObject.ActiveSelf);
        Assert.False(tutorial.tutorialTextUI!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal("AAAAAAAA", string.Concat(Play(tutorial, 8)));
    }
}
