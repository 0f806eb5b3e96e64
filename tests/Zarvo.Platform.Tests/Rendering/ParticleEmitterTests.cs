/*
 * Drives particle emitters in a TestHost by stepping frames of a sixtieth of a second, then reads
 * counts, positions and colours back. Tests get an emitter from the Emitter helper, set its
 * properties and start it with Play or Emit; spawning is immediate, so counts and start positions
 * can be read before a frame runs. Equal minimum and maximum values, zero spread or long lifetimes
 * remove randomness where an exact result is needed. Two tests also measure the thread's
 * allocations, so the order of their steps matters.
 */
using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    [Fact]
    public void A_burst_lives_for_its_lifetime_then_the_effect_is_over()
    {
        using var t = new TestHost();
        var fx = Emitter(t);
        fx.BurstCount = 30;
        fx.MinLifetime = 0.2f;
        fx.MaxLifetime = 0.5f;

        fx.Play();
        Assert.Equal(30, fx.ParticleCount);
        t.Frames(6); // 0.1 s: none has reached its lifetime yet
        Assert.Equal(30, fx.ParticleCount);

        t.Frames(30); // 0.6 s in all
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Particles_fly_out_and_fall_with_gravity()
    {
        using var t = new TestHost();
        var fx = Emitter(t);
        fx.Transform.Position = new Vector3(3, 1, 2);
        // No spread and one speed send the particles straight up together, so reading particle 0
        // is enough below.
        fx.SpreadAngle = 0f;
        fx.MinSpeed = fx.MaxSpeed = 4f;
        fx.MinLifetime = fx.MaxLifetime = 5f;
        fx.Gravity = new Vector3(0, -10f, 0);
        fx.Play();
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(new Vector3(3, 1, 2), p.Position));

        t.Frames(12); // rising for a while
        var risen = fx.Particles[0].Position.Y;
        // After 0.2 s the height is about 1 + 4 * 0.2 - 5 * 0.04 = 1.6; the limit of 1.3 leaves
        // room for the error of stepping. At 1.2 s it is near -1.4, with a velocity of about -8.
        Assert.True(risen > 1.3f, $"rose to {risen}");
        t.Frames(60); // one second later it is falling below its start
        Assert.True(fx.Particles[0].Position.Y < risen);
        Assert.True(fx.Particles[0].Velocity.Y < 0);
    }

    /// <summary>
    /// Lifetime is 1, so Age is also the fraction of life spent. Row one is halfway: alpha goes
    /// from 0 to 1 and gives 0.5, while red and size fall from 1 to 0.5. The other rows pin both
    /// ends, where the start or end value must come out unblended.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void Colour_and_size_change_over_life(float startAlpha, float endAlpha, float age, float expectedAlpha)
    {
        using var t = new TestHost();
        var fx = Emitter(t);
        fx.StartColor = new Color(1, 0, 0, startAlpha);
        fx.EndColor = new Color(0, 0, 1, endAlpha);
        fx.StartSize = 1f;
        fx.EndSize = 0f;
        var p = new Particle { Lifetime = 1f, Age = age, SizeFactor = 1f };

        Assert.Equal(expectedAlpha, fx.ColorOf(p).A, 4);
        Assert.Equal(1f - age, fx.ColorOf(p).R, 4);
        Assert.Equal(1f - age, fx.SizeOf(p), 4);
    }

    [Fact]
    public void A_steady_rate_emits_over_the_duration_and_then_stops()
    {
        using var t = new TestHost();
        var fx = Emitter(t);
        // With no burst and no deaths within the test, the count comes from the rate alone: 60 *
        // 0.5 = 30, give or take one for rounding at the frame edges.
        fx.BurstCount = 0;
        fx.RatePerSecond = 60f;
        fx.Duration = 0.5f;
        fx.MinLifetime = fx.MaxLifetime = 10f;

        fx.Play();
        t.Frames(60);

        Assert.False(fx.IsEmitting);
        Assert.InRange(fx.ParticleCount, 29, 31);
        Assert.True(fx.IsAlive);
    }

    [Fact]
    public void The_particle_cap_holds_and_disabling_clears()
    {
        using var t = new TestHost();
        var fx = Emitter(t);
        fx.MaxParticles = 100;
        fx.BurstCount = 80;
        fx.MinLifetime = fx.MaxLifetime = 10f;
        fx.Play();
        // A second Play adds to the living particles and does not restart them: 80 + 80 would be
        // 160, and the cap cuts it to 100. A restart would show 80.
        fx.Play();
        Assert.Equal(100, fx.ParticleCount);

        fx.SceneObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Effects_leave_the_games_random_sequence_alone()
    {
        using var plain = new TestHost();
        using var withFx = new TestHost();
        Emitter(withFx).Play();
        withFx.Frames(5);
        plain.Frames(5);

        // Both engines ran the same frames from the same start, so equal next draws mean the
        // emitter took nothing from Engine.Random.
        Assert.Equal(plain.Engine.Random.NextUInt(), withFx.Engine.Random.NextUInt());
    }

    [Fact]
    public void A_looping_effect_bursts_again_every_duration()
    {
        using var t = new TestHost();
        var fx = Emitter(t);
        fx.Looping = true;
        fx.Duration = 0.25f;
        fx.BurstCount = 5;
        fx.MinLifetime = fx.MaxLifetime = 10f;
        fx.Play();

        t.Frames(61); // just over a second: four more bursts
        // Bursts fall at 0, 0.25, 0.5, 0.75 and 1 s, and 5 * 5 = 25. The lifetime of 10 s keeps
        // the first burst alive to be counted.
        Assert.Equal(25, fx.ParticleCount);
        Assert.True(fx.IsEmitting);
    }

    [Fact]
    public void Particles_start_on_a_ground_disc_across_the_up_direction()
    {
        using var t = new TestHost();
        var fx = Emitter(t);
        fx.Transform.Position = new Vector3(0, 2, 0);
        fx.StartRadius = 1.5f;
        fx.BurstCount = 200;
        fx.Play();

        // No frame has run since Play, so these are the starting positions: the height of the
        // emitter, and at most the radius away from it.
        Assert.All(fx.Particles.ToArray(), p =>
        {
            Assert.Equal(2f, p.Position.Y, 4);
            Assert.InRange(new Vector2(p.Position.X, p.Position.Z).Length(), 0f, 1.5001f);
        });
        // Rules out a disc that collapses to its centre, which the range check above would accept.
        Assert.Contains(fx.Particles.ToArray(), p => new Vector2(p.Position.X, p.Position.Z).Length() > 1f);
    }

    [Fact]
    public void Effects_spawned_after_finished_ones_reuse_their_buffers_and_allocate_no_particles()
    {
        using var t = new TestHost();
        var pool = t.Engine.Services.Get<RenderWorld>().ParticlePool;
        // Runs one effect to its end: five frames are about 0.083 s, past the 0.05 s lifetime.
        // DestroyImmediate then removes the object without waiting for a frame, so the pool can be
        // read straight after.
        void SpawnAndFinish(int burst)
        {
            var fx = Emitter(t);
            fx.BurstCount = burst;
            fx.MinLifetime = fx.MaxLifetime = 0.05f;
            fx.Play();
            Assert.Equal(burst, fx.ParticleCount);
            t.Frames(5);
            Assert.Equal(0, fx.ParticleCount);
            t.Engine.DestroyImmediate(fx.SceneObject);
        }

        // The warm-up uses the same burst size as the measured effect, so the buffer it leaves in
        // the pool is large enough to be taken again.
        SpawnAndFinish(150);
        Assert.Equal(1, pool.FreeCount);
        var before = ThreadBytes.Mark();
        var fx = Emitter(t);
        fx.BurstCount = 150;
        fx.Play();
        var allocated = ThreadBytes.Since(before);

        // A 256-particle buffer is 9 KB; what is left is the object and its components.
        Assert.Equal(0, pool.FreeCount);
        // The limit sits well under the size of one buffer, so a fresh buffer fails the test while
        // the new object and its component fit.
        Assert.True(allocated < 4000, $"allocated {allocated} B");
        Assert.Equal(150, fx.ParticleCount);
    }

    [Fact]
    public void Particles_survive_a_buffer_growing_mid_effect()
    {
        using var t = new TestHost();
        var fx = Emitter(t);
        fx.MinLifetime = fx.MaxLifetime = 10f;
        fx.SpreadAngle = 0f;
        fx.MinSpeed = fx.MaxSpeed = 0f;
        fx.Gravity = Vector3.Zero;
        fx.Transform.Position = new Vector3(1, 2, 3);
        fx.Emit(60);
        fx.Transform.Position = new Vector3(4, 5, 6);
        // The second Emit takes the count from 60 to 160, past the first buffer. Nothing moves, so
        // the two emitter positions show that the old particles were kept, in order, with the new
        // ones after them.
        fx.Emit(100);

        Assert.Equal(160, fx.ParticleCount);
        Assert.All(fx.Particles[..60].ToArray(), p => Assert.Equal(new Vector3(1, 2, 3), p.Position));
        Assert.All(fx.Particles[60..].ToArray(), p => Assert.Equal(new Vector3(4, 5, 6), p.Position));
    }

    [Fact]
    public void Prepared_effects_switched_on_and_played_all_at_once_for_the_first_time_make_nothing()
    {
        using var t = new TestHost();

        // Pooled effects as a fight builds them: made, switched off and prepared; a few other effects already play.
        for (var i = 0; i < 3; i++)
        {
            Emitter(t).Play();
        }

        var pooled = new List<ParticleEmitter>();
        for (var i = 0; i < 6; i++)
        {
            var fx = Emitter(t);
            fx.BurstCount = 40;
            fx.RatePerSecond = 10f;
            fx.SceneObject.SetActive(false);
            // Prepare runs while the object is inactive, and before the mark, so what it allocates
            // is not counted.
            fx.Prepare();
            pooled.Add(fx);
        }

        var before = ThreadBytes.Mark();
        foreach (var fx in pooled)
        {
            fx.SceneObject.SetActive(true);
            fx.Play();
        }

        // Taken before the assertions, whose delegates and message strings would allocate on this
        // same thread.
        var allocated = ThreadBytes.Since(before);
        Assert.All(pooled, fx => Assert.Equal(40, fx.ParticleCount));
        Assert.True(allocated == 0, $"the first plays of six prepared effects allocated {allocated} B");
    }

    private static ParticleEmitter Emitter(TestHost t) => t.Engine.CreateObject("Fx").AddComponent<ParticleEmitter>();
}
