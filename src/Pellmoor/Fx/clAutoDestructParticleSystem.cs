using Pellmoor.Engine;

namespace Pellmoor.Fx;

/// <summary>
/// One watched particle system of an effect: when it counts as finished, and the kill requests that end a
/// looping system early.
/// </summary>
public sealed class clParticleData
{
    public ParticleSystem? particleSystem;
    /// <summary>The system dies on its own once its estimated life is over.</summary>
    public bool autoDestruct;
    /// <summary>Forced time to live, seconds (see <see cref="KillLoop(float)"/>).</summary>
    public float lifeTime;
    public float deathTagTimeStamp;
    /// <summary>A kill has been requested; later requests are ignored.</summary>
    public bool taggedForDestruction;
    public bool forceTimeToLive;
    public bool isDead;
    /// <summary>Engine time after which the system counts as finished.</summary>
    public float estimatedAutoDestructLifeTime;

    public void Init()
    {
        taggedForDestruction = false;
        forceTimeToLive = false;
        isDead = false;
        if (particleSystem is null)
        {
            isDead = true;
            Log.Warning("Warning: No Particle System Attached! System Disabled.");
            return;
        }
        estimatedAutoDestructLifeTime = EstimatedEnd(particleSystem);
    }

    /// <summary>Whether the system is still alive this frame.</summary>
    public bool Process()
    {
        if (isDead) return false;
        var ps = particleSystem;
        if (!Exists(ps))
        {
            isDead = true;
            return false;
        }
        bool dies = forceTimeToLive
            ? Time.time >= deathTagTimeStamp + lifeTime
            : autoDestruct && Time.time > estimatedAutoDestructLifeTime;
        if (dies)
        {
            isDead = true;
            ps.emissionEnabled = false;
        }
        return !isDead;
    }

    /// <summary>Lets a looping system run out: no more emission, finished once its last particles could have died.</summary>
    public void KillLoop()
    {
        if (taggedForDestruction || !Exists(particleSystem)) return;
        taggedForDestruction = true;
        particleSystem.loop = false;
        particleSystem.emissionRate = 0f;
        estimatedAutoDestructLifeTime = EstimatedEnd(particleSystem);
        autoDestruct = true;
    }

    /// <summary>Ends the system <paramref name="timeToLive"/> seconds from now, whatever it is doing.</summary>
    public void KillLoop(float timeToLive)
    {
        if (taggedForDestruction || !Exists(particleSystem)) return;
        taggedForDestruction = true;
        lifeTime = timeToLive;
        deathTagTimeStamp = Time.time;
        autoDestruct = true;
        forceTimeToLive = true;
    }

    // The particle system's own IsAlive() means "still has particles"; here we ask whether it still exists.
    private static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] ParticleSystem? ps) => ps is not null && !ps.IsDestroyed;

    private static float EstimatedEnd(ParticleSystem ps) => Time.time + ps.duration + ps.startLifetime.max + ps.startDelay;
}

/// <summary>
/// On the root of a particle-effect template: removes the effect object once every listed system has
/// finished, so fired effects never pile up in the scene.
/// </summary>
public sealed class clAutoDestructParticleSystem : Behaviour
{
    /// <summary>Destroy the effect object when all systems are finished.</summary>
    public bool autoDestruct = true;
    public bool overrideLayer;
    /// <summary>Drawing-order layer forced onto every system when <see cref="overrideLayer"/> is set.</summary>
    public string sortingLayerName = "";
    public clParticleData[] particles = [];

    /// <summary>Set by the spawner for pooled effects: a finished effect is handed back instead of destroyed.</summary>
    internal Action<clAutoDestructParticleSystem>? pRelease;
    /// <summary>The effect's name in the spawner's pool.</summary>
    internal string pPoolKey = "";

    // What a run of the effect may change (kill requests, a start colour), as the template set it.
    private struct stInitial
    {
        public bool loop, emissionEnabled;
        public float emissionRate;
        public MinMaxColor startColor;
    }

    private stInitial[] _initial = [];

    protected override void Awake()
    {
        _initial = new stInitial[particles.Length];
        for (int i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            p.Init();
            var ps = p.particleSystem;
            if (ps is null) continue;
            if (overrideLayer) ps.sortingLayerName = sortingLayerName;
            _initial[i] = new stInitial { loop = ps.loop, emissionEnabled = ps.emissionEnabled, emissionRate = ps.emissionRate, startColor = ps.startColor };
        }
    }

    /// <summary>Makes a finished pooled effect play again from its start, as a fresh instance would.</summary>
    internal void Rearm()
    {
        for (int i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            var ps = p.particleSystem;
            if (ps is null || ps.IsDestroyed) continue;
            var init = _initial[i];
            ps.loop = init.loop;
            ps.emissionEnabled = init.emissionEnabled;
            ps.emissionRate = init.emissionRate;
            ps.startColor = init.startColor;
            ps.Stop(clear: true); // the next enable plays it from time 0
            p.Init();
        }
    }

    /// <summary>After the regular updates, so a kill requested this frame is seen at once.</summary>
    protected override void LateUpdate()
    {
        bool anyAlive = false;
        // Every entry every frame: a dying system must switch its emission off even when another lives on.
        for (int i = 0; i < particles.Length; i++)
            if (particles[i].Process()) anyAlive = true;
        if (!autoDestruct || anyAlive) return;
        if (pRelease is null)
        {
            Destroy(gameObject);
            return;
        }
        gameObject.SetActive(false);
        pRelease(this);
    }

    public void KillLoop()
    {
        for (int i = 0; i < particles.Length; i++) particles[i].KillLoop();
    }

    public void KillLoop(float timeToLive)
    {
        for (int i = 0; i < particles.Length; i++) particles[i].KillLoop(timeToLive);
    }
}
