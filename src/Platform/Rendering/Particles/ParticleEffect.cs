using System.Numerics;
using Platform.Backends;

namespace Platform;

/// <summary>
/// A particle effect: bursts and steady emission of particles that live for a while, fly at a start
/// speed, fall with gravity, and change size and colour over their life; drawn as soft dots facing
/// the camera. Particles live in world space, so an effect detached from its object (a burst ball)
/// plays on where it was. It simulates on game time after the frame's updates.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    [SerializeField] private float duration = 1f;
    [SerializeField] private bool looping;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private FloatRange startLifetime = new(1f);
    [SerializeField] private FloatRange startSpeed = new(2f);
    [SerializeField] private FloatRange startSize = new(0.2f);
    [SerializeField] private Gradient startColor = new();
    [SerializeField] private float gravityModifier;
    [SerializeField] private float emissionRate;
    [SerializeField] private List<ParticleBurst> bursts = [];
    [SerializeField] private ParticleShape shape = ParticleShape.Sphere;
    [SerializeField] private float shapeRadius;
    [SerializeField] private float coneAngle = 25f;
    [SerializeField] private AnimationCurve sizeOverLifetime = new();
    [SerializeField] private Gradient colorOverLifetime = new();
    [SerializeField] private int maxParticles = 1000;
    [SerializeField] private ParticleStopAction stopAction;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private bool _startedOnce;
    private bool _playedOnce;
    private RandomSource? _random;

    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public FloatRange StartLifetime
    {
        get => startLifetime;
        set => startLifetime = value;
    }

    public FloatRange StartSpeed
    {
        get => startSpeed;
        set => startSpeed = value;
    }

    public FloatRange StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    /// <summary>Each particle's start colour is this gradient at a random point.</summary>
    public Gradient StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>Multiplies the world's gravity for these particles (0: they fly straight).</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = value;
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = value;
    }

    public List<ParticleBurst> Bursts => bursts;

    public ParticleShape Shape
    {
        get => shape;
        set => shape = value;
    }

    public float ShapeRadius
    {
        get => shapeRadius;
        set => shapeRadius = value;
    }

    public float ConeAngle
    {
        get => coneAngle;
        set => coneAngle = value;
    }

    /// <summary>Size multiplier over a particle's life (0 to 1); an empty curve keeps the start size.</summary>
    public AnimationCurve SizeOverLifetime
    {
        get => sizeOverLifetime;
        set => sizeOverLifetime = value;
    }

    /// <summary>Colour multiplier over a particle's life (0 to 1).</summary>
    public Gradient ColorOverLifetime
    {
        get => colorOverLifetime;
        set => colorOverLifetime = value;
    }

    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }

    public ParticleStopAction StopAction
    {
        get => stopAction;
        set => stopAction = value;
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping effect has finished emitting and its last particle has died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are being made.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>The number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds since the effect started playing.</summary>
    public float PlaybackTime => _time;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts the effect (and its child effects) from the beginning; an effect that is playing carries on.</summary>
    public void Play(bool withChildren = true)
    {
        _playedOnce = true;
        if (!_playing)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _emitDebt = 0f;
            _nextBurst = 0;
        }
        if (withChildren)
            ForChildren(static e => e.Play(false));
    }

    /// <summary>Stops making particles; the live ones play out unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear)
            _count = 0;
        if (withChildren)
            ForChildren(e => e.Stop(false, clear));
    }

    /// <summary>Removes every live particle (the effect keeps playing if it was).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
            ForChildren(static e => e.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
            Spawn();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Reserve();
        if (playOnAwake && !_startedOnce)
            Play(false);
        _startedOnce = true;
    }

    private protected override Material CreateDefaultMaterial() => new(ShaderLibrary.ParticlesShader);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds of game time.</summary>
    internal void Simulate(float dt, Vector3 gravity)
    {
        if (dt <= 0f)
            return;
        var g = gravity * gravityModifier;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }

        if (_emitting)
        {
            // Bursts are authored in time order; each fires once per cycle.
            _time += dt;
            while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _time)
                Emit(bursts[_nextBurst++].Count);
            if (emissionRate > 0f)
            {
                _emitDebt += emissionRate * dt;
                var whole = (int)_emitDebt;
                _emitDebt -= whole;
                Emit(whole);
            }
            if (_time >= duration)
            {
                if (looping)
                {
                    _time -= duration > 0f ? duration * MathF.Floor(_time / duration) : _time;
                    _nextBurst = 0;
                    while (_nextBurst < bursts.Count && bursts[_nextBurst].Time < _time)
                        _nextBurst++;
                }
                else
                    _emitting = false;
            }
        }

        if (_playing && !_emitting && _count == 0)
            _playing = false;
        if (!_playing && _count == 0 && stopAction != ParticleStopAction.None && _playedOnce)
            Finish();
    }

    /// <summary>Writes the live particles as camera-facing quads into <paramref name="list"/>'s geometry.</summary>
    /// <summary>
    /// Adds the live particles as camera-facing quads; soft dots farther along the view than
    /// <paramref name="lowDetailDistance"/> become one triangle around the same dot (its fragments
    /// beyond the dot's edge are transparent either way).
    /// </summary>
    internal void BuildGeometry(DrawList list, in CameraView camera, float lowDetailDistance = float.PositiveInfinity)
    {
        if (_count == 0)
            return;
        var material = SharedMaterial ?? list.DefaultParticleMaterial;
        if (material is null || material.ShaderName != ShaderLibrary.ParticlesShader || material.MainTexture is not null)
            lowDetailDistance = float.PositiveInfinity;
        var vertices = list.GeometryVertexList;
        var indices = list.GeometryIndexList;
        var firstIndex = indices.Count;
        var hasSizeCurve = sizeOverLifetime.Length > 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            var half = 0.5f * p.StartSize * (hasSizeCurve ? sizeOverLifetime.Evaluate(life) : 1f);
            var color = p.StartColor * colorOverLifetime.Evaluate(life);
            var right = camera.Right * half;
            var up = camera.Up * half;
            var v = vertices.Count;
            if (Vector3.Dot(p.Position - camera.Position, camera.Forward) > lowDetailDistance)
            {
                // The equilateral triangle whose inscribed circle is the quad's dot.
                const float sin60 = 0.8660254f;
                vertices.Add(new GeometryVertex(p.Position + 2f * up, new Vector2(0.5f, 1.5f), color));
                vertices.Add(new GeometryVertex(p.Position + 2f * sin60 * right - up, new Vector2(0.5f + sin60, 0f), color));
                vertices.Add(new GeometryVertex(p.Position - 2f * sin60 * right - up, new Vector2(0.5f - sin60, 0f), color));
                indices.Add(v);
                indices.Add(v + 1);
                indices.Add(v + 2);
                continue;
            }
            vertices.Add(new GeometryVertex(p.Position - right - up, new Vector2(0f, 0f), color));
            vertices.Add(new GeometryVertex(p.Position - right + up, new Vector2(0f, 1f), color));
            vertices.Add(new GeometryVertex(p.Position + right + up, new Vector2(1f, 1f), color));
            vertices.Add(new GeometryVertex(p.Position + right - up, new Vector2(1f, 0f), color));
            indices.Add(v);
            indices.Add(v + 1);
            indices.Add(v + 2);
            indices.Add(v);
            indices.Add(v + 2);
            indices.Add(v + 3);
        }
        list.CloseGeometry(firstIndex, material, null, true);
    }

    /// <summary>
    /// An effect made only of bursts knows how many particles it will hold: it takes their room (and its
    /// random source) when it comes alive with its object, not in the frame it first plays (a ball's burst).
    /// </summary>
    private void Reserve()
    {
        if (emissionRate > 0f || _particles.Length > 0 || bursts.Count == 0)
            return;
        var total = 0;
        foreach (var b in bursts)
            total += b.Count;
        _particles = new Particle[Math.Clamp(total, 1, Math.Max(1, maxParticles))];
        _random ??= new RandomSource(World?.GetModule<RenderModule>().NextEffectSeed() ?? 1);
    }

    private void Spawn()
    {
        if (_count >= maxParticles)
            return;
        if (_particles.Length <= _count)
            Array.Resize(ref _particles, Math.Min(maxParticles, Math.Max(16, _particles.Length * 2)));
        _random ??= new RandomSource(World?.GetModule<RenderModule>().NextEffectSeed() ?? 1);
        var t = Transform;
        Vector3 direction;
        var offset = Vector3.Zero;
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                var angle = _random.Range(0f, coneAngle) * Mathf.Deg2Rad;
                var around = _random.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
                offset = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f) * _random.Range(0f, shapeRadius);
                break;
            }
            case ParticleShape.Point:
                direction = Vector3.UnitZ;
                break;
            default:
            {
                var d = _random.InsideUnitSphere;
                direction = Vec.Normalized(d);
                if (direction == Vector3.Zero)
                    direction = Vector3.UnitY;
                offset = direction * _random.Range(0f, shapeRadius);
                break;
            }
        }
        var rotation = t.Rotation;
        _particles[_count++] = new Particle
        {
            Position = t.Position + Vector3.Transform(offset, rotation),
            Velocity = Vector3.Transform(direction, rotation) * startSpeed.Pick(_random),
            Age = 0f,
            Lifetime = MathF.Max(0.0001f, startLifetime.Pick(_random)),
            StartSize = startSize.Pick(_random),
            StartColor = startColor.Evaluate(_random.Value),
        };
    }

    private void Finish()
    {
        if (stopAction == ParticleStopAction.Destroy)
            World?.Destroy(SceneObject);
        else if (stopAction == ParticleStopAction.Disable)
            SceneObject.SetActive(false);
    }

    private void ForChildren(Action<ParticleEffect> action)
    {
        var children = Transform.ChildCount;
        for (var i = 0; i < children; i++)
        {
            foreach (var e in Transform.GetChild(i).SceneObject.GetComponentsInChildren<ParticleEffect>(true))
                action(e);
        }
    }
}
