/*
 * Measures what one user interface frame costs in time and allocated bytes. Run first times an
 * idle HeadlessHost for the baseline, then builds a second host whose world gets the elements from
 * BuildCanvas and the tweens that StartTweens attaches to them. Its local Step moves the pointer
 * and steps the world by 1/60 s, and the same Step serves warm-up, timing and allocation counting.
 * The tween and overlay counts are read last, after all those frames.
 */
using System.Numerics;
using Platform;
using Platform.Backends;

namespace Pinfall.Bench;

/// <summary>
/// One frame of the user interface: a canvas of 100 elements (panels, icons, filled bars, labels and
/// buttons) under a moving pointer, and 200 running tweens, against an empty world's frame.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";

    public void Run(BenchReport report)
    {
        using var empty = new HeadlessHost();
        empty.AdvanceFrames(120);
        var baseline = BenchReport.MedianMs(500, () => empty.World.Step(1f / 60f));

        using var host = new HeadlessHost();
        var world = host.World;
        var elements = BuildCanvas(world);
        StartTweens(world, elements);
        var frame = 0;
        // The frame counter is captured and shared by all the phases, so the pointer's path runs
        // on without a jump from warm-up to measurement. The pointer sweeps x from 70 to 470 and y
        // from 80 to 880, and is held for 5 frames in every 40, which gives repeated presses and
        // releases.
        void Step()
        {
            frame++;
            host.Pointer.Move(270f + 200f * MathF.Sin(frame * 0.05f), 480f + 400f * MathF.Cos(frame * 0.03f));
            host.Pointer.Held = frame % 40 < 5;
            world.Step(1f / 60f);
        }
        for (var i = 0; i < 120; i++)
            Step();

        var ms = BenchReport.MedianMs(500, Step);
        for (var i = 0; i < 60; i++)
            Step();
        // Dividing the total by 1000.0 keeps the fraction, so an allocation that happens only on
        // some frames still shows.
        var bytes = BenchReport.AllocatedBytes(() =>
        {
            for (var i = 0; i < 1000; i++)
                Step();
        }) / 1000.0;
        report.Print("ui-ms-per-frame", ms);
        report.Print("ui-alloc-bytes", bytes);
        report.Print("ui-empty-frame-ms", baseline);
        report.Print("ui-running-tweens", world.GetModule<TweenSystem>().ActiveCount);
        report.Print("ui-overlay-draws", world.GetModule<RenderModule>().Frame.Overlay.Length);
    }

    /// <summary>
    /// Adds ten elements per panel (panel, icon, bar, five labels, button, caption), 100 in all.
    /// StartTweens relies on this order when it picks by index.
    /// </summary>
    private static List<SceneObject> BuildCanvas(World world)
    {
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var elements = new List<SceneObject>();
        var panelSprite = Sprites.Named("Panel");
        var icons = new[] { Sprites.Named("Pause"), Sprites.Named("SoundOn"), Sprites.Named("Retry"), Sprites.Named("Next") };
        for (var p = 0; p < 10; p++)
        {
            // Two columns at x -250 and 250, and five rows 350 apart from y -700 to 700. The
            // integer division p / 2 gives the row: panel 3 lands at (250, -350).
            var panel = Element(world, $"Panel {p}", canvas.Transform, new Vector2((p % 2) * 500f - 250f, (p / 2) * 350f - 700f), new Vector2(480f, 330f));
            panel.AddComponent<Image>().Sprite = panelSprite;
            elements.Add(panel);
            var icon = Element(world, "Icon", panel.Transform, new Vector2(-150f, 60f), new Vector2(120f, 120f));
            icon.AddComponent<Image>().Sprite = icons[p % icons.Length];
            elements.Add(icon);
            var bar = Element(world, "Bar", panel.Transform, new Vector2(60f, 60f), new Vector2(240f, 40f));
            var fill = bar.AddComponent<Image>();
            fill.Type = ImageType.Filled;
            fill.FillMethod = p % 2 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
            fill.FillAmount = 0.6f;
            elements.Add(bar);
            for (var l = 0; l < 5; l++)
            {
                var label = Element(world, $"Label {l}", panel.Transform, new Vector2(0f, -20f - l * 25f), new Vector2(400f, 24f));
                label.AddComponent<TextLabel>().Text = $"Level {p * 5 + l:D3}";
                elements.Add(label);
            }
            var buttonObj = Element(world, "Button", panel.Transform, new Vector2(150f, 60f), new Vector2(100f, 100f));
            buttonObj.AddComponent<Image>().Sprite = icons[(p + 1) % icons.Length];
            buttonObj.AddComponent<Button>();
            elements.Add(buttonObj);
            var caption = Element(world, "Caption", buttonObj.Transform, Vector2.Zero, new Vector2(100f, 30f));
            caption.AddComponent<TextLabel>().Text = "OK";
            elements.Add(caption);
        }
        return elements;
    }

    private static SceneObject Element(World world, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    private static void StartTweens(World world, List<SceneObject> elements)
    {
        var values = new float[100];
        for (var i = 0; i < 100; i++)
        {
            // A for loop has one variable for all its passes, so lambdas capturing i would later
            // index values[100], out of range. The copy gives each tween its own slot.
            var k = i;
            // The remainder keeps the cast value between 1 and 31: i = 30 gives 31, and i = 31
            // starts again at 1.
            Tweens.To(() => values[k], v => values[k] = v, 1000f, 10_000f).SetEase((Ease)(1 + i % 31));
        }
        // Labels and captions have no Image and drop out, leaving 40 images, four per panel:
        // panel, icon, bar, button. The 50 tweens below therefore wrap round, and images 0 to 9
        // get two each.
        var images = elements.Select(e => e.GetComponent<Image>()).OfType<Image>().ToList();
        for (var i = 0; i < 50; i++)
            elements[i % elements.Count].Transform.TweenScale(1.5f, 10_000f);
        for (var i = 0; i < 50; i++)
        {
            var image = images[i % images.Count];
            if (i % 2 == 0)
                image.TweenFillAmount(0f, 10_000f);
            else
                image.TweenAlpha(0.2f, 10_000f).SetRealTime();
        }
    }
}
