/*
 * Builds, on first use, the one animator graph that FighterTemplate.Build hands to each fighter's
 * Animator. Build makes the clips from keyframes, with Dodge supplying the two sideways hops, then
 * wires them as states of a single layer whose parameters take their names from FighterView. The
 * clips move only the figure and its parts below the fighter's root, so the rigidbody and capsule
 * on the root are not moved by any key here.
 */
using System.Numerics;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Tweens;

namespace Zarvo.Game.Content;

/// <summary>
/// The fighter's animation graph. Summon and Block hold a pose while their bool is on; Hit and the two
/// dodges play once from any state and fall back to idle. Clips move the figure's parts by their names.
/// </summary>
internal static class FighterAnimations
{
    /// <summary>
    /// These paths start at the fighter's root, which carries the Animator, and must match the
    /// child names that FighterTemplate's BuildFigure and Arm create. A part renamed on one side
    /// only leaves its keys without a target.
    /// </summary>
    public const string Figure = "Figure";
    /// <summary>
    /// Clips start this arm at a roll of -8 and the right one at +8, the same angles
    /// FighterTemplate.Arm sets as 8 * side; change them together.
    /// </summary>
    public const string ArmLeft = "Figure/ArmL";
    public const string ArmRight = "Figure/ArmR";
    /// <summary>
    /// Keyed by the hit clip alone. Idle has no head keys, so the hit clip itself brings the head
    /// back to zero at 0.45 s.
    /// </summary>
    public const string Head = "Figure/Head";

    /// <summary>
    /// Null until Graph is first read; later reads return the same instance.
    /// </summary>
    private static AnimatorGraph? s_graph;

    /// <summary>One graph serves every fighter: it holds no per-fighter state.</summary>
    public static AnimatorGraph Graph => s_graph ??= Build();

    /// <summary>
    /// Each clip's first key is the rest pose, with the figure at zero and the arms rolled 8
    /// degrees to their own sides. Hit and the dodges also end on it, which keeps their fade back
    /// to Idle small.
    /// </summary>
    private static AnimatorGraph Build()
    {
        // The first and last keys are equal, so the loop closes without a jump: the figure rises
        // 0.04 by 0.8 s and is back at zero by 1.6 s.
        var idle = new AnimationClip("Idle", 1.6f, loop: true)
            .Keys(Figure, ClipProperty.LocalPosition, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.8f, new Vector3(0, 0.04f, 0)), (1.6f, Vector3.Zero))
            .Keys(ArmLeft, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, -8)), (0.8f, new Vector3(0, 0, -12)), (1.6f, new Vector3(0, 0, -8)))
            .Keys(ArmRight, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, 8)), (0.8f, new Vector3(0, 0, 12)), (1.6f, new Vector3(0, 0, 8)));

        // Both arms swing up in front, as if lifting the stone out of the ground, and stay there.
        var summon = new AnimationClip("Summon", 0.35f)
            .Keys(ArmLeft, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, -8)), (0.35f, new Vector3(-135, 0, -15)))
            .Keys(ArmRight, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, 8)), (0.35f, new Vector3(-135, 0, 15)))
            .Keys(Figure, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(-6, 0, 0)));

        // Forearms crossed before the chest, leaning into the slab.
        var block = new AnimationClip("Block", 0.25f)
            .Keys(ArmLeft, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, -8)), (0.25f, new Vector3(-95, 40, 0)))
            .Keys(ArmRight, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, 8)), (0.25f, new Vector3(-95, -40, 0)))
            .Keys(Figure, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.25f, new Vector3(10, 0, 0)))
            .Keys(Figure, ClipProperty.LocalPosition, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.25f, new Vector3(0, -0.12f, 0)));

        // Knocked back: the figure tips backwards, the head snaps, then it recovers.
        var hit = new AnimationClip("Hit", 0.45f)
            .Keys(Figure, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.1f, new Vector3(-22, 0, 0)), (0.45f, Vector3.Zero))
            .Keys(Head, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.1f, new Vector3(-25, 0, 0)), (0.45f, Vector3.Zero))
            .Keys(ArmLeft, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, -8)), (0.1f, new Vector3(-40, 0, -50)), (0.45f, new Vector3(0, 0, -8)))
            .Keys(ArmRight, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, 8)), (0.1f, new Vector3(-40, 0, 50)), (0.45f, new Vector3(0, 0, 8)));

        // One-shot states know only the way to Idle, yet a held pose survives them: if SummonBool
        // is still on when Hit ends, Idle's own transition leads back to Summon. ToSelf lets a
        // second hit during Hit restart the clip.
        var graph = new AnimatorGraphBuilder()
            .Trigger(FighterView.HitTrigger)
            .Bool(FighterView.SummonBool)
            .Bool(FighterView.BlockBool)
            .Trigger(FighterView.PushLeftTrigger)
            .Trigger(FighterView.PushRightTrigger)
            .Layer("Base", l => l
                .State("Idle", s => s.Clip(idle)
                    .Transition("Summon", t => t.When(FighterView.SummonBool).Fade(0.1f))
                    .Transition("Block", t => t.When(FighterView.BlockBool).Fade(0.08f)))
                .State("Summon", s => s.Clip(summon)
                    .Transition("Block", t => t.When(FighterView.BlockBool).Fade(0.08f))
                    .Transition("Idle", t => t.WhenNot(FighterView.SummonBool).Fade(0.15f)))
                .State("Block", s => s.Clip(block)
                    .Transition("Summon", t => t.When(FighterView.SummonBool).Fade(0.1f))
                    .Transition("Idle", t => t.WhenNot(FighterView.BlockBool).Fade(0.15f)))
                .State("Hit", s => s.Clip(hit).Transition("Idle", t => t.AfterExitTime().Fade(0.1f)))
                .State("PushLeft", s => s.Clip(Dodge("PushLeft", 1f)).Transition("Idle", t => t.AfterExitTime().Fade(0.1f)))
                .State("PushRight", s => s.Clip(Dodge("PushRight", -1f)).Transition("Idle", t => t.AfterExitTime().Fade(0.1f)))
                .AnyState("Hit", t => t.When(FighterView.HitTrigger).ToSelf().Fade(0.05f))
                .AnyState("PushLeft", t => t.When(FighterView.PushLeftTrigger).ToSelf().Fade(0.05f))
                .AnyState("PushRight", t => t.When(FighterView.PushRightTrigger).ToSelf().Fade(0.05f)))
            .Build();
        return graph;
    }

    /// <summary>A sideways hop: the figure leans into the jump (positive roll leans left) and tucks its arms.</summary>
    private static AnimationClip Dodge(string name, float side)
    {
        // Only this roll depends on the side: 1 gives +24 degrees and -1 gives -24, while the hop
        // and the arm keys are shared by both dodges.
        var lean = new Vector3(0, 0, 24 * side);
        // Lean and height both peak at 0.15 s. The figure is nearly down by 0.35 s, at 0.05, while
        // the lean takes until 0.5 s to straighten.
        return new AnimationClip(name, 0.5f)
            .Keys(Figure, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.15f, lean), (0.5f, Vector3.Zero))
            .Keys(Figure, ClipProperty.LocalPosition, CurveInterpolation.Smooth, (0f, Vector3.Zero), (0.15f, new Vector3(0, 0.3f, 0)), (0.35f, new Vector3(0, 0.05f, 0)), (0.5f, Vector3.Zero))
            .Keys(ArmLeft, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, -8)), (0.15f, new Vector3(0, 0, -70)), (0.5f, new Vector3(0, 0, -8)))
            .Keys(ArmRight, ClipProperty.LocalEulerAngles, CurveInterpolation.Smooth, (0f, new Vector3(0, 0, 8)), (0.15f, new Vector3(0, 0, 70)), (0.5f, new Vector3(0, 0, 8)));
    }
}
