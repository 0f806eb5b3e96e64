/*
 * Checks the poses an Animator writes to a three-part figure, frame by frame, as its graph moves
 * between idle, block and hit. Figure builds the clips, the graph and the objects; each test then
 * sets a parameter, runs a known number of frames and compares local positions or rotations with
 * values worked out by hand. Those values depend on the fixed frame time and on one timing rule:
 * the frame that takes a transition enters the new state at time zero, and movement shows from the
 * following frame.
 */
using System.Numerics;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.Tweens;

namespace Zarvo.Platform.Tests.Animation;

/// <summary>A small figure (root, Body, Body/ArmL) moved by a fighter-like graph.</summary>
public sealed class AnimatorPoseTests
{
    /// <summary>
    /// An eighth of a second is exact in binary and divides the clips evenly: a 0.25 second fade
    /// takes two frames and the 0.5 second hit takes four, so samples fall on round values.
    /// </summary>
    private const float Frame = 0.125f;
    private static readonly Vector3 ArmRest = new(0.3f, 0f, 0f);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The absolute value is needed because a quaternion and its negative describe the same
    /// rotation, and their dot product is near -1.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    private static (TestHost T, Animator A, Transform Body, Transform Arm) Figure()
    {
        // Hit: the body tips back 30 degrees and returns over half a second.
        var hit = new AnimationClip("hit", 0.5f)
            .Keys("Body", ClipProperty.LocalEulerAngles, CurveInterpolation.Linear, (0f, Vector3.Zero), (0.25f, new Vector3(-30f, 0f, 0f)), (0.5f, Vector3.Zero));

        // Block: the arm goes up and holds; only Y is animated, X and Z keep their rest values.
        var block = new AnimationClip("block", 1f, loop: true)
            .Curve("Body/ArmL", ClipProperty.LocalPosition, null, AnimationCurve.Constant(0f, 1f, 0.5f), null);
        // Idle has no clip, so the figure returns to its rest pose there. Block fades both ways,
        // while Hit can be entered from any state without a fade and leaves by itself when its
        // clip has played once.
        var graph = new AnimatorGraphBuilder().Trigger("Hit").Bool("Block")
            .Layer("Base", l => l
                .State("Idle", s => s.Transition("Block", c => c.When("Block").Fade(0.25f)))
                .State("Block", s => s.Clip(block).Transition("Idle", c => c.WhenNot("Block").Fade(0.25f)))
                .State("Hit", s => s.Clip(hit).Transition("Idle", c => c.AfterExitTime(1f)))
                .AnyState("Hit", c => c.When("Hit")))
            .Build();

        var t = new TestHost(Frame);
        var root = t.Engine.CreateObject("fighter");
        var body = root.CreateChild("Body");
        var arm = body.CreateChild("ArmL");
        // Placed before the Animator is added, so the offset is already there to serve as the rest
        // pose.
        arm.Transform.LocalPosition = ArmRest;
        var a = root.AddComponent<Animator>();
        a.Graph = graph;
        return (t, a, body.Transform, arm.Transform);
    }

    [Fact]
    public void Hit_tips_the_body_along_its_clip_and_returns_it_to_rest()
    {
        var (t, a, body, _) = Figure();
        using var _ = t;
        // One frame lets the animator settle in Idle before the trigger is set.
        t.Frames(1);

        a.SetTrigger("Hit");
        t.Frames(1);
        Assert.Equal("Hit", a.CurrentStateName());
        // The state has changed but its clip is at time zero, where the first key is no rotation.
        Near(Quaternion.Identity, body.LocalRotation);

        t.Frames(1);
        // At 0.125 s the clip is halfway to its key at 0.25 s, so half of -30 degrees is expected;
        // the next frame lands on the key itself.
        Near(MathUtil.FromEulerDegrees(new Vector3(-15f, 0f, 0f)), body.LocalRotation);
        t.Frames(1);
        Near(MathUtil.FromEulerDegrees(new Vector3(-30f, 0f, 0f)), body.LocalRotation);

        // Two more frames bring the clip to 0.5 s, its full length, which meets the exit time of
        // 1.
        t.Frames(2);
        Assert.Equal("Idle", a.CurrentStateName());
        Near(Quaternion.Identity, body.LocalRotation);
    }

    [Fact]
    public void Block_cross_fades_the_arm_up_and_back_keeping_unanimated_components()
    {
        var (t, a, _, arm) = Figure();
        using var _ = t;
        t.Frames(1);

        a.SetBool("Block", true);
        t.Frames(1);
        // The state being faded to is already reported as the current one while the arm has yet to
        // move.
        Assert.Equal("Block", a.CurrentStateName());
        Near(ArmRest, arm.LocalPosition);

        t.Frames(1);
        Assert.True(a.IsInTransition(0));
        // One frame into the fade the weight is 0.125 / 0.25 = 0.5, and half of the clip's 0.5
        // gives 0.25. X stays at its rest value of 0.3 because the clip has no curve for it.
        Near(ArmRest with { Y = 0.25f }, arm.LocalPosition);

        t.Frames(1);
        Assert.False(a.IsInTransition(0));
        Near(ArmRest with { Y = 0.5f }, arm.LocalPosition);

        a.SetBool("Block", false);
        // The first frame starts the fade back and the second reaches its middle, so the arm
        // passes 0.25 again on its way down.
        t.Frames(2);
        Near(ArmRest with { Y = 0.25f }, arm.LocalPosition);
        t.Frames(1);
        Near(ArmRest, arm.LocalPosition);
    }

    [Fact]
    public void A_hit_while_blocking_fades_nothing_and_lands_back_at_rest()
    {
        var (t, a, body, arm) = Figure();
        using var _ = t;
        a.SetBool("Block", true);
        // Enough frames to enter Block and finish its fade, so the arm is fully up before the hit.
        t.Frames(4);
        Near(ArmRest with { Y = 0.5f }, arm.LocalPosition);

        // The hit has no fade: the arm drops to rest at once since the hit clip does not hold it up.
        a.SetBool("Block", false);
        a.SetTrigger("Hit");
        t.Frames(1);
        Assert.Equal("Hit", a.CurrentStateName());
        Near(ArmRest, arm.LocalPosition);

        // The hit needs four frames after the one that entered it; the other two are margin.
        t.Frames(6);
        Assert.Equal("Idle", a.CurrentStateName());
        Near(Quaternion.Identity, body.LocalRotation);
    }

    [Fact]
    public void A_clip_naming_a_missing_child_warns_and_animates_the_rest()
    {
        // The first track names a child that does not exist and the second moves the animated
        // object itself, so the test can see that one bad track does not stop the other.
        var clip = new AnimationClip("wave", 1f)
            .Keys("Nowhere", ClipProperty.LocalScale, CurveInterpolation.Linear, (0f, Vector3.One), (1f, Vector3.Zero))
            .Keys(string.Empty, ClipProperty.LocalPosition, CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 2f)));
        var graph = new AnimatorGraphBuilder().Layer("Base", l => l.State("Wave", s => s.Clip(clip))).Build();
        using var t = new TestHost(Frame);
        var o = t.Engine.CreateObject("o");
        o.AddComponent<Animator>().Graph = graph;

        // One frame enters the state and four more play 0.5 s of the one-second clip, which puts Z
        // halfway from 0 to 2.
        t.Frames(1 + 4);

        Near(new Vector3(0f, 0f, 1f), o.Transform.LocalPosition);
        Assert.True(t.Capture.Contains(LogLevel.Warning, "'Nowhere'"));
    }
}
