using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// CPU particles. Played, a system waits <see cref="startDelay"/>, then emits for <see cref="duration"/> seconds
/// (<see cref="emissionRate"/> per second plus <see cref="bursts"/>), cycle after cycle when <see cref="loop"/>ing.
/// It stops once it is no longer emitting and its last particle has died; then <see cref="stopAction"/> applies.
/// Simulated after every LateUpdate on game time (or unscaled time), using the engine's shared <see cref="Rng"/>.
/// Particles live in one array that grows up to <see cref="maxParticles"/> and is then reused.
/// </summary>
public sealed class ParticleSystem : Renderer, ILateTick
{
    private struct Particle
    {
        public Vector3 position, velocity;
        public float age, life, size, rotation, spin;
        public Color color;
    }

    /// <summary>Acceleration of gravity (world units per second²) scaled by <see cref="gravityModifier"/>.</summary>
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[8];
    private int _count;
    private bool _playing, _emitting, _paused, _stopRequested, _stopActionDone;
    private float _time, _rateAccumulator;

    // ---- settings -----------------------------------------------------------------------------

    /// <summary>Length of one emission cycle, seconds.</summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float startDelay { get; set; }
    public MinMaxFloat startLifetime { get; set; } = 5f;
    public MinMaxFloat startSpeed { get; set; } = 5f;
    /// <summary>Edge length of a particle's quad, world units.</summary>
    public MinMaxFloat startSize { get; set; } = 1f;
    /// <summary>Degrees.</summary>
    public MinMaxFloat startRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMaxFloat rotationSpeed { get; set; } = 0f;
    public MinMaxColor startColor { get; set; } = Color.white;
    public float gravityModifier { get; set; }
    /// <summary>Switches rate and bursts off without stopping the system.</summary>
    public bool emissionEnabled { get; set; } = true;
    /// <summary>Particles per second.</summary>
    public float emissionRate { get; set; } = 10f;
    public List<ParticleBurst> bursts { get; } = new();
    public ParticleShape shape { get; set; } = ParticleShape.Cone;
    public float shapeRadius { get; set; } = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float shapeAngle { get; set; } = 25f;
    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;
    /// <summary>Size multiplier at birth and at death (blended by age).</summary>
    public float sizeOverLifetimeStart { get; set; } = 1f;
    public float sizeOverLifetimeEnd { get; set; } = 1f;
    /// <summary>Colour multiplier at birth and at death (blended by age); an end alpha of 0 fades particles out.</summary>
    public Color colorOverLifetimeStart { get; set; } = Color.white;
    public Color colorOverLifetimeEnd { get; set; } = Color.white;
    public int maxParticles { get; set; } = 1000;
    public bool playOnAwake { get; set; } = true;
    public bool useUnscaledTime { get; set; }
    public ParticleStopAction stopAction { get; set; }

    // ---- state --------------------------------------------------------------------------------

    public int particleCount => _count;
    /// <summary>Playing and not paused, until stopped or finished.</summary>
    public bool isPlaying => _playing && !_paused && !_stopRequested;
    /// <summary>Neither emitting nor holding live particles after having played (or never played).</summary>
    public bool isStopped => !_playing;
    public bool isPaused => _paused;
    public bool isEmitting => _playing && _emitting;
    /// <summary>Seconds since <see cref="Play"/>, start delay included.</summary>
    public float time => _time;

    /// <summary>Whether the system still plays or has particles.</summary>
    public bool IsAlive() => _playing || _count > 0;

    /// <summary>Starts (or resumes) playing. A stopped system starts from time 0.</summary>
    public void Play()
    {
        if (_paused) { _paused = false; if (_playing) return; }
        if (_playing && !_stopRequested) return;
        _playing = true;
        _emitting = true;
        _stopRequested = false;
        _stopActionDone = false;
        _time = 0f;
        _rateAccumulator = 0f;
    }

    /// <summary>Stops emitting; live particles run out (or vanish at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _stopRequested = _playing;
        _paused = false;
        if (clear) _count = 0;
    }

    public void Pause() { if (_playing) _paused = true; }

    /// <summary>
    /// Grows the particle buffer now to hold what one cycle can have alive at once (every burst plus the rate
    /// over a lifetime, at most <see cref="maxParticles"/>), so playing later allocates nothing.
    /// </summary>
    public void ReserveForOneCycle()
    {
        int bursts = 0;
        for (int b = 0; b < this.bursts.Count; b++) bursts += Math.Max(0, this.bursts[b].count);
        double fromRate = Math.Ceiling(Math.Max(0f, emissionRate) * (double)Math.Max(0f, Math.Min(duration, startLifetime.max) + 0.1f));
        int want = (int)Math.Min(Math.Max(1, maxParticles), bursts + fromRate);
        if (want > _particles.Length) Array.Resize(ref _particles, want);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < count; i++)
        {
            if (_count == _particles.Length)
            {
                if (_count >= maxParticles) return;
                Array.Resize(ref _particles, Math.Min(Math.Max(8, _particles.Length * 2), Math.Max(maxParticles, 1)));
            }
            ref var p = ref _particles[_count++];
            ShapePoint(out var pos, out var dir);
            if (simulationSpace == ParticleSimulationSpace.World)
            {
                pos = Vector3.Transform(pos, m);
                dir = Vector3.Transform(dir, rot);
            }
            p.position = pos;
            p.velocity = dir * startSpeed.Pick();
            p.age = 0f;
            p.life = MathF.Max(1e-4f, startLifetime.Pick());
            p.size = startSize.Pick();
            p.rotation = startRotation.Pick();
            p.spin = rotationSpeed.Pick();
            p.color = startColor.Pick();
        }
    }

    /// <summary>Copies the live particles as drawn (world positions) into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Span<ParticleVertex> into)
    {
        int n = Math.Min(into.Length, _count);
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++) into[i] = Vertex(in _particles[i], in m);
        return n;
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
                pos = Rng.insideUnitSphere * shapeRadius;
                dir = pos.LengthSquared() > 1e-10f ? Vector3.Normalize(pos) : Rng.onUnitSphere;
                break;
            case ParticleShape.Cone:
                var q = Rng.insideUnitCircle;
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * Mathf.Deg2Rad);
                pos = new Vector3(q.X * shapeRadius, q.Y * shapeRadius, 0f);
                dir = Vector3.Normalize(new Vector3(q.X * spread, q.Y * spread, 1f));
                break;
            default:
                pos = Vector3.Zero;
                dir = Rng.onUnitSphere;
                break;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RenderScene.Of(gameObject._world).particleSystems.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RenderScene.Of(gameObject._world).particleSystems.Remove(this);
    }

    void ILateTick.LateTick()
    {
        if (_paused) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_playing) Advance(dt);
        Simulate(dt);
        if (_playing && !_emitting && _count == 0) Finish();
    }

    private void Advance(float dt)
    {
        float prev = _time;
        _time += dt;
        if (!_emitting) return;
        float e0 = MathF.Max(0f, prev - startDelay), e1 = _time - startDelay;
        if (e1 <= 0f) return;
        float d = duration > 0f ? duration : 1e-3f;
        float end = loop ? e1 : MathF.Min(e1, d);
        if (end > e0 && emissionEnabled)
        {
            _rateAccumulator += MathF.Max(0f, emissionRate) * (end - e0);
            int n = (int)_rateAccumulator;
            _rateAccumulator -= n;
            Emit(n);
            FireBursts(e0, end, d);
        }
        if (!loop && e1 >= d) _emitting = false;
    }

    private void FireBursts(float from, float to, float d)
    {
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            for (int k = 0; k < cycles; k++)
            {
                float bt = burst.time + k * MathF.Max(1e-4f, burst.repeatInterval);
                int times;
                if (loop)
                {
                    if (bt >= d) continue;
                    // Cycles n with bt + n·d in [from, to).
                    int first = Math.Max(0, (int)MathF.Ceiling((from - bt) / d));
                    int last = (int)MathF.Ceiling((to - bt) / d);
                    times = Math.Max(0, last - first);
                }
                else times = bt >= from && bt < to ? 1 : 0;
                for (int t = 0; t < times; t++) Emit(burst.count);
            }
        }
    }

    private void Simulate(float dt)
    {
        if (_count == 0 || dt <= 0f) return;
        var g = new Vector3(0f, -Gravity * gravityModifier, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local) g = transform.InverseTransformDirection(g);
        var gdt = g * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += gdt;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    private void Finish()
    {
        _playing = false;
        _emitting = false;
        _stopRequested = false;
        if (_stopActionDone) return;
        _stopActionDone = true;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy: Destroy(gameObject); break;
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleStopAction.Callback: gameObject.SendMessage("OnParticleSystemStopped"); break;
        }
    }

    private ParticleVertex Vertex(in Particle p, in Matrix4x4 m)
    {
        float t = p.age / p.life;
        return new ParticleVertex
        {
            position = simulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(p.position, m) : p.position,
            size = p.size * Mathf.LerpUnclamped(sizeOverLifetimeStart, sizeOverLifetimeEnd, t),
            color = p.color * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, t),
            rotation = p.rotation,
        };
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return base.bounds;
            var m = transform.localToWorldMatrix;
            var v = Vertex(in _particles[0], in m);
            var b = new Bounds(v.position, new Vector3(v.size));
            for (int i = 1; i < _count; i++)
            {
                v = Vertex(in _particles[i], in m);
                b.Encapsulate(new Bounds(v.position, new Vector3(v.size)));
            }
            return b;
        }
    }

    internal override void Collect(RenderCollector collector, DrawList list)
    {
        if (_count == 0) return;
        var m = transform.localToWorldMatrix;
        int first = list.particles.Count;
        var dst = list.particles.AddRange(_count);
        for (int i = 0; i < _count; i++) dst[i] = Vertex(in _particles[i], in m);
        int index = list.particleSystems.Count;
        ref var d = ref list.particleSystems.Add();
        d.first = first;
        d.count = _count;
        d.texture = sharedMaterial?.mainTexture;
        d.layer = gameObject.layer;
        d.sortingOrder = sortingOrder;
        d.depth = collector.Depth(transform.position);
        d.source = this;
        collector.AddOrdered(DrawKind.Particles, index, this, sharedMaterial?.renderQueue ?? 3000, d.depth);
    }
}
