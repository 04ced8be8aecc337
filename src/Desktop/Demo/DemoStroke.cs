/*
 * Lets the pointer draw one line on the ground at a time. Awake creates the line, the burst and
 * the sound once, and Update reuses them: a press clears the line, holding adds points, and a
 * release simplifies it. The three steps are tested in that order within a frame, so the frame of
 * the press can already store the first point.
 */
using System.Numerics;
using Platform;

namespace Pinfall.Desktop.Demo;

/// <summary>
/// Draws a stroke on the ground where the pointer is held (a ray from the camera through the pointer
/// meets the ground), simplifies it on release, and pops a sound and a burst at the press.
/// </summary>
public sealed class DemoStroke : Component
{
    private PolylineRenderer _line = null!;
    private ParticleEffect _pop = null!;
    private AudioSource _audio = null!;
    private AudioClip _click = null!;

    protected override void Awake()
    {
        var stroke = World!.CreateObject("Stroke");
        _line = stroke.AddComponent<PolylineRenderer>();
        _line.StartWidth = 0.18f;
        _line.EndWidth = 0.18f;
        _line.ColorGradient = new Gradient(Color.Parse("#FFFFFF"), Color.Parse("#FF4F9AFF"));
        var pop = World.CreateObject("Pop");
        _pop = pop.AddComponent<ParticleEffect>();
        // Keeps the burst silent until a press calls Play.
        _pop.PlayOnAwake = false;
        _pop.Bursts.Add(new ParticleBurst(0f, 24));
        _pop.Duration = 0.1f;
        _pop.StartLifetime = new FloatRange(0.3f, 0.6f);
        _pop.StartSpeed = new FloatRange(1f, 2.5f);
        _pop.StartSize = new FloatRange(0.1f, 0.2f);
        _pop.StartColor = new Gradient(Color.White, Color.Parse("#FF4F9A"));
        _pop.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        _audio = SceneObject.AddComponent<AudioSource>();
        // The pitch falls as it plays: the phase 880t - 2400t² gives 880 Hz at the start and about
        // 304 Hz at 0.12 s. The decay has cut the level to under 3% by then, so the end does not
        // click.
        _click = AudioClip.Synthesize("pop", 0.12f, t => MathF.Sin(t * MathF.Tau * (880f - 2400f * t)) * MathF.Exp(-t * 30f) * 0.6f);
    }

    protected override void Update()
    {
        var camera = Camera.Main;
        // A press that a button took is not a stroke.
        if (camera is null || EventSystem.IsPointerCaptured)
            return;
        var pointer = Input.MousePosition;
        var ray = camera.ScreenPointToRay(new Vector3(pointer, 0f));
        // The plane lies 0.02 above the ground, so the line is not drawn at the very same height.
        // hit is false when the ray misses the plane, for example when it points at the sky;
        // distance is used only after a hit.
        var hit = PlaneExtensions.Through(Vector3.UnitY, new Vector3(0f, 0.02f, 0f)).Raycast(ray, out var distance);
        if (Input.GetMouseButtonDown(0))
        {
            // Clears the old stroke even when the press misses the ground.
            _line.PositionCount = 0;
            _audio.PlayOneShot(_click, 0.8f);
            if (hit)
            {
                _pop.Transform.Position = ray.GetPoint(distance);
                // Stopped first so that a quick second press restarts the burst.
                _pop.Stop();
                _pop.Play();
            }
        }
        if (Input.GetMouseButton(0) && hit)
        {
            var p = ray.GetPoint(distance);
            var n = _line.PositionCount;
            // Compares squares, so 0.01 means a gap of more than 0.1 between points. A pointer
            // held still adds nothing, and the first point needs no distance test.
            if (n == 0 || Vector3.DistanceSquared(_line.GetPosition(n - 1), p) > 0.01f)
            {
                _line.PositionCount = n + 1;
                _line.SetPosition(n, p);
            }
        }
        if (Input.GetMouseButtonUp(0))
            _line.Simplify(0.03f);
    }
}
