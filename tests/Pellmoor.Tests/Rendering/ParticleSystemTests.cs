/*
 * Checks the life of a particle system: when it emits, how its particles age and move, and when it
 * counts as stopped. MakeSystem builds each system from a template with rate emission off, and the
 * test adds what it needs. Time passes only through the HeadlessHost, by its fixed step, so the
 * expected counts follow from step count times step length. Some tests call Emit on a system that
 * does not play, which separates particle behaviour from the emission schedule.
 */
using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>A system with no rate emission, so only what a test adds is emitted.</summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem>? setup = null, string name = "fx")
    {
        // Settings go in through the template's callback so that they are in place when
        // Instantiate returns; tests that turn playOnAwake off rely on this. The defaults come
        // before setup, so a test can override them.
        var t = new Template("Particles/" + name, go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.emissionRate = 0f;
            ps.startLifetime = 0.5f;
            ps.startSpeed = 1f;
            setup?.Invoke(ps);
        });
        return t.Instantiate().GetComponent<ParticleSystem>()!;
    }

    [Fact]
    public void A_burst_fires_once_and_the_system_stops_after_its_particles_die()
    {
        using var host = new HeadlessHost(1f / 50f);
        var ps = MakeSystem(p => { p.loop = false; p.duration = 1f; p.bursts.Add(new ParticleBurst(0f, 12)); });
        Assert.True(ps.isPlaying);
        host.Step();
        Assert.Equal(12, ps.particleCount);
        host.Run(20); // 0.42 s: the particles (0.5 s) are still alive
        Assert.Equal(12, ps.particleCount);
        host.Run(10); // 0.62 s
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying); // still inside its 1 s duration
        host.Run(25); // 1.12 s
        // Stopping takes both conditions: the 1 s duration has passed and no particle is left. The
        // earlier checks each meet only one of them or neither.
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_looping_burst_fires_every_cycle()
    {
        using var host = new HeadlessHost(1f / 50f);
        // Particles live 10 s, longer than the test, so the count is a running total of all
        // bursts. The burst time counts from the start of each 0.5 s cycle.
        var ps = MakeSystem(p => { p.loop = true; p.duration = 0.5f; p.startLifetime = 10f; p.bursts.Add(new ParticleBurst(0.1f, 3)); });
        host.Run(50); // 1 s: bursts at 0.1 and 0.6
        Assert.Equal(6, ps.particleCount);
        host.Run(25); // 1.5 s: and 1.1
        Assert.Equal(9, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Emission_rate_emits_over_the_duration_and_start_delay_holds_it_back()
    {
        using var host = new HeadlessHost(1f / 64f); // exact binary fractions: no rounding drift
        var ps = MakeSystem(p => { p.loop = false; p.duration = 1f; p.startDelay = 0.5f; p.emissionRate = 20f; p.startLifetime = 10f; });
        host.Run(32); // 0.5 s: all delay
        Assert.Equal(0, ps.particleCount);
        host.Run(32); // 1.0 s
        // Emission has run for 0.5 s after the delay, and 20 per second gives 10.
        Assert.Equal(10, ps.particleCount);
        host.Run(64); // 2.0 s: emission ended at 1.5 s
        // The duration counts from the end of the delay, so emission covers 0.5 s to 1.5 s and
        // yields 20; the last half second adds none.
        Assert.Equal(20, ps.particleCount);
        // Emission is over although all 20 particles are still alive.
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void Stop_action_destroy_removes_the_object_once_finished()
    {
        using var host = new HeadlessHost(1f / 50f);
        var ps = MakeSystem(p => { p.loop = false; p.duration = 0.2f; p.bursts.Add(new ParticleBurst(0f, 5)); p.stopAction = ParticleStopAction.Destroy; });
        var go = ps.gameObject;
        host.Run(20); // 0.4 s: duration over, particles (0.5 s) still alive
        Assert.False(go.IsDestroyed);
        host.Run(10); // 0.6 s
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_looping_system_lives_until_stopped_and_then_runs_out()
    {
        using var host = new HeadlessHost(1f / 50f);
        var ps = MakeSystem(p => { p.loop = true; p.duration = 0.3f; p.emissionRate = 50f; p.stopAction = ParticleStopAction.Destroy; });
        // 200 steps are 4 s, over 13 cycles of 0.3 s, so the destroy action must not fire at the
        // end of a cycle.
        host.Run(200);
        Assert.False(ps.gameObject.IsDestroyed);
        Assert.True(ps.particleCount > 0);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // Between Stop and the last particle's death the system is neither playing nor stopped.
        Assert.False(ps.isStopped); // particles are still out
        int before = ps.particleCount;
        host.Step();
        // A single step may happen to kill no particle, so an equal count is accepted; a larger
        // one would mean emission went on.
        Assert.True(ps.particleCount <= before);
        // With the step above this makes 0.62 s, longer than the 0.5 s lifetime, so even the
        // youngest particle has died and the destroy action has run.
        host.Run(30);
        Assert.True(ps.gameObject.IsDestroyed);
    }

    [Fact]
    public void Stop_with_clear_ends_at_once_and_Play_restarts()
    {
        using var host = new HeadlessHost(1f / 50f);
        var ps = MakeSystem(p => { p.loop = false; p.duration = 1f; p.bursts.Add(new ParticleBurst(0f, 4)); });
        host.Step();
        // Clearing takes effect inside the call, so the count is 0 before another step.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        host.Step();
        Assert.True(ps.isStopped);
        // Play starts the schedule from the beginning: the burst at time 0 fires again, although
        // it had already fired in the first run.
        ps.Play();
        host.Step();
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void Emit_is_capped_by_max_particles()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(p => { p.maxParticles = 10; p.playOnAwake = false; });
        // Emit acts at once, without a step, and keeps only what fits: 10 of 25. It does not start
        // the system either.
        ps.Emit(25);
        Assert.Equal(10, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Emitted_particles_of_a_stopped_system_still_age_and_die()
    {
        using var host = new HeadlessHost(1f / 50f);
        var ps = MakeSystem(p => { p.playOnAwake = false; p.startLifetime = 0.1f; });
        ps.Emit(3);
        // Three steps are 0.06 s and six are 0.12 s, on either side of the 0.1 s lifetime. The
        // check avoids the fifth step, which lands on the limit and would hang on rounding.
        host.Run(3);
        Assert.Equal(3, ps.particleCount);
        host.Run(3);
        Assert.Equal(0, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_move_with_their_object_and_world_particles_stay(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        // A point shape and zero speed leave the object's own movement as the only thing that can
        // change the position.
        var ps = MakeSystem(p => { p.playOnAwake = false; p.simulationSpace = space; p.shape = ParticleShape.Point; p.startSpeed = 0f; p.startLifetime = 5f; });
        ps.Emit(1);
        // The object moves after the particle was emitted. The vertices read below are in world
        // space, so a local particle shows the object's x of 10 and a world particle keeps 0.
        ps.transform.position = new Vector3(10, 0, 0);
        host.Step();
        Span<ParticleVertex> one = stackalloc ParticleVertex[1];
        Assert.Equal(1, ps.GetParticles(one));
        Assert.Equal(expectedX, one[0].position.X, 4);
    }

    [Fact]
    public void Gravity_pulls_and_size_and_colour_follow_lifetime()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = MakeSystem(p =>
        {
            p.playOnAwake = false; p.shape = ParticleShape.Point; p.startSpeed = 0f; p.startLifetime = 1f;
            p.gravityModifier = 1f; p.startSize = 2f; p.sizeOverLifetimeEnd = 0f;
            p.colorOverLifetimeEnd = new Color(1, 1, 1, 0);
        });
        ps.Emit(1);
        host.Run(5); // half its life
        Span<ParticleVertex> one = stackalloc ParticleVertex[1];
        ps.GetParticles(one);
        // Only a loose bound, as the exact fall depends on how the steps add up.
        Assert.True(one[0].position.Y < -0.5f, one[0].position.ToString());
        // At half its life the particle is halfway from size 2 to 0 and from alpha 1 to 0.
        Assert.Equal(1f, one[0].size, 3);
        Assert.Equal(0.5f, one[0].color.a, 3);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    public void Shapes_start_particles_inside_their_radius(ParticleShape shape)
    {
        // The fixed seed makes the random positions repeat from run to run.
        using var host = new HeadlessHost(1f / 60f, seed: 7);
        var ps = MakeSystem(p => { p.playOnAwake = false; p.shape = shape; p.shapeRadius = 2f; p.shapeAngle = 30f; p.startSpeed = 0f; });
        ps.Emit(200);
        var all = new ParticleVertex[200];
        // Read before any step, so these are the starting positions themselves.
        ps.GetParticles(all);
        Assert.All(all, v => Assert.True(v.position.Length() <= 2.0001f));
        // A cone starts its particles on a flat disc across its axis, so z stays 0.
        if (shape == ParticleShape.Cone) Assert.All(all, v => Assert.Equal(0f, v.position.Z, 4));
        // Not all piled up in one spot.
        Assert.True(all.Select(v => v.position.X).Max() - all.Select(v => v.position.X).Min() > 1f);
    }

    [Fact]
    public void Cone_particles_fly_forward_within_the_angle()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 3);
        // With radius 0 all particles start at the origin, so after one step each position points
        // along its direction of flight. A speed of 60 for 1/60 s gives the one unit.
        var ps = MakeSystem(p => { p.playOnAwake = false; p.shape = ParticleShape.Cone; p.shapeRadius = 0f; p.shapeAngle = 20f; p.startSpeed = 60f; });
        ps.Emit(100);
        host.Step(); // each moves one unit
        var all = new ParticleVertex[100];
        ps.GetParticles(all);
        Assert.All(all, v => Assert.True(Mathf.Angle(Vector3.UnitZ, v.position) <= 20.01f, v.position.ToString()));
    }

    [Fact]
    public void Simulation_allocates_nothing_in_steady_state()
    {
        using var host = new HeadlessHost(1f / 60f);
        MakeSystem(p => { p.loop = true; p.duration = 1f; p.emissionRate = 200f; p.startLifetime = 0.5f; p.bursts.Add(new ParticleBurst(0.5f, 30)); });
        // Two seconds of warm-up cover two full cycles with their bursts, so buffers can grow
        // before counting starts.
        host.Run(120);
        // This counter covers the current thread only, but it includes everything the host does
        // there in a step, so an allocation outside the particle code fails the test too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
