/*
 * Checks emission, motion, limits and lifecycle of particle systems by stepping a headless session
 * frame by frame, sixty frames to the second. Each test opens its session first and then builds an
 * emitter through a shared factory whose defaults emit nothing, so what appears comes from the
 * settings the test adds. Counts are read from the system itself, and single particles through its
 * live span. Frame counts such as 31 or 61 go one past a round time, so the event due at that time
 * has surely happened.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// Settings are applied inside the AddComponent callback, before the system first plays. That
    /// is why a burst at time 0 is already counted when this returns, without a step.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem>? init = null, Transform? parent = null)
    {
        var go = GameObject.CreateUI("Emitter", parent);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.StartLifetime = 1f; p.StartSpeed = 0f; p.RateOverTime = 0f; p.Duration = 1f;
            // A fixed seed makes the random draws repeat from run to run.
            p.SetRandomSeed(7);
            // Runs last, so a test can override any of the defaults above.
            init?.Invoke(p);
        });
    }

    [Fact]
    public void Rate_emits_over_time_and_particles_die_after_their_lifetime_once_stopped()
    {
        using var s = new HeadlessSession();
        var ps = Emitter(p => { p.RateOverTime = 30; p.StartLifetime = 0.5f; });
        Assert.True(ps.IsPlaying);
        s.Step(20); // a third of a second: 10 particles, none old enough to die
        // 30 per second over 20/60 s gives 10; the lower bound leaves room for rounding in the
        // summed frame times.
        Assert.InRange(ps.ParticleCount, 9, 10);
        s.Step(40); // a second in: steady state of rate x lifetime
        // 30 per second times 0.5 s of life is 15 alive at once, give or take the one at the edge.
        Assert.InRange(ps.ParticleCount, 14, 16);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        // 31 frames outlast the half-second lifetime (30 frames), so even a particle born just
        // before the stop is gone.
        s.Step(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_every_cycle_of_a_looping_system()
    {
        using var s = new HeadlessSession();
        // With a lifetime of 10 s nothing dies here, so the count is a running total: 5 at the
        // start, 7 after the burst at 0.5 s, 12 once the second cycle repeats the first burst.
        var ps = Emitter(p => { p.StartLifetime = 10f; p.Bursts.Add(new ParticleBurst(0, 5)); p.Bursts.Add(new ParticleBurst(0.5f, 2)); });
        Assert.Equal(5, ps.ParticleCount);
        s.Step(31);
        Assert.Equal(7, ps.ParticleCount);
        s.Step(30); // past 1 s: the cycle starts over
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_its_duration()
    {
        using var s = new HeadlessSession();
        var ps = Emitter(p => { p.Looping = false; p.RateOverTime = 60; p.StartLifetime = 0.25f; });
        s.Step(61);
        Assert.False(ps.IsEmitting);
        // 16 frames are about 0.27 s, longer than the 0.25 s lifetime; the system then ends by
        // itself, with no call to Stop.
        s.Step(16);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Velocity_over_lifetime_and_gravity_move_particles()
    {
        using var s = new HeadlessSession();
        // The 10 s duration keeps the looping burst from firing again during the step, so Live[0]
        // is the only particle.
        var drift = Emitter(p => { p.StartLifetime = 5f; p.VelocityOverLifetimeY = -120; p.Bursts.Add(new ParticleBurst(0, 1)); p.Duration = 10; });
        var fall = Emitter(p => { p.StartLifetime = 5f; p.GravityModifier = 0.1f; p.Bursts.Add(new ParticleBurst(0, 1)); p.Duration = 10; });
        s.Step(60);
        Assert.Equal(-120f, drift.Live[0].Position.Y, 1);
        Assert.Equal(0f, drift.Live[0].Velocity.Y); // added, not accumulated
        // about half of g t^2 with g = 98.1 units/s^2
        Assert.InRange(fall.Live[0].Position.Y, -51f, -47f);
    }

    [Fact]
    public void Start_values_and_the_box_shape_bound_every_particle()
    {
        using var s = new HeadlessSession();
        var ps = Emitter(p =>
        {
            // The box is centred on the emitter, so a width of 200 gives x from -100 to 100. Start
            // speed is 0 and no frame is stepped, which leaves the particles at their birth
            // positions.
            p.Shape = ParticleShapeType.Box; p.ShapeScale = new Vector3(200, 10, 1);
            p.StartSize = new MinMaxValue(4, 8); p.StartLifetime = new MinMaxValue(2, 3);
            p.Bursts.Add(new ParticleBurst(0, 200));
        });
        Assert.Equal(200, ps.ParticleCount);
        foreach (var p in ps.Live)
        {
            Assert.InRange(p.Position.X, -100f, 100f);
            Assert.InRange(p.Position.Y, -5f, 5f);
            Assert.InRange(p.Size, 4f, 8f);
            Assert.InRange(p.Lifetime, 2f, 3f);
        }
        // The range checks would also pass if every particle were born at the centre; these two
        // show that the box is really filled.
        Assert.Contains(ps.Live.ToArray(), p => p.Position.X > 50);
        Assert.Contains(ps.Live.ToArray(), p => p.Position.X < -50);
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        using var s = new HeadlessSession();
        var ps = Emitter(p => { p.MaxParticles = 25; p.StartLifetime = 10; p.Bursts.Add(new ParticleBurst(0, 100)); });
        Assert.Equal(25, ps.ParticleCount);
        ps.Emit(10);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it()
    {
        using var s = new HeadlessSession();
        var world = Emitter(p => { p.SimulationSpace = ParticleSimulationSpace.World; p.StartLifetime = 5; p.Bursts.Add(new ParticleBurst(0, 1)); });
        var local = Emitter(p => { p.StartLifetime = 5; p.Bursts.Add(new ParticleBurst(0, 1)); });
        // Both bursts have already fired at x = 0, so the move comes after the particles' birth.
        world.RectTransform!.AnchoredPosition = new Vector2(300, 0);
        local.RectTransform!.AnchoredPosition = new Vector2(300, 0);
        s.Step();
        Assert.Equal(0f, world.Live[0].Position.X);
        Assert.Equal(0f, local.Live[0].Position.X); // relative to the emitter, which moved
    }

    [Fact]
    public void Stopping_with_clear_deactivation_and_play_on_awake()
    {
        using var s = new HeadlessSession();
        var ps = Emitter(p => { p.StartLifetime = 5; p.Bursts.Add(new ParticleBurst(0, 3)); });
        ps.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Playing after a clearing stop begins the cycle anew, so the burst at time 0 fires again.
        ps.Play();
        Assert.Equal(3, ps.ParticleCount);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true); // plays on awake again
        Assert.Equal(3, ps.ParticleCount);
        // A restart here would fire the burst again and change the count.
        ps.Play(); // already playing: goes on as it is
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_systems_below_unless_told_not_to()
    {
        using var s = new HeadlessSession();
        // This system has no rate and no bursts, so whatever is alive under it later can only
        // belong to the child.
        var top = Emitter(p => p.PlayOnAwake = false);
        var child = Emitter(p => { p.PlayOnAwake = false; p.RateOverTime = 60; }, top.Transform);
        top.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        top.Play();
        Assert.True(child.IsEmitting);
        s.Step(10);
        top.Stop();
        Assert.False(child.IsEmitting);
        Assert.True(top.IsAlive()); // the child's particles live on
        Assert.False(top.IsAlive(withChildren: false));
    }

    [Fact]
    public void A_prewarmed_system_starts_full()
    {
        using var s = new HeadlessSession();
        var ps = Emitter(p => { p.Prewarm = true; p.RateOverTime = 20; p.StartLifetime = 2; p.Duration = 3; });
        // 20 per second times 2 s of life is 40, reached before a single frame is stepped.
        Assert.InRange(ps.ParticleCount, 38, 41);
        Assert.True(ps.IsEmitting);
    }
}
