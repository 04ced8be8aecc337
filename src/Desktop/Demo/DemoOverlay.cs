/*
 * Puts a title panel, a draw-call count, touch rings and an opening fade into the frame's draw
 * list. Enabling the component registers it with the render module and disabling takes it out
 * again. In between, DrawOverlay lays everything out anew from the current screen size. The fade
 * material made in Awake and the formatted count are the only things kept between frames.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Backends;

namespace Pinfall.Desktop.Demo;

/// <summary>The demo's screen overlay: a title panel, the draw-call count, touch rings, and a fade in.</summary>
public sealed class DemoOverlay : Component, IOverlaySource
{
    private Material _fade = null!;
    private string _stats = "";
    /// <summary>
    /// Starts at -1, which no real count equals, so the first draw formats the text.
    /// </summary>
    private int _lastCalls = -1;

    public int OverlayOrder => 100;

    protected override void Awake() => _fade = new Material(ShaderLibrary.FadeShader) { Name = "Fade", Color = new Color(0.08f, 0.09f, 0.14f) };

    protected override void OnEnable() => World?.GetModule<RenderModule>().AddOverlay(this);

    protected override void OnDisable() => World?.FindModule<RenderModule>()?.RemoveOverlay(this);

    public void DrawOverlay(DrawList frame)
    {
        float w = frame.ScreenWidth, h = frame.ScreenHeight;
        // Laid out for a 540×960 window and scaled like the canvas: the design fits inside the screen.
        var s = MathF.Min(w / 540f, h / 960f);
        // y grows upwards, so the panel runs from 96 to 16 scaled pixels below the top edge.
        var panel = new Rect(w * 0.5f - 254f * s, h - 96f * s, 508f * s, 80f * s);
        frame.AddUiQuad(panel, new Color(1f, 1f, 1f, 0.78f));
        frame.AddUiQuad(new Rect(panel.X, panel.Y, 6f * s, panel.Height), Color.Parse("#FF4F9AFF"));
        frame.AddUiText("Pinfall", new Rect(panel.X + 22f * s, panel.Y + 34f * s, panel.Width - 30f * s, 40f * s), 34f * s,
            new Color(0.12f, 0.13f, 0.2f), TextAlign.MiddleLeft);
        frame.AddUiText("demo scene: hold the mouse to draw on the ground", new Rect(panel.X + 22f * s, panel.Y + 8f * s, panel.Width - 30f * s, 24f * s),
            17f * s, new Color(0.3f, 0.32f, 0.4f), TextAlign.MiddleLeft);

        var calls = World!.GetModule<RenderModule>().LastFrame.DrawCalls;
        // The string is rebuilt only when the count changes, which spares an allocation per frame.
        if (calls != _lastCalls)
        {
            _lastCalls = calls;
            _stats = string.Create(CultureInfo.InvariantCulture, $"{calls} draw calls");
        }
        frame.AddUiText(_stats, new Rect(16f, 12f, 240f, 24f), 18f, new Color(0.15f, 0.2f, 0.3f, 0.85f), TextAlign.LowerLeft);

        foreach (var touch in Input.Touches)
        {
            var p = touch.Position;
            frame.AddUiQuad(new Rect(p.X - 14f, p.Y - 14f, 28f, 28f), new Color(1f, 1f, 1f, 0.5f), null, null,
                frame.DefaultParticleMaterial);
        }

        // Falls from 1 to 0 over 0.6 seconds of game time: 0.5 at 0.3 s, and nothing is drawn from
        // 0.6 s on.
        var progress = 1f - Mathf.Clamp01(Time.GameTime / 0.6f);
        if (progress > 0f)
        {
            _fade.SetFloat("_Progress", progress);
            frame.AddUiQuad(new Rect(0f, 0f, w, h), _fade.Color, null, null, _fade);
        }
    }
}
