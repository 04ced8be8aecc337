/*
 * Tests the small interface behaviours around a level: delayed end panels, the level label, a
 * button caption that moves when pressed, and an image fill that tweens. Each group has a builder
 * that makes the component in a headless scene; the test then calls the component and steps frames
 * of known length. Panels answer through named channels whose raises collect, in order, in the
 * scene's Raised list. The others are read straight from the label text, the caption position or
 * the fill amount.
 */
using Varnel;
using Varnel.Managers;

namespace Pinfall.Game.Tests.Ui;

public sealed class EndPanelAndLabelTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Both panels get the same delay, so one test body can serve win and lose. A null delay or no
    /// channels builds the missing-reference cases.
    /// </summary>
    private EndPanelBehaviour Panel(ValueRef<float>? delay, bool withChannels = true)
    {
        var panel = _scene.World.CreateObject("EndPanel").AddComponent<EndPanelBehaviour>();
        panel.delayToShowWinPanel = delay;
        panel.delayToShowLosePanel = delay;
        if (withChannels)
        {
            panel.OnActivateWinScreen = _scene.Channel("win");
            panel.OnActivateLoseScreen = _scene.Channel("lose");
        }
        return panel;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APanelShowsOnceAfterItsDelayOfGameTime(bool win)
    {
        var panel = Panel(new ValueRef<float>(1.5f));
        if (win)
            panel.ShowWinPanel();
        else
            panel.ShowLosePanel();
        // Eleven frames make 1.375 s, still short of 1.5; the twelfth reaches it exactly.
        _scene.AdvanceFramesOf(11, 0.125f);
        Assert.Empty(_scene.Raised);
        _scene.Step(0.125f);
        Assert.Equal([win ? "win" : "lose"], _scene.Raised);
        // Another 2.5 s, longer than the delay, would show a wait that repeats.
        _scene.AdvanceFramesOf(20, 0.125f);
        Assert.Single(_scene.Raised);
    }

    [Fact]
    public void TheDelayWaitsWhileGameTimeStandsStill()
    {
        var delay = new SharedValue<float> { Name = "Delay", InitialValue = 0.5f };
        var panel = Panel(new ValueRef<float>(delay));
        panel.ShowWinPanel();
        // Read when asked: a later change does not move this wait.
        delay.Value = 10f;
        _scene.Step(0.25f);
        _scene.World.Clock.TimeScale = 0f;
        // Half of the 0.5 s has passed when time stops. Twenty frozen frames add nothing, and one
        // last 0.25 s completes the wait.
        _scene.AdvanceFramesOf(20, 0.25f);
        Assert.Empty(_scene.Raised);
        _scene.World.Clock.TimeScale = 1f;
        _scene.Step(0.25f);
        Assert.Equal(["win"], _scene.Raised);
    }

    [Fact]
    public void EachCallRaisesTheChannelOnce()
    {
        var panel = Panel(new ValueRef<float>(0.25f));
        panel.ShowWinPanel();
        // The second call neither restarts nor replaces the first wait; both run side by side and
        // each raises the channel.
        panel.ShowWinPanel();
        _scene.AdvanceFramesOf(3, 0.125f);
        Assert.Equal(["win", "win"], _scene.Raised);
    }

    public static TheoryData<string> MissingCases => ["channel", "delay", "empty reference"];

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void AMissingReferenceIsLoggedAndNothingIsRaised(string missing)
    {
        // The last case has a reference object, but it is told not to use its constant and has no
        // shared value behind it, so it must be treated like a missing delay.
        var panel = missing switch
        {
            "channel" => Panel(new ValueRef<float>(0.1f), withChannels: false),
            "delay" => Panel(null),
            _ => Panel(new ValueRef<float> { useConstant = false }),
        };
        panel.ShowWinPanel();
        _scene.AdvanceFramesOf(4, 0.125f);
        Assert.Empty(_scene.Raised);
        Assert.Contains(_scene.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Missing references: EndPanelBehaviour");
    }

    private (UpdateLabelBehaviour Behaviour, TextLabel Label) Label(bool hideAtEnd, SharedValue<int>? level)
    {
        var obj = _scene.Child("Label", _scene.Canvas.SceneObject);
        var label = obj.AddComponent<TextLabel>();
        // A starting text lets a test tell a label that was written from one that was left alone.
        label.Text = "before";
        var behaviour = obj.AddComponent<UpdateLabelBehaviour>();
        behaviour.label = label;
        behaviour.isToHideAtLevelEnd = SharedConstant<bool>.Of(hideAtEnd);
        behaviour.levelPlaying = level;
        return (behaviour, label);
    }

    [Theory]
    [InlineData("level", 7, "level 7")]
    [InlineData("level", 12, "level 12")]
    [InlineData("Level", 100, "Level 100")]
    [InlineData("", 3, " 3")]
    public void TheLabelReadsThePrefixOneSpaceAndTheNumber(string prefix, int level, string expected)
    {
        var (behaviour, label) = Label(true, new SharedValue<int> { Name = "Level", InitialValue = level });
        behaviour.prependLabel = prefix;
        // The space is added even when the prefix is empty, so that case gives " 3".
        behaviour.ShowLabel();
        Assert.Equal(expected, label.Text);
    }

    [Theory]
    [InlineData(false, "level 5")]
    [InlineData(true, "level 5 (yours)")]
    public void ALevelThePlayerMadeSaysSoOnTheLabel(bool players, string expected)
    {
        var (behaviour, label) = Label(true, new SharedValue<int> { Name = "Level", InitialValue = 5 });
        var level = _scene.World.CreateObject("Level");
        // The component on the current level's object is what adds the suffix; the level number
        // plays no part in it.
        if (players)
            level.AddComponent<Pinfall.Levels.PlayerLevel>();
        behaviour.currentLevel = new SharedValue<SceneObject> { Name = "Current", InitialValue = level };
        behaviour.ShowLabel();
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void ALabelWithoutItsLevelValueSaysSoOnScreenAndInTheLog()
    {
        var (behaviour, label) = Label(true, null);
        behaviour.ShowLabel();
        // The label is overwritten as well, so the fault shows on screen without reading the log.
        Assert.Equal("Error:nullRef", label.Text);
        Assert.Contains(_scene.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("levelPlaying"));
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "level 4")]
    public void HidingClearsTheLabelOnlyWhenAskedTo(bool hideAtEnd, string expected)
    {
        var (behaviour, label) = Label(hideAtEnd, new SharedValue<int> { Name = "Level", InitialValue = 4 });
        // The label is filled first, so the case that keeps it shows the level text and not the
        // starting one.
        behaviour.ShowLabel();
        behaviour.HideLabel();
        Assert.Equal(expected, label.Text);
    }

    [Theory]
    [InlineData(0, 4, true, 0f, -4f)]
    [InlineData(3, 6, true, 3f, -6f)]
    [InlineData(0, 4, false, 0f, 0f)]
    public void APressedCaptionMovesDownAndComesBackToItsExactRest(int offsetX, int offsetY, bool interactable, float movedX, float movedY)
    {
        var buttonObj = _scene.Child("Button", _scene.Canvas.SceneObject);
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        var caption = _scene.Child("Caption", buttonObj).AddComponent<TextLabel>().RectTransform;
        // The fractional y shows up any rounding when the caption returns to its rest.
        caption.AnchoredPosition = new Vector2(10f, 20.5f);
        var displacement = buttonObj.AddComponent<ButtonPressedDisplacement>();
        displacement.offsetX = offsetX;
        displacement.offsetY = offsetY;
        displacement.textRect = caption;
        _scene.Step();
        // Switched after the first frame, so the component has started with a working button and
        // must look at the state when pressed.
        button.Interactable = interactable;
        var rest = caption.LocalPosition;

        displacement.Down();
        // A positive y offset moves the caption down, so 4 gives -4, while a positive x offset
        // moves it right. A button that is not interactable moves nothing.
        Assert.Equal(rest + new Vector3(movedX, movedY, 0f), caption.LocalPosition);
        displacement.Up();
        Assert.Equal(rest, caption.LocalPosition);
    }

    [Fact]
    public void ACaptionStaysDownWhenTheButtonStopsBeingInteractableWhileHeld()
    {
        var buttonObj = _scene.Child("Button", _scene.Canvas.SceneObject);
        var button = buttonObj.AddComponent<Button>();
        var caption = _scene.Child("Caption", buttonObj).AddComponent<TextLabel>().RectTransform;
        var displacement = buttonObj.AddComponent<ButtonPressedDisplacement>();
        displacement.textRect = caption;
        _scene.Step();
        var rest = caption.LocalPosition;
        displacement.Down();
        button.Interactable = false;
        // Up does nothing on a button that is not interactable, so the caption is not brought
        // back. The offsets are not set here: the 4 down is the component's default.
        displacement.Up();
        Assert.Equal(rest - new Vector3(0f, 4f, 0f), caption.LocalPosition);
    }

    private ImageFillSetter Fill(float scaleFactor)
    {
        var obj = UiScene.Detached("Bar");
        var image = obj.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        var setter = obj.AddComponent<ImageFillSetter>();
        setter.scaleFactor = scaleFactor;
        // The object goes live after its scale is set, so the component never runs half
        // configured.
        _scene.Live(obj);
        // The loader validates loaded components; the empty image is taken from the object.
        _scene.World.Validate(setter);
        return setter;
    }

    [Fact]
    public void SetFillTweensToTheScaledValueOverAQuarterSecond()
    {
        var setter = Fill(100f);
        Assert.NotNull(setter.image);
        // The scale divides the value: 50 / 100 gives a target fill of 0.5.
        setter.SetFill(50f);
        _scene.Step(0.125f);
        // Halfway through, the fill just has to lie strictly between the ends, so the test does
        // not depend on the easing.
        Assert.InRange(setter.image!.FillAmount, 0.01f, 0.49f);
        _scene.Step(0.125f);
        Assert.Equal(0.5f, setter.image.FillAmount);
    }

    [Fact]
    public void ASecondSetFillRestartsFromTheCurrentFill()
    {
        var setter = Fill(1f);
        setter.SetFill(1f);
        // Two frames fill the quarter second, so the first tween has run its course before the
        // second starts from the value it left.
        _scene.AdvanceFramesOf(2, 0.125f);
        var midway = setter.image!.FillAmount;
        setter.SetFill(0f);
        _scene.Step(0.125f);
        // One frame later the fill must lie below that value and above 0: it neither jumps to the
        // end nor stays put.
        Assert.InRange(setter.image.FillAmount, 0.001f, midway - 0.001f);
        _scene.AdvanceFramesOf(3, 0.125f);
        Assert.Equal(0f, setter.image.FillAmount);
    }

    [Fact]
    public void SetFillNoTweenSetsAtOnceAndIsKeptWithinOne()
    {
        var setter = Fill(10f);
        setter.SetFillNoTween(5f);
        Assert.Equal(0.5f, setter.image!.FillAmount);
        // 50 / 10 would be 5, which is limited to a full bar of 1.
        setter.SetFillNoTween(50f);
        Assert.Equal(1f, setter.image.FillAmount);
    }
}
