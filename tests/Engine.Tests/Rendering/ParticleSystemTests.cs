/*
 * Checks the particle simulation: emission by bursts, by rate and by hand, the play, pause and
 * stop states, movement, colour and the quads built for drawing. Create makes a quiet system and
 * lets each test switch on what it needs. Time then advances either through the fixture, which
 * runs whole engine frames, or through Simulate, which steps one system directly. Tests that use
 * Emit with Simulate turn playOnAwake off, so nothing but their own calls changes the particles.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Starts from no emission rate, a life of ten seconds and a fixed seed, so particles come only
    /// from what setup adds, outlast the short tests and are random in a repeatable way. setup runs
    /// last and may override these values. It runs before the first frame, when the system has not
    /// yet started to play.
    /// </summary>
    private static ParticleSystem Create(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.emissionRate = 0f;
        ps.startLifetime = 10f;
        ps.randomSeed = 5;
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_in_the_first_frame()
    {
        var ps = Create(p => p.bursts.Add(new ParticleBurst(0f, 25)));
        _fixture.Frames(1);
        Assert.Equal(25, ps.ParticleCount);
        // Ten more frames add nothing, so a burst fires once when its time is reached and not in
        // each later frame.
        _fixture.Frames(10);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_and_repeats_within_a_cycle_follow_the_interval()
    {
        var ps = Create(p =>
        {
            p.duration = 0.5f;
            p.loop = true;
            p.bursts.Add(new ParticleBurst(0f, 10));
            p.bursts.Add(new ParticleBurst(0.1f, 1, cycles: 3, interval: 0.1f));
        });
        // The end lies midway between the repeats at 1.1 and 1.2 s, so a frame more or less does
        // not change the count. The ten-second life means no particle has died by then.
        _fixture.Seconds(1.15);
        // Cycles begin at 0, 0.5 and 1.0 s; of the third cycle's repeats (0.1, 0.2, 0.3 s in) only the first has come.
        Assert.Equal(10 + 3 + 10 + 3 + 10 + 1, ps.ParticleCount);
    }

    [Fact]
    public void Emission_rate_emits_that_many_per_second()
    {
        var ps = Create(p => p.emissionRate = 50f);
        _fixture.Seconds(2.0);
        // 50 per second for 2 seconds is 100; the margin of one allows for where the frame steps
        // fall.
        Assert.InRange(ps.ParticleCount, 99, 101);
    }

    /// <summary>
    /// The expected value is the result of one Emit, while the check follows two. With 30 and a
    /// maximum of 100 that is 60; with a maximum of 20 the second call adds nothing.
    /// </summary>
    [Theory]
    [InlineData(30, 100, 30)]
    [InlineData(30, 20, 20)]
    [InlineData(0, 20, 0)]
    public void Emit_adds_particles_up_to_the_maximum(int emit, int max, int expected)
    {
        var ps = Create(p =>
        {
            p.playOnAwake = false;
            p.maxParticles = max;
        });
        ps.Emit(emit);
        ps.Emit(emit);
        Assert.Equal(Math.Min(expected * 2, max), ps.ParticleCount);
        // Emit works on a system that is not playing and does not start it.
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_die()
    {
        var ps = Create(p =>
        {
            p.emissionRate = 100f;
            p.startLifetime = 0.5f;
        });
        // About 30 particles exist after 0.3 s, none older than their life of 0.5 s, so the check
        // for more than 20 has room to spare.
        _fixture.Seconds(0.3);
        ps.Stop();
        var alive = ps.ParticleCount;
        Assert.True(alive > 20);
        // Playing ends at the moment of Stop, while IsAlive stays true as long as particles
        // remain.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);

        _fixture.Seconds(0.1);
        Assert.InRange(ps.ParticleCount, 1, alive);
        // By now 0.6 s have passed since Stop, longer than the 0.5 s life of even the youngest
        // particle.
        _fixture.Seconds(0.5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    /// <summary>
    /// Clear is the counterpart of Stop: it removes the particles but leaves the system playing, so
    /// new ones follow.
    /// </summary>
    [Fact]
    public void Clear_empties_at_once_while_emission_goes_on()
    {
        var ps = Create(p => p.emissionRate = 100f);
        _fixture.Seconds(0.5);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        _fixture.Seconds(0.2);
        Assert.True(ps.ParticleCount > 0);
    }

    /// <summary>
    /// No particle reaches its ten seconds here, so the count changes only through emission, and
    /// the first entry is the same particle throughout.
    /// </summary>
    [Fact]
    public void Pause_freezes_particles_and_emission_until_played_again()
    {
        var ps = Create(p =>
        {
            p.emissionRate = 60f;
            p.startSpeed = 3f;
        });
        _fixture.Seconds(0.5);
        ps.Pause();
        var count = ps.ParticleCount;
        var first = ps.Particles[0];
        _fixture.Seconds(1.0);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsPaused);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(first.Position, ps.Particles[0].Position);
        Assert.Equal(first.Age, ps.Particles[0].Age);

        ps.Play();
        Assert.True(ps.IsPlaying);
        _fixture.Seconds(0.5);
        Assert.True(ps.ParticleCount > count);
        // Resumed, not restarted: the cycle time went on from where it stopped.
        Assert.True(ps.Particles[0].Age > first.Age);
    }

    /// <summary>
    /// Here the system itself is not paused. Frames go on running, but scaled time stands still, so
    /// neither movement nor emission advances.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_the_simulation()
    {
        var ps = Create(p =>
        {
            p.emissionRate = 60f;
            p.startSpeed = 3f;
        });
        _fixture.Seconds(0.5);
        Time.TimeScale = 0f;
        var count = ps.ParticleCount;
        var first = ps.Particles[0];
        _fixture.Frames(60);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(first.Position, ps.Particles[0].Position);
        Time.TimeScale = 1f;
        _fixture.Frames(10);
        Assert.True(ps.ParticleCount > count);
    }

    [Fact]
    public void A_non_looping_system_stops_playing_once_its_cycle_and_particles_are_over()
    {
        var ps = Create(p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.startLifetime = 0.3f;
            p.bursts.Add(new ParticleBurst(0f, 5));
            p.bursts.Add(new ParticleBurst(0.4f, 5));
        });
        // At 0.45 s the first burst has died, at 0.3 s, and the second has come, at 0.4 s, so
        // there are 5 particles and not 10.
        _fixture.Seconds(0.45);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // At 0.65 s the cycle of 0.5 s is over but the second burst lives until 0.7 s. Emission
        // has ended while the system still counts as playing.
        _fixture.Seconds(0.2);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        _fixture.Seconds(0.3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        // Play after a finished run starts a new cycle, so the burst at time 0 fires again.
        ps.Play();
        _fixture.Frames(1);
        Assert.Equal(5, ps.ParticleCount);
    }

    /// <summary>
    /// Adding the component does not start it; the first frame reads playOnAwake. The tests here
    /// depend on this when they change settings after AddComponent.
    /// </summary>
    [Fact]
    public void Play_on_awake_waits_for_the_first_frame_so_code_can_configure_the_system()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        _fixture.Frames(5);
        Assert.False(ps.IsPlaying);

        var auto = new GameObject("fx2").AddComponent<ParticleSystem>();
        Assert.False(auto.IsPlaying);
        _fixture.Frames(1);
        Assert.True(auto.IsPlaying);
    }

    /// <summary>
    /// A Point shape and zero speed put each particle exactly on the emitter, so positions can be
    /// compared without tolerance. The emitters then move with no simulation between, and only the
    /// local particle follows.
    /// </summary>
    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_move_with_it()
    {
        var world = Create(p =>
        {
            p.playOnAwake = false;
            p.startSpeed = 0f;
            p.shape = ParticleShape.Point;
            p.simulationSpace = ParticleSimulationSpace.World;
        });
        var local = Create(p =>
        {
            p.playOnAwake = false;
            p.startSpeed = 0f;
            p.shape = ParticleShape.Point;
            p.simulationSpace = ParticleSimulationSpace.Local;
        });
        world.Transform.Position = new Vector3(1, 2, 3);
        local.Transform.Position = new Vector3(1, 2, 3);
        world.Emit(1);
        local.Emit(1);

        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);

        Assert.Equal(new Vector3(1, 2, 3), world.WorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(10, 0, 0), local.WorldPosition(local.Particles[0]));
    }

    [Fact]
    public void Gravity_and_damping_change_the_velocity_over_time()
    {
        var ps = Create(p =>
        {
            p.playOnAwake = false;
            p.startSpeed = 0f;
            p.shape = ParticleShape.Point;
            p.gravity = new Vector3(0, -10f, 0);
        });
        ps.Emit(1);
        ps.Simulate(0.5f);
        // Gravity of -10 for 0.5 s gives -5.
        Assert.Equal(-5f, ps.Particles[0].Velocity.Y, 4);

        // Gravity is removed so that only damping acts. The velocity decays exponentially: 2 times
        // 0.5 s gives a factor of exp(-1), about 0.37, and so about -1.84.
        ps.damping = 2f;
        ps.gravity = Vector3.Zero;
        ps.Simulate(0.5f);
        Assert.Equal(-5f * MathF.Exp(-1f), ps.Particles[0].Velocity.Y, 4);
    }

    [Fact]
    public void Start_colour_set_by_the_game_colours_new_particles_and_fades_over_life()
    {
        var ps = Create(p =>
        {
            p.playOnAwake = false;
            p.startLifetime = 1f;
            p.colorOverLifetime = ColorGradient.FadeOut();
        });
        // The start colour is taken when a particle is emitted, so the change below reaches the
        // second particle and leaves the first one white.
        ps.Emit(1);
        ps.startColor = new Color(1f, 0.2f, 0.6f, 0.8f);
        ps.Emit(1);
        ps.Simulate(0.5f);

        Assert.Equal(Color.White, ps.Particles[0].StartColor);
        Assert.Equal(new Color(1f, 0.2f, 0.6f, 0.8f), ps.Particles[1].StartColor);
        var now = ps.CurrentColor(ps.Particles[1]);
        // Half of the one-second life has passed, so the fade is 0.5 and alpha is 0.8 × 0.5 = 0.4.
        // Green stays at 0.2, so the fade works on alpha only.
        Assert.Equal(0.4f, now.A, 3);
        Assert.Equal(0.2f, now.G, 3);
    }

    [Fact]
    public void Colour_per_burst_gives_a_whole_burst_one_of_the_choices()
    {
        var ps = Create(p =>
        {
            p.playOnAwake = false;
            p.startColorChoices = [new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)];
            p.colorPerBurst = true;
        });
        // One Emit call counts as one burst. Clearing first makes the first particle belong to the
        // new burst, and six rounds leave little chance that colours picked per particle would
        // match by luck.
        for (var burst = 0; burst < 6; burst++)
        {
            ps.Clear();
            ps.Emit(12);
            var first = ps.Particles[0].StartColor;
            Assert.Contains(first, ps.startColorChoices);
            foreach (var p in ps.Particles) Assert.Equal(first, p.StartColor);
        }
    }

    [Fact]
    public void Presets_make_systems_that_run_on_the_headless_host()
    {
        var fireworks = ParticlePresets.Fireworks(new GameObject("fw").AddComponent<ParticleSystem>());
        var preset = new ParticlePreset { Duration = 0.6f, Bursts = [new ParticleBurst(0f, 48)], StartLifetime = new ValueRange(0.35f, 0.7f) };
        var collect = preset.ApplyTo(new GameObject("c").AddComponent<ParticleSystem>());
        var other = preset.ApplyTo(new GameObject("o").AddComponent<ParticleSystem>());
        // A system's bursts are its own to change.
        Assert.NotSame(collect.bursts[0], other.bursts[0]);
        _fixture.Frames(2);
        // The fireworks preset does not play by itself; two frames pass and nothing is emitted
        // until Play is called.
        Assert.Equal(0, fireworks.ParticleCount);

        fireworks.Play();
        collect.Play();
        _fixture.Frames(1);
        Assert.Equal(110, fireworks.ParticleCount);
        Assert.True(collect.ParticleCount > 0);
        var y = fireworks.Particles[0].Velocity.Y;
        // Six seconds outlast both effects. In the preset defined here a particle lives at most
        // 0.7 s after a cycle of 0.6 s, so it is over by about 1.3 s.
        _fixture.Seconds(6);
        Assert.Equal(0, fireworks.ParticleCount);
        Assert.Equal(0, collect.ParticleCount);
        Assert.False(fireworks.IsPlaying);
        Assert.False(collect.IsPlaying);
    }

    [Fact]
    public void Quads_face_the_camera_and_skip_invisible_particles()
    {
        var ps = Create(p =>
        {
            p.playOnAwake = false;
            p.startSpeed = 0f;
            p.startSize = 2f;
            p.shape = ParticleShape.Point;
        });
        ps.Emit(3);
        // BuildQuads takes the camera position and the two axes that the quads are spread along,
        // and returns how many were built.
        Assert.Equal(3, ps.BuildQuads(new Vector3(0, 0, -10), Vector3.UnitX, Vector3.UnitY));
        // The curve is 0 from start to end. No simulation step follows, so the size is worked out
        // while building, and particles of size 0 get no quad.
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        Assert.Equal(0, ps.BuildQuads(new Vector3(0, 0, -10), Vector3.UnitX, Vector3.UnitY));
    }
}
