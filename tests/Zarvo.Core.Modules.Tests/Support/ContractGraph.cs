/*
 * Provides animator graphs for testing panel animation without real animation assets. Build
 * declares the parameters and triggers that UIPanelAnimator names and links four states, two
 * resting and two timed. Stuck declares the same parameters but no transitions, so a show request
 * never arrives, which suits tests of waiting and giving up.
 */
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Animation;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// The smallest graph that keeps the panel animation contract: hidden → showing (for <c>seconds</c>) → shown and
/// back, straight across when "use_instance" is on, and reversible half way.
/// </summary>
public static class ContractGraph
{
    /// <summary>
    /// With Build(0.5f), the show trigger enters "showing", which passes to the shown state after
    /// 0.5 s; a hide trigger before that turns to "hiding" instead. When use_instance is on, both
    /// transitions out of a resting state match, so the one with the extra condition is listed
    /// first to skip the timed state.
    /// </summary>
    public static AnimatorGraph Build(float seconds) => new AnimatorGraphBuilder()
        .Bool(UIPanelAnimator.UseInstanceParameter)
        .Int(UIPanelAnimator.HorizontalAlignParameter)
        .Int(UIPanelAnimator.VerticalAlignParameter)
        .Bool(UIPanelAnimator.UseScaleParameter)
        .Trigger(UIPanelAnimator.PlayShowTrigger)
        .Trigger(UIPanelAnimator.PlayHideTrigger)
        .Layer("Base", l => l
            .State(UIPanelAnimator.HideStateName, s => s
                .Transition(UIPanelAnimator.ShowStateName, t => t.When(UIPanelAnimator.PlayShowTrigger).When(UIPanelAnimator.UseInstanceParameter))
                .Transition("showing", t => t.When(UIPanelAnimator.PlayShowTrigger)))
            .State("showing", s => s.Length(seconds)
                .Transition("hiding", t => t.When(UIPanelAnimator.PlayHideTrigger))
                .Transition(UIPanelAnimator.ShowStateName, t => t.AfterExitTime()))
            .State(UIPanelAnimator.ShowStateName, s => s
                .Transition(UIPanelAnimator.HideStateName, t => t.When(UIPanelAnimator.PlayHideTrigger).When(UIPanelAnimator.UseInstanceParameter))
                .Transition("hiding", t => t.When(UIPanelAnimator.PlayHideTrigger)))
            .State("hiding", s => s.Length(seconds)
                .Transition("showing", t => t.When(UIPanelAnimator.PlayShowTrigger))
                .Transition(UIPanelAnimator.HideStateName, t => t.AfterExitTime())))
        .Build();

    /// <summary>A graph with the contract's parameters whose states never reach "ui_panel_anim_show".</summary>
    public static AnimatorGraph Stuck() => new AnimatorGraphBuilder()
        .Bool(UIPanelAnimator.UseInstanceParameter)
        .Int(UIPanelAnimator.HorizontalAlignParameter)
        .Int(UIPanelAnimator.VerticalAlignParameter)
        .Bool(UIPanelAnimator.UseScaleParameter)
        .Trigger(UIPanelAnimator.PlayShowTrigger)
        .Trigger(UIPanelAnimator.PlayHideTrigger)
        .Layer("Base", l => l.State(UIPanelAnimator.HideStateName).State("elsewhere"))
        .Build();
}
