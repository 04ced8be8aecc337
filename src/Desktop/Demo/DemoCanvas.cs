using System.Globalization;
using System.Numerics;
using Pinfall.Ui.Controls;
using Platform;

namespace Pinfall.Desktop.Demo;

/// <summary>
/// The demo's user interface: a panel under the title with the level label, a caption, a filled
/// points bar, and three round buttons (retry empties the bar, pause stops game time, next raises the
/// level and fills the bar). Presses on the buttons draw no stroke.
/// </summary>
public sealed class DemoCanvas : Component
{
    /// <summary>The bar's starting fill.</summary>
    public const float StartFill = 0.6f;

    /// <summary>The bar's colour; the window test looks for it.</summary>
    public static readonly Color BarColor = Color.Parse("#FF8A00");

    /// <summary>The buttons' colour.</summary>
    public static readonly Color ButtonColor = Color.Parse("#2F80ED");

    public TextLabel? level;
    public Image? bar;
    public Image? pauseIcon;

    private int _level = 7;

    /// <summary>Builds the canvas under a new root object.</summary>
    public static DemoCanvas Build(World world)
    {
        var root = world.CreateObject("Demo Canvas");
        root.AddComponent<Canvas>().SortingOrder = -1;
        var demo = root.AddComponent<DemoCanvas>();

        // As wide as a portrait screen, centred at the top: a landscape window keeps its shape and spares the sides.
        var panel = UiElements.Element(world, "Panel", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -210f), new Vector2(1032f, 240f));
        var back = panel.SceneObject.AddComponent<Image>();
        // Painted at the panel's own size so that the corners keep their shape.
        back.Sprite = Sprites.RoundedPanel(1032, 240, 44f);
        back.Color = new Color(1f, 1f, 1f, 0.85f);

        demo.level = Label(world, panel, "Level", new Vector2(28f, -16f), new Vector2(420f, 64f), 46f, new Color(0.12f, 0.13f, 0.2f));
        Label(world, panel, "Caption", new Vector2(28f, -84f), new Vector2(420f, 40f), 30f, new Color(0.35f, 0.37f, 0.45f)).Text = "strike points";

        var barBack = UiElements.Element(world, "Bar", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(28f, 28f), new Vector2(440f, 56f));
        barBack.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.22f, 0.3f);
        var fill = UiElements.Element(world, "Fill", barBack, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        demo.bar = fill.SceneObject.AddComponent<Image>();
        demo.bar.Color = BarColor;
        demo.bar.Type = ImageType.Filled;
        demo.bar.FillMethod = FillMethod.Horizontal;
        demo.bar.FillAmount = StartFill;

        RoundButton(world, panel, demo, "Next", 0, nameof(Next));
        demo.pauseIcon = RoundButton(world, panel, demo, "Pause", 1, nameof(TogglePause));
        RoundButton(world, panel, demo, "Retry", 2, nameof(Retry));
        demo.ShowLevel();
        return demo;
    }

    /// <summary>Empties the bar.</summary>
    public void Retry()
    {
        bar!.KillTweens();
        bar!.TweenFillAmount(0f, 0.3f);
    }

    /// <summary>Raises the level and fills the bar.</summary>
    [Wired]
    public void Next()
    {
        _level++;
        ShowLevel();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"demo: level {_level}"));
        bar!.KillTweens();
        bar!.TweenFillAmount(1f, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>Stops or restarts game time; the button shows what the next press does (pause, or play to resume).</summary>
    public void TogglePause()
    {
        var resuming = Time.TimeScale == 0f;
        Time.TimeScale = resuming ? 1f : 0f;
        pauseIcon!.Sprite = Sprites.Named(resuming ? "Pause" : "Play");
        Log.Info(resuming ? "demo: playing" : "demo: paused");
    }

    private void ShowLevel() => level!.Text = string.Create(CultureInfo.InvariantCulture, $"level {_level}");

    private static Image RoundButton(World world, RectTransform panel, DemoCanvas demo, string icon, int slot, string method)
    {
        var rt = UiElements.Element(world, icon, panel, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f),
            new Vector2(-28f - slot * 170f, 0f), new Vector2(150f, 150f));
        var circle = rt.SceneObject.AddComponent<Image>();
        circle.Sprite = Sprites.Named("Circle");
        circle.Color = ButtonColor;
        rt.SceneObject.AddComponent<Button>().OnClick.Add(demo, method);
        var glyph = UiElements.Element(world, "Icon", rt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var image = glyph.SceneObject.AddComponent<Image>();
        image.Sprite = Sprites.Named(icon);
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel Label(World world, RectTransform panel, string name, Vector2 position, Vector2 size, float fontSize, Color color)
        => UiElements.Label(world, name, panel, new Vector2(0f, 1f), position, size, fontSize, color, TextAlign.MiddleLeft);
}
