/*
 * Checks how a ParticleSystem gives birth to particles, ages, moves and draws them. Tests of the
 * simulation call Simulate with chosen steps, so that counts and times can be worked out by hand;
 * the others step the whole world to cover activation, scaled time and drawing. Each test seeds
 * the engine's random generator before it builds a system, because lifetimes, speeds and sizes are
 * drawn from ranges. Dust builds the common setup, and each test changes only what it needs.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Tests.Render3D;

[Collection("World")]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly Scene3DRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The setup runs before AddComponent, since a system with playOnAwake is already playing when
    /// AddComponent returns. Set later, the flag would miss that moment.
    /// </summary>
    private static ParticleSystem Dust(Action<ParticleSystem>? setup = null)
    {
        var o = new SceneObject("daozi");
        o.transform.position = new Vector3(1, 0, 2);
        var ps = new ParticleSystem
        {
            playOnAwake = false, rateOverTime = 20, startLifetime = new FloatRange(0.5f, 1f),
            startSpeed = new FloatRange(1f, 2f), startSize = new FloatRange(0.1f, 0.3f), shape = ParticleShape.Hemisphere,
        };
        setup?.Invoke(ps);
        return o.AddComponent(ps);
    }

    private static List<ParticleState> Run(int seed)
    {
        // Seeding comes before the system is built, so that each run draws its random numbers from
        // the same start.
        EngineRandom.InitState(seed);
        var ps = Dust(p => p.bursts.Add(new ParticleBurst(0f, 5)));
        ps.Play();
        for (var i = 0; i < 30; i++) ps.Simulate(1f / 60f);
        var states = Enumerable.Range(0, ps.particleCount).Select(ps.GetParticle).ToList();
        // Removed at the end, so that one run's system does not live on in the world beside the
        // next.
        SceneObject.Destroy(ps.gameObject);
        return states;
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);

        Assert.Equal(a, b);
        // The seed changes what the particles are like, not how many there are after this half
        // second.
        Assert.Equal(a.Count, c.Count);
        Assert.NotEqual(a, c);
    }

    // Steps of 1/64 s add up exactly, so cycle ends and burst times are hit on the step.
    private const float Tick = 1f / 64f;

    [Fact]
    public void Particles_are_born_at_the_rate_and_bursts_then_age_and_die_within_their_lifetime()
    {
        EngineRandom.InitState(1);
        var ps = Dust(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.startLifetime = new FloatRange(2f, 3f);
            p.bursts.Add(new ParticleBurst(0.5f, 4));
        });
        ps.Play();

        for (var i = 0; i < 32; i++) ps.Simulate(Tick);
        Assert.Equal(10, ps.particleCount); // half a second at 20 per second; the burst is due in the step from 0.5
        ps.Simulate(Tick);
        Assert.Equal(10 + 4, ps.particleCount);
        Assert.All(Enumerable.Range(0, ps.particleCount).Select(ps.GetParticle), p =>
        {
            Assert.InRange(p.lifetime, 2f, 3f);
            // Half a second is the age of the oldest possible particle after 33 ticks, give or
            // take the last tick, and no lifetime here is shorter than 2.
            Assert.InRange(p.age, 0f, 0.5f);
            Assert.True(p.position.Y >= 0f, "a hemisphere emits upwards only");
        });

        // With the 33 ticks before, this makes 72 ticks or 1.125 s, past the one cycle of 1 s. The
        // shortest life is 2 s, so all 20 + 4 are still there.
        for (var i = 0; i < 39; i++) ps.Simulate(Tick);
        Assert.False(ps.isEmitting);
        Assert.Equal(20 + 4, ps.particleCount); // one cycle, then no more
        Assert.True(ps.isPlaying);

        ps.Simulate(1.9f);
        Assert.InRange(ps.particleCount, 1, 23); // the oldest have died, the youngest not yet
        // The time is now 1.125 + 1.9 + 1.2 = 4.225 s. The last birth is at 1 s and the longest
        // life 3 s, so nothing can live past 4 s.
        ps.Simulate(1.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void A_looping_system_fires_its_burst_once_per_cycle_and_respects_its_cap()
    {
        EngineRandom.InitState(2);
        var ps = Dust(p =>
        {
            p.rateOverTime = 0;
            p.duration = 0.5f;
            p.startLifetime = 10f;
            p.bursts.Add(new ParticleBurst(0.25f, 3));
            p.maxParticles = 7;
        });
        ps.Play();

        for (var i = 0; i < 64; i++) ps.Simulate(Tick); // two cycles
        // Bursts of 3 fell at 0.25 and 0.75 s, and with lives of 10 s none has died.
        Assert.Equal(6, ps.particleCount);
        ps.Simulate(0.5f); // a long frame still fires the burst of the cycle it crosses
        // The third burst, at 1.25 s, would make 9, but the cap of 7 lets in only one more. A full
        // system still counts as emitting.
        Assert.Equal(7, ps.particleCount);
        Assert.True(ps.isEmitting);
    }

    [Fact]
    public void Gravity_and_the_life_curves_shape_each_particle()
    {
        EngineRandom.InitState(3);
        var ps = Dust(p =>
        {
            p.rateOverTime = 0;
            p.startLifetime = 1f;
            p.startSpeed = 0f;
            p.startSize = 0.2f;
            p.startColor = new Color32(200, 100, 50);
            p.gravityModifier = 1f;
            p.sizeOverLifetime = new FloatRange(1f, 3f);
            p.colorOverLifetime = new ColorGradient((0f, Color32.White), (1f, Color32.White.WithAlpha(0f)));
        });
        // Emit works without Play, which leaves exactly one particle to follow.
        ps.Emit(1);

        for (var i = 0; i < 32; i++) ps.Simulate(Tick);

        // The particle is now halfway through its life of 1 s. The size factor is midway between 1
        // and 3, so 0.2 × 2 = 0.4, and the alpha is about half of 255. Free fall takes it about
        // 1.23 down, hence the limit of −1.
        var p = ps.GetParticle(0);
        Assert.Equal(-9.81f * 0.5f, p.velocity.Y, 3);
        Assert.True(p.position.Y < -1f, "it fell");
        Assert.Equal(0.4f, p.size, 3);
        // Alpha is set aside here and checked on its own next, with room for rounding.
        Assert.Equal(new Color32(200, 100, 50), p.color with { a = 255 });
        Assert.InRange(p.color.a, 126, 129);
    }

    [Fact]
    public void Stop_ends_emission_and_clear_removes_the_living_particles()
    {
        EngineRandom.InitState(4);
        var ps = Dust();
        ps.Play();
        for (var i = 0; i < 20; i++) ps.Simulate(1f / 60f);
        var n = ps.particleCount;
        Assert.True(n > 0);

        ps.Stop();
        ps.Simulate(1f / 60f);
        Assert.False(ps.isEmitting);
        // With no births the count can only stay or fall as particles reach the end of their
        // lives.
        Assert.True(ps.particleCount <= n);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Hiding_and_showing_the_effect_restarts_it_and_the_frame_moves_it_on_scaled_time()
    {
        EngineRandom.InitState(5);
        var ps = Dust(p => p.playOnAwake = true);
        Assert.True(ps.isPlaying);
        _rig.Step(30);
        Assert.True(ps.particleCount > 0);
        // Thirty frames make half a second, so a frame of the test host lasts 1/60 s.
        Assert.Equal(0.5f, ps.time, 3);

        ps.gameObject.SetActive(false);
        _rig.Step(10); // hidden: nothing moves
        Assert.Equal(0.5f, ps.time, 3);
        ps.gameObject.SetActive(true);

        // Showing it again starts from nothing: no particles, time at zero, emitting. Without the
        // restart the time would still read 0.5.
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(0f, ps.time);
        Assert.True(ps.isEmitting);

        Time.timeScale = 0f;
        _rig.Step(5);
        // The system is emitting, so the empty count shows that no scaled time has reached it.
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_are_drawn_by_the_camera_that_sees_them_and_left_out_by_one_that_does_not()
    {
        EngineRandom.InitState(6);
        var near = Scene3DRig.AddCamera("near");
        var away = Scene3DRig.AddCamera("away", depth: 1);
        // Far off to the side, the second camera has the same layers as the first, so only its
        // view can leave the particles out.
        away.transform.position = new Vector3(500, 0, 10);
        var ps = Dust();
        ps.material!.name = "dust";
        ps.Emit(5);
        _rig.Step();

        Assert.Equal(new[] { "dust" }, _rig.Device.DrawsOf(near));
        Assert.Empty(_rig.Device.DrawsOf(away));
        // Each particle is drawn with 8 triangles, and only the near camera adds to the count.
        Assert.Equal(5 * 8, Scene3D.stats.triangles);

        // Brought over them and turned about its axis, the second camera draws them too.
        away.transform.position = ps.transform.position + new Vector3(0, 0, 10);
        // The camera looks along the z axis, so this turn rolls the view without pointing it
        // elsewhere. The discs must face it all the same.
        away.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        _rig.Step();
        Assert.Equal(new[] { "dust" }, _rig.Device.DrawsOf(away));
        Assert.Equal(2 * 5 * 8, Scene3D.stats.triangles);
    }

    [Fact]
    public void Particles_are_drawn_as_one_batch_of_camera_facing_discs()
    {
        EngineRandom.InitState(6);
        Scene3DRig.AddCamera("cam");
        var ps = Dust();
        ps.material!.name = "dust";
        Assert.True(ps.material.transparent);
        _rig.Step();
        // There is only one camera, so the last recorded frame is its latest.
        Assert.Empty(_rig.Device.Frames[^1].draws); // nothing alive, nothing drawn

        ps.Emit(5);
        _rig.Step();

        // Five particles give one entry, so they went to the device in a single draw call.
        Assert.Equal(new[] { "dust" }, _rig.Device.Frames[^1].draws);
        Assert.Equal(5 * 8, Scene3D.stats.triangles);
    }
}
