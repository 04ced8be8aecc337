/*
 * Animates the demo from game time each frame: ball heights, the points of a line, and a trigger
 * for the pins' animator. DemoScene fills Balls and sets Wave while it builds the scene.
 */
using System.Numerics;
using Platform;

namespace Pinfall.Desktop.Demo;

/// <summary>Keeps the demo moving: the balls bob, the polyline waves, the pins hop every two seconds.</summary>
public sealed class DemoMotion : Component
{
    [NonSerialized] public readonly List<Transform> Balls = [];
    [NonSerialized] public PolylineRenderer? Wave;
    private float _nextHop = 1f;

    protected override void Update()
    {
        var t = Time.GameTime;
        for (var i = 0; i < Balls.Count; i++)
        {
            var p = Balls[i].LocalPosition;
            // The clamp drops the negative half of the sine, so a ball rests at 0.3 for half its
            // cycle and peaks at 0.42.
            Balls[i].LocalPosition = p with { Y = 0.3f + 0.12f * MathF.Max(0f, MathF.Sin(t * 3f + i * 0.7f)) };
        }
        if (Wave is not null)
        {
            var n = Wave.PositionCount;
            for (var i = 0; i < n; i++)
            {
                // Runs from 0 at the first point to 1 at the last, which needs at least two
                // points.
                var u = (float)i / (n - 1);
                Wave.SetPosition(i, new Vector3(-3.2f + 6.4f * u, 2.3f + 0.35f * MathF.Sin(u * 9f - t * 2.5f), 5.5f + 1.2f * u));
            }
        }
        if (t >= _nextHop)
        {
            _nextHop = t + 2f;
            World?.Find("Pins")?.GetComponent<Animator>()?.SetTrigger("Hop");
        }
    }
}
