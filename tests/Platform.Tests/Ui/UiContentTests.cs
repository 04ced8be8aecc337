/*
 * Loads interface content from JSON text into a headless world and checks the objects and assets
 * that come out. The first test takes a whole canvas through loading, layout and a simulated
 * pointer click that reaches a wired component. The second loads a sprite whose picture does not
 * exist and looks at the log and the resulting asset.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Ui;

public class UiContentTests
{
    /// <summary>
    /// Pause hangs from the canvas's top right corner, and its button calls Clicked on Probe, an
    /// object outside the canvas. Caption covers the whole button but has raycastTarget off, so the
    /// press goes to the button beneath it.
    /// </summary>
    private const string Scene = """
        {
          "assets": [{"type": "Sprite", "name": "PauseUp", "painted": "Circle"}],
          "objects": [
            {"name": "Probe", "components": [{"type": "PointerProbe"}]},
            {"name": "Canvas", "components": [
              {"type": "RectTransform"},
              {"type": "Canvas", "matchWidthOrHeight": 1, "sortingOrder": 2}
            ], "children": [
              {"name": "Pause", "components": [
                {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1],
                 "anchoredPosition": [-40, -40], "sizeDelta": [160, 160]},
                {"type": "Image", "color": "#FFCC00FF", "sprite": {"asset": "PauseUp"}},
                {"type": "Button", "transition": "SpriteSwap",
                 "colors": {"NormalColor": "#FFFFFFFF", "PressedColor": "#808080FF", "ColorMultiplier": 1, "FadeDuration": 0},
                 "onClick": [{"target": {"ref": "Probe", "component": "PointerProbe"}, "method": "Clicked"}]}
              ], "children": [
                {"name": "Caption", "components": [
                  {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                  {"type": "TextLabel", "text": "II", "fontSize": 60, "alignment": "MiddleCenter", "raycastTarget": false}
                ]}
              ]},
              {"name": "Bar", "components": [
                {"type": "RectTransform", "anchoredPosition": [0, 600], "sizeDelta": [800, 60]},
                {"type": "Image", "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.25}
              ]}
            ]}
          ]
        }
        """;

    [Fact]
    public void ACanvasLoadedFromContentLaysOutDrawsAndTakesClicks()
    {
        using var host = new HeadlessHost(new WorldOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var result = new ContentLoader(host.World).LoadText("scenes/Ui.json", Scene);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        host.World.GetModule<UiSystem>().DefaultFont = Font.Builtin;
        // Layout, drawing and input are handled as the host steps, so one step runs before any
        // corner is read or the pointer is pressed.
        host.Step();

        var pause = host.World.Find("Canvas/Pause")!;
        var corners = new Vector3[4];
        ((RectTransform)pause.Transform).GetWorldCorners(corners);
        // Corner 2 is the top right one. The anchor sits at (1080, 1920) and the offset is (-40,
        // -40), which gives (1040, 1880) at scale 1.
        Assert.Equal(new Vector3(1040f, 1880f, 0f), corners[2]);
        var bar = host.World.Find("Canvas/Bar")!.GetComponent<Image>()!;
        Assert.Equal(ImageType.Filled, bar.Type);
        Assert.Equal(0.25f, bar.FillAmount);
        Assert.Equal(2, host.World.Find("Canvas")!.GetComponent<Canvas>()!.SortingOrder);
        var sprite = pause.GetComponent<Image>()!.Sprite!;
        // The loaded sprite shares the texture of the built-in picture it names rather than
        // holding its own.
        Assert.Same(Sprites.Named("Circle")!.Texture, sprite.Texture);
        Assert.Equal(128, sprite.Width);

        // The button spans x 880 to 1040 and y 1720 to 1880, so this point is inside it. The click
        // is expected once, after press and release have each been seen by a step.
        host.Pointer.Down(1000f, 1840f);
        host.AdvanceFrames(2);
        host.Pointer.Up();
        host.Step();
        Assert.Equal(["click"], host.World.Find("Probe")!.GetComponent<PointerProbe>()!.events);
    }

    [Fact]
    public void ASpriteNamingAnUnknownPictureIsReported()
    {
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).LoadText("assets/Ui.json", """{"assets": [{"type": "Sprite", "name": "Odd", "painted": "Paws"}]}""");
        // A missing picture does not fail the load: the sprite asset still exists, with a null
        // texture, and the problem goes to the world's log.
        Assert.True(result.Succeeded);
        Assert.True(host.World.Log.Contains(LogLevel.Error, "Sprite 'Odd': there is no picture named 'Paws'"));
        Assert.Null(host.World.FindAsset<Sprite>("Odd")!.Texture);
    }
}
