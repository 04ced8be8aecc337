namespace Pinfall.Ui.Tutorial;

/// <summary>
/// Paints the tutorial's flip-book in code at load: a pointing hand sweeping from left to right across
/// the picture, drawing a stroke behind its fingertip. The authored data lists empty sprites in
/// <see cref="frames"/> (the same sprites a <see cref="TutorialType"/> plays); each gets its picture, the
/// first with the hand at the start, the last with the stroke complete. Pictures are painted once per
/// process and shared.
/// </summary>
public class TutorialSwipePictures : Asset
{
    private static readonly Dictionary<float, Texture2D> Painted = [];
    private static readonly Lock PaintedLock = new();

    /// <summary>Picture width in pixels.</summary>
    public const int Width = 420;

    /// <summary>Picture height in pixels.</summary>
    public const int Height = 300;

    /// <summary>The sprites to paint, in playing order.</summary>
    public Sprite[] frames = [];

    protected override void OnLoaded()
    {
        for (var i = 0; i < frames.Length; i++)
            frames[i].Texture = Paint(frames.Length < 2 ? 1f : i / (frames.Length - 1f), frames[i].Name);
    }

    /// <summary>The fingertip's place at <paramref name="u"/> (0 start, 1 end of the sweep), in pixels from the bottom left.</summary>
    public static Vector2 Fingertip(float u)
        => new(70f + 280f * u, 115f + 45f * MathF.Sin(MathF.PI * u));

    /// <summary>One picture: the stroke so far and the hand with its fingertip at <paramref name="u"/>.</summary>
    public static Texture2D Paint(float u, string name = "Swipe")
    {
        lock (PaintedLock)
        {
            if (!Painted.TryGetValue(u, out var texture))
                Painted[u] = texture = PaintNew(u, name);
            return texture;
        }
    }

    private static Texture2D PaintNew(float u, string name)
    {
        var texture = new Texture2D(Width, Height) { Name = name };
        var stroke = new Color(1f, 1f, 1f, 0.85f);
        var edge = new Color(0.1f, 0.1f, 0.14f, 0.5f);
        var hand = Sprites.Named("Hand")!.Texture!;
        // The hand picture's fingertip, as the hand icon draws it.
        var tip = new Vector2(0.42f * hand.Width, 0.9f * hand.Height);
        var offset = Fingertip(u) - tip;
        var path = StrokePath(u);
        // Pixels farther than this from every point of the path take no colour from the stroke (its colours reach 11 pixels).
        var reach = new Vector2(12f);
        var low = path[0];
        var high = path[0];
        foreach (var point in path)
        {
            low = Vector2.Min(low, point);
            high = Vector2.Max(high, point);
        }
        low -= reach;
        high += reach;
        // Rows are painted side by side: each pixel depends only on its own place.
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var near = u > 0f && p.X >= low.X && p.X <= high.X && p.Y >= low.Y && p.Y <= high.Y;
                var d = near ? DistanceToStroke(p, path) : float.MaxValue;
                var c = d < 8f ? stroke : d < 11f ? edge : Color.Clear;
                var hx = (int)MathF.Floor(x - offset.X);
                var hy = (int)MathF.Floor(y - offset.Y);
                texture.SetPixel(x, y, UiPictures.Over(hand.GetPixel(hx, hy), c));
            }
        });
        texture.Apply();
        return texture;
    }

    /// <summary>The stroke is drawn as this many straight pieces.</summary>
    private const int StrokeSteps = 24;

    /// <summary>The fingertip's places from the start of the sweep to <paramref name="u"/>, in even steps.</summary>
    private static Vector2[] StrokePath(float u)
    {
        var path = new Vector2[StrokeSteps + 1];
        for (var i = 0; i < path.Length; i++)
            path[i] = Fingertip(u * i / StrokeSteps);
        return path;
    }

    /// <summary>The distance from <paramref name="p"/> to the stroke along <paramref name="path"/>.</summary>
    private static float DistanceToStroke(Vector2 p, ReadOnlySpan<Vector2> path)
    {
        var best = float.MaxValue;
        for (var i = 1; i < path.Length; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
