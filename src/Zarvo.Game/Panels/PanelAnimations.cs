using System.Collections.Concurrent;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Scenes;

namespace Zarvo.Panels;

/// <summary>
/// The game's panel animation graphs, one per motion, all keeping the panel contract: the resting states
/// "ui_panel_anim_hide" (the default) and "ui_panel_anim_show", the triggers "play_show" and "play_hide", straight
/// across when "use_instance" is on, and a way back from half way in either direction.
/// </summary>
internal static class PanelAnimations
{
    public const float ShowSeconds = 0.3f;
    public const float HideSeconds = 0.22f;

    // Engines on other threads (tests, the start-up warm-up) build panels at the same time.
    private static readonly ConcurrentDictionary<PanelMotion, AnimatorGraph> Graphs = new();

    public static AnimatorGraph Graph(PanelMotion motion) => Graphs.GetOrAdd(motion, Build);

    /// <summary>Makes <paramref name="element"/> animated by the motion's graph and returns the panel's entry for it.</summary>
    public static UIPanelAnimator Animate(SceneObject element, PanelMotion motion, UIPanelAnimator.Config? show = null, UIPanelAnimator.Config? hide = null)
    {
        element.AddComponent<PanelMotionTarget>();
        var animator = element.AddComponent<Animator>();
        animator.Graph = Graph(motion);
        return new UIPanelAnimator(animator, show, hide) { SleepAtRest = true };
    }

    private static AnimatorGraph Build(PanelMotion motion)
    {
        const string Showing = "showing";
        const string Hiding = "hiding";
        return new AnimatorGraphBuilder()
            .Bool(UIPanelAnimator.UseInstanceParameter)
            .Int(UIPanelAnimator.HorizontalAlignParameter)
            .Int(UIPanelAnimator.VerticalAlignParameter)
            .Bool(UIPanelAnimator.UseScaleParameter)
            .Trigger(UIPanelAnimator.PlayShowTrigger)
            .Trigger(UIPanelAnimator.PlayHideTrigger)
            .Layer("Base", l => l
                .State(UIPanelAnimator.HideStateName, s => s
                    .Behaviour(() => new PanelMotionBehaviour(motion, 0f))
                    .Transition(UIPanelAnimator.ShowStateName, t => t.When(UIPanelAnimator.PlayShowTrigger).When(UIPanelAnimator.UseInstanceParameter))
                    .Transition(Showing, t => t.When(UIPanelAnimator.PlayShowTrigger)))
                .State(Showing, s => s.Length(ShowSeconds)
                    .Behaviour(() => new PanelMotionBehaviour(motion, 1f))
                    .Transition(UIPanelAnimator.HideStateName, t => t.When(UIPanelAnimator.PlayHideTrigger).When(UIPanelAnimator.UseInstanceParameter))
                    .Transition(Hiding, t => t.When(UIPanelAnimator.PlayHideTrigger))
                    .Transition(UIPanelAnimator.ShowStateName, t => t.AfterExitTime()))
                .State(UIPanelAnimator.ShowStateName, s => s
                    .Behaviour(() => new PanelMotionBehaviour(motion, 1f))
                    .Transition(UIPanelAnimator.HideStateName, t => t.When(UIPanelAnimator.PlayHideTrigger).When(UIPanelAnimator.UseInstanceParameter))
                    .Transition(Hiding, t => t.When(UIPanelAnimator.PlayHideTrigger)))
                .State(Hiding, s => s.Length(HideSeconds)
                    .Behaviour(() => new PanelMotionBehaviour(motion, 0f))
                    .Transition(UIPanelAnimator.ShowStateName, t => t.When(UIPanelAnimator.PlayShowTrigger).When(UIPanelAnimator.UseInstanceParameter))
                    .Transition(Showing, t => t.When(UIPanelAnimator.PlayShowTrigger))
                    .Transition(UIPanelAnimator.HideStateName, t => t.AfterExitTime())))
            .Build();
    }
}
