using Platform.Content;

namespace Pinfall.Platform.Tests.Ui;

public class UiContentTests
{
    private const string Scene = """
        {
          "objects": [
            {"name": "Probe", "components": [{"type": "PointerProbe"}]},
            {"name": "Canvas", "components": [
              {"type": "RectTransform"},
              {"type": "Canvas", "matchWidthOrHeight": 1, "sortingOrder": 2}
            ], "children": [
              {"name": "Pause", "components": [
                {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1],
                 "anchoredPosition": [-40, -40], "sizeDelta": [160, 160]},
                {"type": "Image", "color": "#FFCC00FF"},
                {"type": "Button", "transition": "SpriteSwap",
                 "colors": {"NormalColor": "#FFFFFFFF", "PressedColor": "#808080FF", "ColorMultiplier": 1, "FadeDuration": 0},
                 "onClick": [{"target": {"ref": "Probe", "component": "PointerProbe"}, "method": "Clicked"}]}
              ], "children": [
                {"name": "Caption", "components": [
                  {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                  {"type": "TextLabel", "text": "II", "fontSize": 60, "alignment": "Center", "raycastTarget": false}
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
        host.Step();

        var pause = host.World.Find("Canvas/Pause")!;
        var corners = new Vector3[4];
        ((RectTransform)pause.Transform).GetWorldCorners(corners);
        Assert.Equal(new Vector3(1040f, 1880f, 0f), corners[2]);
        var bar = host.World.Find("Canvas/Bar")!.GetComponent<Image>()!;
        Assert.Equal(ImageType.Filled, bar.Type);
        Assert.Equal(0.25f, bar.FillAmount);
        Assert.Equal(2, host.World.Find("Canvas")!.GetComponent<Canvas>()!.SortingOrder);

        host.Pointer.Down(1000f, 1840f);
        host.AdvanceFrames(2);
        host.Pointer.Up();
        host.Step();
        Assert.Equal(["click"], host.World.Find("Probe")!.GetComponent<PointerProbe>()!.events);
    }
}
