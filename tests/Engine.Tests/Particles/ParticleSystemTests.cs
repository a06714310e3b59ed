/*
 * Runs particle systems in small scenes and checks emission, lifetimes, simulation space, stop
 * actions, seeding and the list of live particles. NewEmitter builds a quiet system, and a test's
 * setup callback switches on just what it needs. Time moves only through scene.Step, which counts
 * frames of 1/60 s, so the frame counts are chosen to land clearly before or after an event.
 * Results are then read from ParticleCount, Alive, IsPlaying and IsAlive.
 */
using System.Numerics;
using Huedasher.Testing;

namespace Huedasher.Engine.Tests;

public class ParticleSystemTests
{
    /// <summary>A still emitter: no steady emission, particles that neither move nor fade unless a test says so.</summary>
    private static ParticleSystem NewEmitter(Scene scene, Action<ParticleSystem>? setup = null)
    {
        var go = scene.CreateObject("Effect");
        // The object stays inactive until the setup has run, so the system starts with its final
        // bursts, delay and shape. No test calls a play method: activation is enough to start it.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        // Ten seconds outlasts the runs that keep this default, the longest being 90 frames, so
        // there a falling count cannot come from particles ageing out.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
        // Runs after the defaults above, so whatever the test sets wins.
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Burst_of_n_shows_n_particles_in_the_frame_it_fires()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p => p.AddBurst(0f, 25));
        scene.Step();
        Assert.Equal(25, ps.ParticleCount);
        // The counter and the readable list must agree, as other tests use them interchangeably.
        Assert.Equal(25, ps.Alive.Length);
        scene.Step(10);
        Assert.Equal(25, ps.ParticleCount); // a burst fires once per cycle
    }

    [Fact]
    public void All_particles_die_by_the_longest_lifetime_and_the_system_goes_idle()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p =>
        {
            p.AddBurst(0f, 40);
            p.Duration = 0.1f;
            p.StartLifetimeMin = 0.3f;
            p.StartLifetimeMax = 0.6f;
        });
        // 27 frames are 0.45 s, halfway between the shortest life of 0.3 s and the longest of 0.6
        // s, so with 40 random lifetimes some have ended and some have not.
        scene.Step(27);
        Assert.InRange(ps.ParticleCount, 1, 39); // shorter lives have ended, longer ones not yet
        // IsPlaying ends with the 0.1 s emission period, while IsAlive holds until the last
        // particle is gone.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // 40 frames in total are 0.67 s, past the longest life even for particles born in the
        // first frame.
        scene.Step(13);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Theory]
    [InlineData(10f, 60)]
    [InlineData(30f, 90)]
    [InlineData(200f, 30)]
    public void Steady_rate_emits_rate_times_time(float rate, int frames)
    {
        var scene = TestScenes.NewScene();
        // Looping matters for the 90-frame case, which outlasts the one-second duration. The pool
        // limit lies far above the largest expected count of 100, so neither the end of emission
        // nor the cap distorts the result.
        var ps = NewEmitter(scene, p => { p.EmissionRate = rate; p.Looping = true; p.MaxParticles = 1000; });
        scene.Step(frames);
        float expected = rate * frames / 60f;
        // Whole particles come out of a fractional rate, so the count may sit about one off: 30
        // per second over 90 frames should give 45, and 44 to 46 pass.
        Assert.InRange(ps.ParticleCount, expected - 1.5f, expected + 1.5f);
    }

    [Fact]
    public void Pool_never_exceeds_max_particles()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p => { p.MaxParticles = 10; p.AddBurst(0f, 50); p.EmissionRate = 100f; p.Looping = true; });
        scene.Step();
        Assert.Equal(10, ps.ParticleCount);
        // A direct Emit call must respect the cap as well. The ten particles live for ten seconds,
        // so no slot comes free during the next half second.
        ps.Emit(5);
        scene.Step(30);
        Assert.Equal(10, ps.Alive.Length);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_while_local_ones_follow_the_emitter(ParticleSimulationSpace space, float expectedX)
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p => { p.SimulationSpace = space; p.Shape = ParticleShape.Point; p.AddBurst(0f, 3); });
        scene.Step();
        // The emitter moves only after the birth frame. Point shape and zero speed put the
        // particles at its old origin, so any X other than 0 comes from following the emitter.
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        scene.Step();
        foreach (var particle in ps.Alive) Assert.Equal(expectedX, particle.Position.X, 3);
    }

    [Fact]
    public void Local_particles_report_world_positions_under_a_rotated_parent()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p =>
        {
            p.Shape = ParticleShape.Cone;
            // With no spread and no radius the cone becomes a single line along the emitter's +Z,
            // which makes the flight path predictable.
            p.Angle = 0f;
            p.Radius = 0f;
            p.StartSpeedMin = p.StartSpeedMax = 6f;
            p.AddBurst(0f, 1);
        });
        ps.Transform.Position = new Vector3(0f, 1f, 0f);
        ps.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // +Z turns onto +X
        scene.Step(31); // born in the first frame, then half a second of flight
        var p0 = ps.Alive[0];
        // 6 units per second for 0.5 s is 3 units, along world X because of the yaw; Y keeps the
        // emitter's height of 1.
        Assert.Equal(3f, p0.Position.X, 2);
        Assert.Equal(1f, p0.Position.Y, 3);
        Assert.Equal(0f, p0.Position.Z, 2);
        // Velocity is reported in world axes too, so the speed shows up on X and not on the
        // emitter's own Z.
        Assert.Equal(6f, p0.Velocity.X, 2);
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Disable)]
    public void Stop_action_runs_once_the_last_particle_has_died(ParticleStopAction action)
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p =>
        {
            p.StopAction = action;
            p.Duration = 0.2f;
            p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
            p.AddBurst(0f, 5);
        });
        // Taken before stepping, so the object can still be asked about its state once it has been
        // destroyed.
        var go = ps.GameObject;
        // 20 frames are 0.33 s, after the 0.2 s of emission but before the 0.5 s lifetime ends.
        // The 15 frames further down bring it to 0.58 s, when the last particle has died.
        scene.Step(20); // emission over, particles still alive
        Assert.False(ps.IsPlaying);
        Assert.False(go.IsDestroyed);
        Assert.True(go.ActiveSelf);
        scene.Step(15);
        if (action == ParticleStopAction.Destroy) Assert.True(go.IsDestroyed);
        else { Assert.False(go.IsDestroyed); Assert.False(go.ActiveSelf); }
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        // Builds a new scene per call, so the seed alone separates two runs. The sphere shape and
        // the speed range make both direction and speed depend on random numbers.
        static Vector3[] Run(int seed)
        {
            var scene = TestScenes.NewScene(seed);
            var ps = NewEmitter(scene, p =>
            {
                p.Shape = ParticleShape.Sphere;
                p.StartSpeedMin = 1f;
                p.StartSpeedMax = 3f;
                p.EmissionRate = 40f;
                p.AddBurst(0f, 10);
            });
            scene.Step(20);
            var result = new Vector3[ps.ParticleCount];
            for (int i = 0; i < result.Length; i++) result[i] = ps.Alive[i].Position;
            return result;
        }

        // The arrays are compared element by element without a tolerance, so equal seeds must give
        // exactly equal positions.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Start_delay_holds_emission_back()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p => { p.StartDelay = 0.5f; p.AddBurst(0f, 4); });
        // 25 frames are 0.42 s, short of the 0.5 s delay, and the later 10 bring it to 0.58 s. The
        // system counts as playing while it waits.
        scene.Step(25);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        scene.Step(10);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Looping_system_repeats_its_bursts_every_cycle()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p => { p.Looping = true; p.Duration = 0.5f; p.AddBurst(0f, 3); p.AddBurst(0.25f, 1); });
        scene.Step(50); // cycles start at 0 and 0.5 s
        // Bursts fall at 0, 0.25, 0.5 and 0.75 s, giving 3 + 1 + 3 + 1 = 8. The run ends at 0.83
        // s, before the next burst at 1 s.
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_life_and_gravity_pulls_down()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p =>
        {
            p.StartLifetimeMin = p.StartLifetimeMax = 1f;
            p.StartColor = new Color(1f, 0f, 0f, 1f);
            p.EndColor = new Color(0f, 0f, 1f, 0f);
            p.StartSizeMin = p.StartSizeMax = 2f;
            p.SizeOverLifeEnd = 0f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.AddBurst(0f, 1);
        });
        scene.Step(31); // born in the first frame, then 30 frames = half its life
        var q = ps.Alive[0];
        Assert.Equal(0.5f, q.Color.R, 2);
        Assert.Equal(0.5f, q.Color.B, 2);
        Assert.Equal(0.5f, q.Color.A, 2);
        Assert.Equal(1f, q.Size, 2);
        // With gravity near 9.81, half a second of falling covers about 1.2 units, so the limit of
        // -1 leaves a little room for the integration method.
        Assert.True(q.Position.Y < -1f);
    }

    [Fact]
    public void Stop_keeps_live_particles_unless_asked_to_clear()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p => { p.Looping = true; p.EmissionRate = 60f; });
        scene.Step(10);
        ps.Stop();
        // Read after Stop, so the comparison below shows that ten more frames neither add nor
        // remove a particle.
        int count = ps.ParticleCount;
        scene.Step(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(count, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Simulating_allocates_nothing_once_warm()
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p =>
        {
            p.Looping = true;
            p.EmissionRate = 120f;
            p.EmissionRateOverDistance = 4f;
            p.StartLifetimeMin = 0.2f;
            p.StartLifetimeMax = 0.8f;
            p.StartSpeedMax = 3f;
            p.GravityModifier = 0.5f;
            p.Drag = 0.3f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.AddBurst(0.5f, 20);
        });
        // One second of warm-up is longer than the longest life of 0.8 s, so births and deaths
        // have both happened and the population has settled before measuring.
        scene.Step(60);
        // The emitter keeps moving on where a measurement is taken again, never jumping back.
        int step = 0;
        long allocated = Allocations.During(() =>
        {
            for (int i = 0; i < 100; i++, step++)
            {
                // Moving 0.1 units per frame also drives the emission over distance, about 0.4
                // extra particles a frame, so that path is measured as well.
                ps.Transform.Position = new Vector3(0f, 0f, step * 0.1f);
                scene.Step();
            }
        });
        Assert.Equal(0, allocated);
        // An empty system would pass the allocation check without doing any work.
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void The_draw_list_shows_the_pose_and_colours_the_frame_ended_with_whenever_it_is_read()
    {
        // The list is written when read; moving the emitter or changing a colour afterwards must not show.
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p =>
        {
            p.SimulationSpace = ParticleSimulationSpace.Local;
            p.Shape = ParticleShape.Point;
            p.StartColor = Color.White;
            p.EndColor = Color.Black;
            p.AddBurst(0f, 2);
        });
        scene.Step(30);
        // Copied out at once, so these values stay as they were while the scene moves on.
        var eager = ps.Alive.ToArray();
        scene.Step();
        var frameEnd = ps.Transform.Position;
        ps.Transform.Position += new Vector3(5f, 0f, 0f);
        ps.StartColor = new Color(1f, 0f, 0f);
        var late = ps.Alive.ToArray();
        Assert.Equal(frameEnd, late[0].Position);
        Assert.True(late[0].Age > eager[0].Age);
        // After about half a second of a ten-second life the colour is near 0.95 grey. Had the new
        // red start colour been picked up, green would be 0.
        Assert.True(late[0].Color.R < 1f && late[0].Color.G < 1f && late[0].Color.G > 0f, "white towards black, not red");
        // Emitting between frames keeps the earlier particles where the frame left them.
        ps.Emit(1);
        Assert.Equal(frameEnd, ps.Alive[0].Position);
        // Index 2 is the particle just emitted, behind the two from the burst; it is born at the
        // emitter's new place.
        Assert.Equal(frameEnd + new Vector3(5f, 0f, 0f), ps.Alive[2].Position);
    }

    [Theory]
    [InlineData(0.3f, 6f)]
    [InlineData(1.5f, 2f)]
    public void A_ring_is_born_on_its_circle_and_flies_straight_out_from_the_middle(float radius, float speed)
    {
        var scene = TestScenes.NewScene();
        var ps = NewEmitter(scene, p =>
        {
            p.Shape = ParticleShape.Ring;
            p.Radius = radius;
            p.StartSpeedMin = p.StartSpeedMax = speed;
            p.AddBurst(0f, 40);
        });
        ps.Transform.Position = new Vector3(2f, 1f, 3f);
        scene.Step();
        var born = ps.Alive.ToArray();
        Assert.Equal(40, born.Length);
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in born)
        {
            var off = p.Position - ps.Transform.Position;
            // On the circle in the emitter's XY plane, moving outward along it.
            Assert.Equal(0f, off.Z, 3);
            // A newborn may already have flown for up to one frame: at speed 6 that is 0.1, so a
            // radius of 0.3 may read up to 0.4, plus 0.02 of slack.
            Assert.InRange(new Vector2(off.X, off.Y).Length(), radius - 0.02f, radius + speed / 60f + 0.02f);
            // A dot product of unit vectors above 0.999 allows less than about 2.6 degrees between
            // flight direction and offset.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.Normalize(off)) > 0.999f);
            Assert.Equal(speed, p.Velocity.Length(), 3);
            minX = MathF.Min(minX, off.X);
            maxX = MathF.Max(maxX, off.X);
        }
        // All round the circle, not a clump.
        Assert.True(minX < -radius * 0.8f && maxX > radius * 0.8f, $"x from {minX} to {maxX}");
    }
}
