/*
 * Records the life-cycle calls a panel receives, so tests can check their order and number. Each
 * recorded override lets the base method run first and then adds its own name to Calls, so a base
 * call that throws leaves no entry. Ticks are only counted, which keeps Calls short over many
 * frames.
 */
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Animation;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>A panel that writes its life-cycle calls into a list, optionally with animated children.</summary>
public class ProbePanel : UIPanel
{
    public List<string> Calls { get; } = new();

    public int Ticks { get; private set; }

    /// <summary>Adds a child with the contract graph and an animator entry with the given delays.</summary>
    public Animator AddAnimated(float seconds, float showDelay = 0f, float hideDelay = 0f, AnimatorGraph? graph = null, bool sleepAtRest = false)
    {
        // The count is taken before the new entry is added, so the children are named Animated0,
        // Animated1 and so on.
        var child = SceneObject.CreateChild("Animated" + Animators.Count);
        var animator = child.AddComponent<Animator>();
        animator.Graph = graph ?? ContractGraph.Build(seconds);
        // The entry joins the panel's own Animators list; show and hide get separate
        // configurations, so their delays can differ.
        Animators.Add(new UIPanelAnimator(animator, new UIPanelAnimator.Config { Delay = showDelay }, new UIPanelAnimator.Config { Delay = hideDelay }) { SleepAtRest = sleepAtRest });
        return animator;
    }

    public override void Initialize(UIPanelData? data)
    {
        base.Initialize(data);
        Calls.Add("Initialize");
    }

    public override void UpdatePanel(UIPanelData? data)
    {
        base.UpdatePanel(data);
        Calls.Add("UpdatePanel");
    }

    public override void DeInitialize()
    {
        base.DeInitialize();
        Calls.Add("DeInitialize");
    }

    public override void ShowPanel(bool showInstance)
    {
        base.ShowPanel(showInstance);
        Calls.Add("ShowPanel");
    }

    public override void HidePanel(bool hideInstance)
    {
        base.HidePanel(hideInstance);
        Calls.Add("HidePanel");
    }

    public override void Tick() => Ticks++;

    public UIPanelData? Given => BaseData;
}
