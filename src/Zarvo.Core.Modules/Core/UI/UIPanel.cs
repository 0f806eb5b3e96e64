using System.Collections;
using Zarvo.Platform;
using R3;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.UI.Commands;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Signals;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI;

/// <summary>
/// Base of every screen panel: the component on the root of a panel template. The UI manager's commands drive it:
/// instantiated into its layer → <see cref="Initialize"/> → <see cref="ShowPanel"/> → (<see cref="PanelState.Show"/>)
/// → any number of <see cref="UpdatePanel"/> and <see cref="Tick"/> → <see cref="HidePanel"/> → (<see cref="PanelState.Hide"/>)
/// → <see cref="DeInitialize"/> → destroyed. Subscriptions made through <see cref="Subscribe{T}(Observable{T}, Action{T})"/>
/// join the group of the current stage and end when the panel leaves that stage.
/// </summary>
public class UIPanel : Component
{
    /// <summary>How long a show or hide waits for its animators to reach their state before it counts them as done.</summary>
    public const float AnimatorWaitLimitSeconds = 3f;

    private readonly List<UIPanelAnimator> m_animators = new();
    private readonly List<UIPanelAnimator> m_pendingAnimators = new();
    private int m_layerOrder = 1;
    [Inject(Optional = true)]
    private readonly SignalBus? m_signalBus = null;
    private Routine? m_animationRoutine;

    public enum PanelState
    {
        Hide = 0,
        Show = 1,
        Hiding = 2,
        Showing = 3,
    }

    /// <summary>The sorting order of the layer this panel lives in (authored; default 1).</summary>
    public int LayerOrder
    {
        get => m_layerOrder;
        set => m_layerOrder = value;
    }

    [Inject(Optional = true)]
    public UIManager? UIManager { get; private set; }

    public string PanelId { get; internal set; } = string.Empty;

    public PanelState State { get; private set; } = PanelState.Hide;

    /// <summary>The canvas of the layer holding the panel.</summary>
    public Canvas? LayerCanvas { get; internal set; }

    public CanvasScaler? LayerScaler { get; internal set; }

    public Camera? UiCamera { get; internal set; }

    /// <summary>The panel's animators (authored), started by every show and hide.</summary>
    public IList<UIPanelAnimator> Animators => m_animators;

    public SubscriptionStage CurrentSubscriptionStage { get; protected set; } = SubscriptionStage.None;

    protected UIPanelData? BaseData { get; private set; }

    protected SubscribersContainer SubscribersContainer { get; } = new();

    protected SignalBus? SignalBus => m_signalBus;

    public virtual void Initialize(UIPanelData? data)
    {
        CurrentSubscriptionStage = SubscriptionStage.Inactive;
        BaseData = data;
    }

    public virtual void UpdatePanel(UIPanelData? data) => BaseData = data;

    public virtual void DeInitialize()
    {
        BaseData = null;
        SubscribersContainer.FreeSubscribers(SubscriptionStage.Inactive);
        CurrentSubscriptionStage = SubscriptionStage.None;
    }

    public virtual void Tick()
    {
    }

    public virtual void ShowPanel(bool showInstance)
    {
        CurrentSubscriptionStage = SubscriptionStage.Show;
        State = PanelState.Showing;
        StartAnimation(show: true, showInstance);
        m_signalBus?.Fire(new ShowPanelSignal(this));
    }

    public virtual void HidePanel(bool hideInstance)
    {
        State = PanelState.Hiding;
        StartAnimation(show: false, hideInstance);
        SubscribersContainer.FreeSubscribers(SubscriptionStage.Show);
        CurrentSubscriptionStage = SubscriptionStage.Inactive;
        m_signalBus?.Fire(new HidePanelSignal(this));
    }

    public virtual int GetPanelOrder() => m_layerOrder;

    /// <summary>Asks the manager to hide this panel; panels close themselves with it.</summary>
    public void InvokeHidePanel() => UIManager?.HidePanel(PanelId, null, false);

    public void Subscribe<T>(Observable<T> reactProp, Action<T> callback) =>
        SubscribersContainer.Subscribe(reactProp, callback, CurrentSubscriptionStage);

    public void Subscribe<T>(Observable<T> reactProp, Action<T> callback, object subscriptionKey) =>
        SubscribersContainer.Subscribe(reactProp, callback, subscriptionKey);

    public void FreeSubscribers() => SubscribersContainer.FreeSubscribers(CurrentSubscriptionStage);

    public void FreeSubscribers(object subscriptionKey) => SubscribersContainer.FreeSubscribers(subscriptionKey);

    /// <summary>
    /// A show cancelled after the panel was made: stop its animation, end every subscription and kill the tweens
    /// on its objects, without the hide path (no hide signal, no deinitialisation).
    /// </summary>
    internal void ReleaseCancelled()
    {
        StopAnimation();
        SubscribersContainer.FreeAllSubscribers();
        KillTweensBelow(SceneObject);
    }

    /// <summary>Tweens may target an object or one of its components (a group's fade targets the group).</summary>
    private static void KillTweensBelow(SceneObject o)
    {
        var tweens = o.Engine.Tweens();
        tweens.Kill(o);
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            tweens.Kill(components[i]);
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            KillTweensBelow(children[i].SceneObject);
        }
    }

    private void StopAnimation()
    {
        if (m_animationRoutine != null)
        {
            m_animationRoutine.Stop();
            m_animationRoutine = null;
        }
    }

    private void StartAnimation(bool show, bool instant)
    {
        StopAnimation();
        var target = show ? PanelState.Show : PanelState.Hide;
        if (!IsActiveAndEnabled)
        {
            // Nothing can animate on an inactive panel; it takes its state at once.
            StartAll(show, instant);
            State = target;
            return;
        }

        var routine = StartRoutine(Animate(show, instant, target));
        m_animationRoutine = routine.IsRunning ? routine : null;
    }

    private void StartAll(bool show, bool instant)
    {
        foreach (var animator in m_animators)
        {
            Play(animator, show, instant);
        }
    }

    private static void Play(UIPanelAnimator animator, bool show, bool instant)
    {
        if (show)
        {
            animator.PlayShow(instant);
        }
        else
        {
            animator.PlayHide(instant);
        }
    }

    private IEnumerator Animate(bool show, bool instant, PanelState target)
    {
        var elapsed = 0f;
        m_pendingAnimators.Clear();
        for (var i = 0; i < m_animators.Count; i++)
        {
            var animator = m_animators[i];
            if (animator.HasStateMachine)
            {
                m_pendingAnimators.Add(animator);
            }
            else
            {
                Engine.Log.Warning($"Panel '{Name}': an animator entry has no state machine; it counts as done.");
            }
        }

        while (m_pendingAnimators.Count > 0)
        {
            for (var i = 0; i < m_pendingAnimators.Count; i++)
            {
                var animator = m_pendingAnimators[i];
                var delay = show ? animator.ShowConfig.Delay : animator.HideConfig.Delay;
                // The same slack as timed waits, so 30 frames of 1/60 s reach half a second.
                if (delay <= elapsed + 1e-5f)
                {
                    Play(animator, show, instant);
                    m_pendingAnimators.RemoveAt(i);
                    i--;
                }
            }

            if (m_pendingAnimators.Count == 0)
            {
                break;
            }

            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }

        // Bounded on real time: a graph that never reaches its state, or a paused game, must not hold the panel.
        var waited = 0f;
        while (AnyNotReached(show))
        {
            if (waited >= AnimatorWaitLimitSeconds)
            {
                Engine.Log.Warning($"Panel '{Name}': an animator did not reach '{(show ? UIPanelAnimator.ShowStateName : UIPanelAnimator.HideStateName)}' within {AnimatorWaitLimitSeconds} s; it counts as done.");
                break;
            }

            yield return null;
            waited += Engine.Time.UnscaledDeltaTime;
        }

        m_animationRoutine = null;
        for (var i = 0; i < m_animators.Count; i++)
        {
            m_animators[i].Rest(show);
        }

        State = target;
    }

    private bool AnyNotReached(bool show)
    {
        for (var i = 0; i < m_animators.Count; i++)
        {
            var animator = m_animators[i];
            if (animator.HasStateMachine && !(show ? animator.IsShow() : animator.IsHide()))
            {
                return true;
            }
        }

        return false;
    }
}
