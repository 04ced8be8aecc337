/*
 * Checks who gets a mouse press: a button, whatever covers it, or the game behind the interface.
 * Scene sets up a canvas with a drawing area, a pause button and a PointerProbe, which is wired to
 * the button's events and counts a stroke for a press it finds uncaptured in its Update. Tests
 * send presses through Tap or the fixture's pointer, step the host so that the input is handled,
 * and read the probe's events and counters. The probe's list keeps growing, so a test that taps
 * twice has to allow for the first tap.
 */
namespace Pinfall.Platform.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>A 1080×1920 screen (scale 1): a drawing area over the lower half and a pause button inside it.</summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            // Stretched over the lower half by its anchors: x 0…1080, y 0…960. It is made before
            // the button, so the button lies above it.
            var area = Ui.Element("DrawArea", Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // Fully transparent, yet the pointer still counts as being over it.
            area.SceneObject.AddComponent<Image>().Color = Color.Clear;
            var rt = Ui.Element("Pause", new Vector2(0f, -600f), new Vector2(200f, 200f)); // x 440…640, y 260…460
            rt.SceneObject.AddComponent<Image>();
            Button = rt.SceneObject.AddComponent<Button>();
            Probe = Ui.World.CreateObject("Stroke").AddComponent<PointerProbe>();
            // Listeners are given as a target and a method name; nameof keeps them in step when a
            // probe method is renamed.
            Button.OnClick.Add(Probe, nameof(PointerProbe.Clicked));
            Button.OnPointerDown.Add(Probe, nameof(PointerProbe.Down));
            Button.OnPointerUp.Add(Probe, nameof(PointerProbe.Up));
            // Runs one frame with everything in place before a test sends its first press.
            Ui.Host.Step();
        }

        /// <summary>
        /// An initialiser runs before the constructor body, which already uses this fixture.
        /// </summary>
        public UiFixture Ui { get; } = new(1080, 1920);
        public Button Button { get; }
        public PointerProbe Probe { get; }

        /// <summary>
        /// The press frame is one of heldFrames, and the release takes one more, so the default of
        /// 3 runs four frames. Without upX and upY the release happens where the press was.
        /// </summary>
        public void Tap(float x, float y, int heldFrames = 3, float? upX = null, float? upY = null)
        {
            Ui.Pointer.Down(x, y);
            Ui.Host.AdvanceFrames(heldFrames);
            Ui.Pointer.Up(upX ?? x, upY ?? y);
            Ui.Host.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void APressOnAButtonClicksItAndStartsNoStroke()
    {
        using var s = new Scene();
        s.Tap(540f, 360f, heldFrames: 3);
        Assert.Equal(["down", "up", "click"], s.Probe.events);
        Assert.Equal(0, s.Probe.strokes);
        Assert.Equal(4, s.Probe.capturedFrames); // the press frame, two held frames and the release frame
        // The release frame still counts as captured, so the game does not take the end of a click
        // for its own input; the capture ends one frame later.
        s.Ui.Host.Step();
        Assert.False(EventSystem.IsPointerCaptured);
    }

    /// <summary>
    /// The point lies left of the button (x 100 against 440) but inside the drawing area. An image
    /// without a button does not capture the press, so the probe sees it and starts a stroke.
    /// </summary>
    [Fact]
    public void APressOnTheDrawingAreaStartsAStrokeAndClicksNothing()
    {
        using var s = new Scene();
        s.Tap(100f, 300f);
        Assert.Empty(s.Probe.events);
        Assert.Equal(1, s.Probe.strokes);
        Assert.Equal(0, s.Probe.capturedFrames);
        Assert.True(s.Ui.World.GetModule<UiSystem>().IsPointerOverUi); // over the drawing area's image, which takes no press
    }

    /// <summary>
    /// The button that took the press also gets the release, wherever it happens; a click needs the
    /// release to be on the button too. The press stays captured, so no stroke starts either.
    /// </summary>
    [Fact]
    public void AReleaseAwayFromTheButtonRaisesPointerUpButNoClick()
    {
        using var s = new Scene();
        s.Tap(540f, 360f, upX: 100f, upY: 300f);
        Assert.Equal(["down", "up"], s.Probe.events);
        Assert.Equal(0, s.Probe.strokes);
    }

    /// <summary>
    /// A disabled button does not swallow the press: it goes on to the game, which starts a stroke.
    /// </summary>
    [Fact]
    public void AButtonThatIsNotInteractableTakesNoPress()
    {
        using var s = new Scene();
        s.Button.Interactable = false;
        s.Tap(540f, 360f);
        Assert.Empty(s.Probe.events);
        Assert.Equal(1, s.Probe.strokes);
    }

    /// <summary>
    /// The cover is made later at the same place and is larger, so it is hit first. Its image has
    /// no button, yet it keeps the press from the one below until RaycastTarget is turned off.
    /// </summary>
    [Fact]
    public void AnElementDrawnAboveAButtonHidesIt()
    {
        using var s = new Scene();
        var cover = s.Ui.Element("Cover", new Vector2(0f, -600f), new Vector2(300f, 300f));
        cover.SceneObject.AddComponent<Image>();
        s.Tap(540f, 360f);
        Assert.Empty(s.Probe.events);

        cover.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        s.Tap(540f, 360f);
        Assert.Equal(["down", "up", "click"], s.Probe.events);
    }

    /// <summary>
    /// The caption is a child in the middle of the button, right where the tap lands, so the label
    /// must not hold the press back.
    /// </summary>
    [Fact]
    public void ALabelOnAButtonPassesThePressToTheButton()
    {
        using var s = new Scene();
        var caption = s.Ui.Element("Caption", Vector2.Zero, new Vector2(150f, 60f), s.Button.Transform);
        caption.SceneObject.AddComponent<TextLabel>().Text = "II";
        s.Tap(540f, 360f);
        Assert.Equal(["down", "up", "click"], s.Probe.events);
    }

    /// <summary>
    /// The popup's 400×400 button covers the pause button completely. At order -1 its canvas lies
    /// below the main one and at 1 above it, and the changed order must count for the next tap.
    /// </summary>
    [Fact]
    public void TheCanvasWithTheHigherSortingOrderTakesThePressFirst()
    {
        using var s = new Scene();
        var overlay = s.Ui.World.CreateObject("Popup").AddComponent<Canvas>();
        var rt = s.Ui.Element("Ok", new Vector2(0f, -600f), new Vector2(400f, 400f), overlay.Transform);
        rt.SceneObject.AddComponent<Image>();
        var ok = rt.SceneObject.AddComponent<Button>();
        ok.OnClick.Add(s.Probe, nameof(PointerProbe.Named), "ok");

        overlay.SortingOrder = -1;
        s.Tap(540f, 360f);
        Assert.Equal(["down", "up", "click"], s.Probe.events);

        // Drops the events of the first tap, so that the last check sees the second tap alone.
        s.Probe.events.Clear();
        overlay.SortingOrder = 1;
        s.Tap(540f, 360f);
        Assert.Equal(["ok"], s.Probe.events);
    }

    /// <summary>
    /// Hiding the button in mid-press drops the press: the later release raises neither "up" nor
    /// "click". No stroke starts, since the frame of the press was captured.
    /// </summary>
    [Fact]
    public void APressHeldWhileTheButtonIsHiddenEndsWithoutAClick()
    {
        using var s = new Scene();
        s.Ui.Pointer.Down(540f, 360f);
        s.Ui.Host.Step();
        s.Button.SceneObject.SetActive(false);
        s.Ui.Host.Step();
        s.Ui.Pointer.Up();
        s.Ui.Host.Step();
        Assert.Equal(["down"], s.Probe.events);
        Assert.Equal(0, s.Probe.strokes);
    }

    /// <summary>Starts the world's first tween when clicked.</summary>
    public sealed class Filler : Component
    {
        public Image? bar;

        /// <summary>
        /// The test must set bar before the click; the method does not check for null.
        /// </summary>
        public void Fill() => bar!.TweenFillAmount(1f, 0.1f);
    }

    [Fact]
    public void AClickThatStartsTheWorldsFirstTweenRunsIt()
    {
        using var s = new Scene();
        // Makes sure that the click below really is what brings the tween module into the world;
        // an earlier tween would make the test prove nothing.
        Assert.Null(s.Ui.World.FindModule<TweenSystem>());
        var bar = s.Ui.Element("Bar", new Vector2(0f, 600f), new Vector2(400f, 40f)).SceneObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        var filler = s.Probe.SceneObject.AddComponent<Filler>();
        filler.bar = bar;
        s.Button.OnClick.Add(filler, nameof(Filler.Fill));
        s.Tap(540f, 360f, heldFrames: 1); // the tween module joins the world in the middle of the pointer phase
        // Twelve frames, twice the length of the 0.1 s tween, so the bar is full if the new module
        // is updated at all.
        s.Ui.Host.AdvanceSeconds(0.2f);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void ButtonStatesShowAsTintsAndSprites()
    {
        using var s = new Scene();
        var image = s.Button.SceneObject.GetComponent<Image>()!;
        var colors = s.Button.Colors;
        // Without a fade the tint is complete in the frame of the press, so one Step is enough to
        // compare it with the exact pressed colour.
        colors.FadeDuration = 0f;
        s.Button.Colors = colors;
        s.Ui.Pointer.Down(540f, 360f);
        s.Ui.Host.Step();
        Assert.Equal(ButtonState.Pressed, s.Button.State);
        Assert.Equal(colors.PressedColor, image.DrawColor);

        var pressed = new Sprite(8, 8);
        // Changed while the pointer is still down: the button is still pressed, and the next frame
        // must swap the sprite and take the tint back to white.
        s.Button.Transition = ButtonTransition.SpriteSwap;
        s.Button.SpriteState = new SpriteState { PressedSprite = pressed };
        s.Ui.Host.Step();
        Assert.Same(pressed, image.ActiveSprite);
        Assert.Equal(Color.White, image.DrawColor);

        s.Ui.Pointer.Up();
        s.Ui.Host.Step();
        Assert.Null(image.ActiveSprite);
        s.Button.Interactable = false;
        s.Ui.Host.Step();
        Assert.Equal(ButtonState.Disabled, s.Button.State);
    }
}
