/*
 * Tests particle systems: when they emit, how many particles live, where these start and how they
 * change with age. Most tests take a silent one-burst system from the Burst helper, adjust its
 * modules, call Play and then Advance with chosen time spans, which gives exact counts without the
 * host's frames. A few step the host instead, to show that the world drives playing systems too.
 * New particles appear at the end of the Advance that emits them, so they age only from the next
 * one on.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Tests.Rendering;

namespace Ringlet.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own host and world.
    /// </summary>
    private readonly HeadlessHost _host = Stage.NewHost();

    /// <summary>A one-cycle burst effect such as a merge flash, not playing until asked.</summary>
    private static ParticleSystem Burst(string name = "fx", int count = 12, float lifetime = 0.5f, Transform? parent = null)
    {
        var system = new GameObject(name, parent).AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.Looping = false;
        system.Main.Duration = 1f;
        system.Main.StartLifetime = lifetime;
        system.Emission.RateOverTime = 0;
        system.Emission.Bursts = [new ParticleBurst(0f, count)];
        // A fixed seed makes each run draw the same random values.
        system.Random = new RandomSource(7);
        return system;
    }

    [Fact]
    public void A_burst_is_emitted_on_play_and_its_particles_expire_after_their_lifetime()
    {
        var fx = Burst(count: 12, lifetime: 0.5f);
        // With PlayOnAwake off, a passing frame must not emit anything.
        _host.Step();
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        Assert.True(fx.IsPlaying);
        fx.Advance(0.1f);
        Assert.Equal(12, fx.ParticleCount);

        // Born at the end of that frame: 0.45 s old now, 0.55 s after the next.
        fx.Advance(0.45f);
        Assert.Equal(12, fx.ParticleCount);
        Assert.True(fx.IsPlaying);

        fx.Advance(0.1f);
        Assert.Equal(0, fx.ParticleCount);
        // The clock stood at 0.65 s, within the 1 s cycle, so the system still counted as playing
        // with no particles left. This step takes it to 1.65 s, past the end.
        fx.Advance(1f);
        Assert.False(fx.IsPlaying, "a one-cycle system stops once it has emitted everything and its particles died");
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void The_world_advances_playing_systems_each_frame()
    {
        var fx = Burst(count: 5, lifetime: 0.25f);
        fx.Play();
        // No Advance here: the particles can come and expire only through the host's frames.
        _host.Step();
        Assert.Equal(5, fx.ParticleCount);
        _host.Step(3);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_child_effects_only_when_asked()
    {
        // The 5 s lifetime far exceeds the time simulated, so a count can drop only by clearing.
        var parent = Burst("confetti", count: 4, lifetime: 5f);
        var child = Burst("sparks", count: 6, lifetime: 5f, parent: parent.Transform);
        var grandchild = Burst("dust", count: 2, lifetime: 5f, parent: child.Transform);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);

        // The parent already plays at this point, yet the call must still pass down to the child
        // and grandchild.
        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        foreach (var fx in new[] { parent, child, grandchild })
            fx.Advance(0.1f);
        Assert.Equal((4, 6, 2), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));

        // Stopping lets live particles finish; clearing removes them at once.
        parent.Stop();
        Assert.False(child.IsPlaying || grandchild.IsPlaying);
        Assert.Equal(6, child.ParticleCount);
        Assert.True(parent.IsAlive());

        parent.Stop(withChildren: true, clear: true);
        Assert.Equal((0, 0, 0), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Playing_a_system_that_already_plays_does_not_restart_it()
    {
        var fx = Burst(count: 3, lifetime: 5f);
        // Keeps both steps inside one cycle. A restart by the second Play would fire the burst
        // again and give 6 particles, not 3.
        fx.Main.Duration = 2f;
        fx.Play();
        fx.Advance(0.1f);
        fx.Play();
        fx.Advance(0.1f);
        Assert.Equal(3, fx.ParticleCount);

        // Once stopped, playing again starts a new cycle and fires the burst again.
        fx.Stop();
        fx.Play();
        fx.Advance(0.1f);
        // Three particles left from the first run and three from the new burst: stopping did not
        // remove the old ones.
        Assert.Equal(6, fx.ParticleCount);
    }

    [Fact]
    public void Rate_over_time_bursts_each_loop_and_start_delay_are_counted_exactly()
    {
        // No particle expires within the 3 s simulated, so the count equals the total emitted.
        var fx = Burst(count: 5, lifetime: 100f);
        fx.Main.Looping = true;
        fx.Main.Duration = 1f;
        fx.Main.StartDelay = 0.5f;
        fx.Emission.RateOverTime = 10f;
        fx.Play();

        // 0.375 and 0.125 are exact in binary, so the time adds up without rounding: 0.375 + 21 ×
        // 0.125 = 3 s. A step of 0.1 could drift across a burst or the end of the delay.
        fx.Advance(0.375f);
        Assert.Equal(0, fx.ParticleCount);

        // 0.5 s of delay, then 2.5 s of emission: bursts at 0, 1 and 2; 25 at the steady rate.
        for (var i = 0; i < 21; i++)
            fx.Advance(0.125f);
        Assert.Equal(3 * 5 + 25, fx.ParticleCount);
    }

    [Fact]
    public void A_trail_emits_by_distance_moved_and_its_particles_stay_where_they_were_born()
    {
        var trail = Burst("trail", count: 0, lifetime: 10f);
        trail.Main.Looping = true;
        trail.Main.StartSpeed = 0f;
        trail.Main.SimulationSpace = ParticleSimulationSpace.World;
        // Without a shape or a start speed, a particle is born on the path of the transform and
        // stays there. World space keeps it from being carried along as the transform moves.
        trail.Shape.Enabled = false;
        trail.Emission.Bursts = [];
        trail.Emission.RateOverDistance = 5f;
        trail.Play();

        // 2 units at 5 per unit make 10 particles. They are spread along the way 0.2 apart, from
        // 0.2 to 2, and not heaped at the end.
        trail.Transform.Position = new Vector3(2, 0, 0);
        trail.Advance(0.1f);
        Assert.Equal(10, trail.ParticleCount);
        var xs = new List<float>();
        foreach (var p in trail.Particles)
            xs.Add(p.Position.X);
        xs.Sort();
        Assert.Equal(0.2f, xs[0], 3);
        Assert.Equal(2f, xs[^1], 3);

        // The same position again means no distance covered, so time alone must not emit.
        trail.Transform.Position = new Vector3(2, 0, 0);
        trail.Advance(0.1f);
        Assert.Equal(10, trail.ParticleCount);

        // Once stopped, the move of 8 units would be worth 40 particles but must add none, nor
        // shift those already there.
        trail.Stop();
        trail.Transform.Position = new Vector3(10, 0, 0);
        trail.Advance(0.1f);
        Assert.Equal(10, trail.ParticleCount);
        Assert.All(trail.Particles.ToArray(), p => Assert.InRange(p.Position.X, 0.1f, 2.1f));
    }

    [Fact]
    public void Colour_and_size_over_lifetime_fade_and_shrink_the_particles()
    {
        var fx = Burst(count: 1, lifetime: 1f);
        fx.Main.StartColor = new Color(1, 0.5f, 0, 1);
        fx.Main.StartSize = 2f;
        fx.ColorOverLifetime.Enabled = true;
        fx.SizeOverLifetime.Enabled = true;
        fx.Play();
        // Only gives birth to the particle; the next step brings it to 0.5 s, half its life. Alpha
        // has then fallen from 1 to 0.5 and size from 2 to 1, while green keeps its start value of
        // 0.5.
        fx.Advance(0.01f);
        fx.Advance(0.5f);

        var p = fx.Particles[0];
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
        Assert.Equal(1f, p.Size, 3);
    }

    [Fact]
    public void The_pool_caps_live_particles_and_a_warm_system_allocates_nothing_per_frame()
    {
        var fx = Burst(count: 0, lifetime: 0.3f);
        fx.Main.Looping = true;
        fx.Main.MaxParticles = 50;
        fx.Main.GravityModifier = 1f;
        fx.Emission.Bursts = [];
        // About 17 new particles per frame, so the cap of 50 is hit in the third or fourth frame.
        fx.Emission.RateOverTime = 1000f;
        fx.ColorOverLifetime.Enabled = true;
        fx.Play();
        // 20 frames are longer than the 0.3 s lifetime (18 frames), so emission, the cap and
        // expiry have all been through once before allocations are measured.
        for (var i = 0; i < 20; i++)
            fx.Advance(1f / 60f);
        Assert.Equal(50, fx.ParticleCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            // Moves the system as well, so that following the transform is part of what must not
            // allocate.
            fx.Transform.Position = new Vector3(i * 0.01f, 0, 0);
            fx.Advance(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(fx.ParticleCount, 1, 50);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Spray(new RandomSource(42));
        var b = Spray(new RandomSource(42));
        var c = Spray(new RandomSource(43));
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());

        static ParticleSystem Spray(RandomSource random)
        {
            var fx = Burst(count: 20, lifetime: 2f);
            // Replaces the seed set by Burst and has to happen before Play, as the values are
            // drawn during emission.
            fx.Random = random;
            // Ranges make speed and size depend on the random source, so different seeds show up
            // in the particles.
            fx.Main.StartSpeed = new FloatRange(1, 4);
            fx.Main.StartSize = new FloatRange(0.1f, 0.3f);
            fx.Shape.ShapeType = ParticleShapeType.Sphere;
            fx.Play();
            fx.Advance(0.2f);
            return fx;
        }
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Circle)]
    public void Shapes_start_particles_inside_them_and_send_them_the_shapes_way(ParticleShapeType shape)
    {
        var fx = Burst(count: 200, lifetime: 10f);
        fx.Shape.ShapeType = shape;
        fx.Shape.Radius = 0.5f;
        fx.Shape.Angle = 30f;
        fx.Main.StartSpeed = 1f;
        fx.Play();
        fx.Advance(1e-6f); // emits without moving anything

        foreach (var p in fx.Particles)
        {
            var start = p.Position;
            // The extra 0.0001 leaves room for float rounding at the rim.
            Assert.InRange(start.Length(), 0f, 0.5001f);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (shape)
            {
                case ParticleShapeType.Sphere:
                    // A dot product of zero or more means that the velocity does not point back
                    // towards the centre.
                    Assert.True(Vector3.Dot(start, p.Velocity) >= -1e-4f, "a sphere sends particles outwards");
                    break;
                case ParticleShapeType.Cone:
                    // The velocity has length 1, so its Z part is the cosine of the angle to the
                    // +Z axis, which may reach the 30 degrees set above.
                    Assert.InRange(MathF.Acos(p.Velocity.Z) * MathUtil.Rad2Deg, 0f, 30.01f);
                    break;
                case ParticleShapeType.Circle:
                    // A circle lies in the XY plane, so neither start nor direction may have a Z
                    // part.
                    Assert.Equal(0f, p.Velocity.Z, 4);
                    Assert.Equal(0f, start.Z, 4);
                    break;
            }
        }
    }

    [Fact]
    public void A_clone_of_a_template_effect_plays_on_awake_and_the_template_never_emits()
    {
        // Does not use Burst, which would turn PlayOnAwake off; here the default has to start the
        // clone without a call to Play.
        var template = _host.World.CreateTemplate("confetti").AddComponent<ParticleSystem>();
        template.Main.Looping = false;
        template.Main.StartLifetime = 3f;
        template.Emission.Bursts = [new ParticleBurst(0f, 8)];
        template.Emission.RateOverTime = 0f;

        var clone = _host.World.Instantiate(template);
        _host.Step(2);

        Assert.False(template.IsPlaying);
        Assert.Equal(0, template.ParticleCount);
        Assert.True(clone.IsPlaying);
        Assert.Equal(8, clone.ParticleCount);
        // The clone has a settings object of its own, with the values copied, so changing one
        // leaves the other alone.
        Assert.NotSame(template.Main, clone.Main);
        Assert.Equal(3f, clone.Main.StartLifetime.Min);

        clone.GameObject.SetActive(false);
        // Deactivating clears live particles at once, without waiting for a frame, whereas Stop
        // lets them finish.
        Assert.Equal(0, clone.ParticleCount);
    }
}
