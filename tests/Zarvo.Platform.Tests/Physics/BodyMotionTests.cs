/*
 * Checks how rigid bodies move: falling, forces, spin, teleports, kinematic moves, sleep and
 * refused input. Each test builds its own PhysicsFixture, sets up bodies, runs frames and then
 * compares the transform or velocity with a value worked out by hand. With the fixture's default
 * frame time a frame is one physics step of 0.02 s, so 25 frames are half a second. Forces and
 * moves are requests that take effect in the next step, which is why frames run between a call and
 * its check.
 */
using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tests.Physics;

public sealed class BodyMotionTests
{
    /// <summary>
    /// Has to match the size of the world's default downward gravity, as the expected falls are
    /// computed from it.
    /// </summary>
    private const float G = 9.81f;

    [Theory]
    [InlineData(1f / 60f, 1.0)]
    [InlineData(1f / 30f, 1.5)]
    [InlineData(1f / 144f, 0.8)]
    [InlineData(0.1f, 2.0)]
    public void A_free_body_falls_g_t_squared_over_two_whatever_the_frame_rate(float frameTime, double seconds)
    {
        using var f = new PhysicsFixture(frameTime);
        var rb = f.Box(new Vector3(0, 50, 0));
        var startTime = f.Engine.Time.FixedTime;
        var startSteps = f.World.StepCount;

        f.Host.Host.RunSeconds(seconds);

        // Measured in physics time rather than in the seconds asked for, because frames do not
        // divide evenly into steps and the last part of a step may not have run yet.
        var t = (float)(f.Engine.Time.FixedTime - startTime);
        var steps = f.World.StepCount - startSteps;
        Assert.Equal(Math.Round(t / PhysicsFixture.Step), steps);
        // Keeps the test from passing on too little motion: with hardly any steps run, the fall
        // and its expected value would both be near zero.
        Assert.True(t > seconds - (2 * PhysicsFixture.Step), $"only {t}s of physics ran for {seconds}s of frames");

        var fallen = 50f - rb.Transform.Position.Y;
        var expected = 0.5f * G * t * t;
        // The tolerance is the distance covered in one step at the final speed. After 1 s that is
        // 9.81 * 0.02, about 0.2 m around an expected 4.9 m, enough for stepwise integration and a
        // start one step late.
        Assert.InRange(fallen, expected - (G * t * PhysicsFixture.Step), expected + (G * t * PhysicsFixture.Step));

        // A new body joins the simulation one step late at most.
        Assert.InRange(rb.Velocity.Y, (-G * t) - 1e-3f, (-G * (t - PhysicsFixture.Step)) + 1e-3f);
    }

    [Fact]
    public void Gravity_is_per_body_and_per_world()
    {
        using var f = new PhysicsFixture();
        var floating = f.Box(new Vector3(0, 10, 0), "floating");
        floating.UseGravity = false;
        var falling = f.Box(new Vector3(5, 10, 0), "falling");

        f.Frames(25);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
        // Half a second of fall is about 1.2 m, which takes the body from 10 to below 9.
        Assert.True(falling.Transform.Position.Y < 9f);

        f.World.Gravity = new Vector3(2, 0, 0);
        floating.UseGravity = true;
        var before = floating.Transform.Position;
        f.Frames(50);
        // One second at 2 m/s² covers about 1 m. Y must not change, since the new gravity has no Y
        // part and the body had no fall speed to keep.
        Assert.True(floating.Transform.Position.X - before.X > 0.9f);
        Assert.Equal(before.Y, floating.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_holds_still_until_it_is_made_free_then_falls()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(new Vector3(0, 5, 0));
        rb.IsKinematic = true;

        // Long enough for the library to put an unmoving body to sleep.
        f.Frames(150);
        Assert.Equal(5f, rb.Transform.Position.Y, 5);

        rb.IsKinematic = false;
        // The body has to wake when it is made free. Half a second then gives a fall of about 1.2
        // m and a speed of about 4.9 m/s, just past both limits below.
        f.Frames(25);
        Assert.True(rb.Transform.Position.Y < 5f - 1f, $"still at {rb.Transform.Position.Y}");
        Assert.True(rb.Velocity.Y < -4f);
    }

    /// <summary>
    /// Force gives vector / mass * step (100 / 4 * 0.02 = 0.5) and Acceleration leaves out the mass
    /// (250 * 0.02 = 5). Impulse gives vector / mass (6 / 2 = 3), and VelocityChange is the vector
    /// itself.
    /// </summary>
    public static TheoryData<ForceMode, float, Vector3, Vector3> ForceModes => new()
    {
        // mode, mass, vector, expected velocity change after one step of 0.02 s
        { ForceMode.Force, 1f, new Vector3(100, 0, 0), new Vector3(2, 0, 0) },
        { ForceMode.Force, 4f, new Vector3(100, 0, 0), new Vector3(0.5f, 0, 0) },
        { ForceMode.Acceleration, 1f, new Vector3(0, 0, 250), new Vector3(0, 0, 5) },
        { ForceMode.Acceleration, 10f, new Vector3(0, 0, 250), new Vector3(0, 0, 5) },
        { ForceMode.Impulse, 2f, new Vector3(0, 6, 0), new Vector3(0, 3, 0) },
        { ForceMode.VelocityChange, 7f, new Vector3(1, -2, 3), new Vector3(1, -2, 3) },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_once_in_the_next_step(ForceMode mode, float mass, Vector3 vector, Vector3 expected)
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(new Vector3(0, 10, 0));
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.Velocity = new Vector3(0.5f, 0, 0);

        rb.AddForce(vector, mode);
        // The force is only queued here; the velocity changes when the step runs.
        Assert.Equal(new Vector3(0.5f, 0, 0), rb.Velocity);

        f.Frames(1);
        AssertClose(new Vector3(0.5f, 0, 0) + expected, rb.Velocity);

        // Three more steps without a new call: a force that was not cleared after its step would
        // keep adding speed.
        f.Frames(3);
        AssertClose(new Vector3(0.5f, 0, 0) + expected, rb.Velocity);
    }

    [Fact]
    public void Forces_added_in_FixedUpdate_act_in_that_step_and_kinematic_bodies_ignore_them()
    {
        using var f = new PhysicsFixture();
        var pushed = f.Box(new Vector3(0, 10, 0), "pushed");
        pushed.UseGravity = false;
        var pusher = pushed.SceneObject.AddComponent<Pusher>();
        var kinematic = f.Box(new Vector3(5, 10, 0), "kinematic");
        kinematic.IsKinematic = true;

        f.Frames(5);
        kinematic.AddForce(Vector3.UnitX * 100, ForceMode.VelocityChange);
        f.Frames(1);

        // Five fixed updates each pushed 10 N on 1 kg for one step.
        Assert.Equal(6, pusher.Calls);
        // Six pushes of 10 N on 1 kg for 0.02 s each add up to 1.2 m/s. A push that acted one step
        // late would leave only 1.0.
        Assert.Equal(6 * 10f * PhysicsFixture.Step, pushed.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(new Vector3(5, 10, 0), kinematic.Transform.Position);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void Frozen_rotation_keeps_a_spun_body_upright(bool freeze, float minimumTurn)
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(new Vector3(0, 10, 0));
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        rb.FreezeRotation = freeze;
        rb.AngularVelocity = new Vector3(3, 0, 2);

        f.Frames(25);

        // The angle of a unit quaternion is 2 * acos(|W|). Abs is needed because q and -q are the
        // same rotation, and Clamp because rounding can lift W above 1, where Acos gives NaN. The
        // free body spins at about 3.6 rad/s, so in half a second it turns about 1.8 rad, short of
        // the half turn at which this angle would start to shrink.
        var turned = 2 * MathF.Acos(Math.Clamp(Math.Abs(rb.Transform.Rotation.W), 0f, 1f));
        if (freeze)
        {
            Assert.True(turned < 1e-4f, $"turned {turned} rad");
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }
        else
        {
            Assert.True(turned > minimumTurn, $"turned only {turned} rad");
        }
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Box(new Vector3(0, 0.5f, 0));
        f.Frames(20);

        rb.Transform.Position = new Vector3(3, 8, -2);
        f.Frames(1);

        Assert.Equal(3f, rb.Transform.Position.X, 3);
        Assert.Equal(-2f, rb.Transform.Position.Z, 3);
        // One step of gravity from rest moves the body only about 4 mm, so the range also shows
        // that it arrived without extra speed.
        Assert.InRange(rb.Transform.Position.Y, 7.9f, 8f);

        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        f.Frames(1);
        // Read from the body and not from the transform, to show that the new rotation reached the
        // simulation.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f).W, rb.Rotation.W, 3);
    }

    [Fact]
    public void MovePosition_sweeps_a_kinematic_body_in_one_step_and_leaves_it_still()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(new Vector3(0, 2, 0));
        rb.IsKinematic = true;

        rb.MovePosition(new Vector3(1, 2, 0));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        f.Frames(1);

        AssertClose(new Vector3(1, 2, 0), rb.Transform.Position);
        var q = rb.Transform.Rotation;
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f).Y, q.Y, 2);
        // Covering 1 m in one 0.02 s step means 50 m/s during the sweep. That speed must be gone
        // afterwards, or the body would drift on in the frames below.
        Assert.Equal(Vector3.Zero, rb.Velocity);

        f.Frames(5);
        AssertClose(new Vector3(1, 2, 0), rb.Transform.Position);
    }

    [Fact]
    public void A_resting_body_that_fell_asleep_still_answers_a_push()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Box(new Vector3(0, 0.5f, 0));
        f.Host.Host.RunUntil(() => rb.IsSleeping, 600);
        // RunUntil is bounded by 600, so this tells a body that never slept from one that slept
        // and ignored the push.
        Assert.True(rb.IsSleeping);

        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        f.Frames(10);

        // After 0.2 s the push has lifted the body 5 * 0.2 = 1 m and gravity has taken back about
        // 0.2 m, so it should be near 1.3.
        Assert.True(rb.Transform.Position.Y > 1.2f, $"at {rb.Transform.Position.Y}");
    }

    [Fact]
    public void Invalid_mass_and_forces_are_refused()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = -1);
        Assert.Throws<ArgumentException>(() => rb.AddForce(new Vector3(float.NaN, 0, 0)));
        // The refused values must leave the old mass in place.
        Assert.Equal(1f, rb.Mass);
    }

    /// <summary>
    /// A NaN in either vector makes the comparison false, so it fails the check instead of slipping
    /// through.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private sealed class Pusher : Component
    {
        public int Calls { get; private set; }

        protected override void FixedUpdate()
        {
            Calls++;
            // Relies on a Rigidbody on the same object; the test adds this component to an object
            // that has one.
            GetComponent<Rigidbody>()!.AddForce(Vector3.UnitX * 10);
        }
    }
}
