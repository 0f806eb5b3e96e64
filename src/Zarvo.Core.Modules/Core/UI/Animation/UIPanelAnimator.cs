using Zarvo.Platform.Animation;

namespace Zarvo.Core.UI.Animation;

/// <summary>
/// Drives one animation graph that follows the panel contract: the parameters "use_instance", "horizontal_align",
/// "vertical_align", "use_scale", the triggers "play_show" and "play_hide", and the states "ui_panel_anim_show" and
/// "ui_panel_anim_hide" on layer 0. An entry without a state machine ignores both plays and reports neither state.
/// </summary>
public sealed class UIPanelAnimator
{
    public const string UseInstanceParameter = "use_instance";
    public const string HorizontalAlignParameter = "horizontal_align";
    public const string VerticalAlignParameter = "vertical_align";
    public const string UseScaleParameter = "use_scale";
    public const string PlayShowTrigger = "play_show";
    public const string PlayHideTrigger = "play_hide";
    public const string ShowStateName = "ui_panel_anim_show";
    public const string HideStateName = "ui_panel_anim_hide";

    private readonly Config m_showConfig;
    private readonly Config m_hideConfig;

    public UIPanelAnimator(Animator? stateMachine, Config? showConfig = null, Config? hideConfig = null)
    {
        StateMachine = stateMachine;
        m_showConfig = showConfig ?? new Config();
        m_hideConfig = hideConfig ?? new Config();
    }

    public Animator? StateMachine { get; }

    /// <summary>True when the entry drives a live state machine (one that is set and not destroyed).</summary>
    public bool HasStateMachine => StateMachine is { IsDestroyed: false };

    public Config ShowConfig => m_showConfig;

    public Config HideConfig => m_hideConfig;

    /// <summary>
    /// The graph does nothing while it rests in either state (no clip, nothing looping), so a panel switches it off
    /// there and the next play switches it on again: shown panels then cost nothing per frame for their animation.
    /// </summary>
    public bool SleepAtRest { get; init; }

    public void PlayShow(bool showInstance) => Play(m_showConfig, showInstance, PlayHideTrigger, PlayShowTrigger);

    public void PlayHide(bool hideInstance) => Play(m_hideConfig, hideInstance, PlayShowTrigger, PlayHideTrigger);

    public bool IsShow() => IsIn(ShowStateName);

    public bool IsHide() => IsIn(HideStateName);

    /// <summary>Switches a resting graph off, if it may sleep and has reached <paramref name="shown"/>'s state.</summary>
    internal void Rest(bool shown)
    {
        if (SleepAtRest && HasStateMachine && (shown ? IsShow() : IsHide()))
        {
            StateMachine!.Enabled = false;
        }
    }

    private bool IsIn(string state) => HasStateMachine && StateMachine!.LayerCount > 0 && StateMachine.CurrentStateName(0) == state;

    private void Play(Config config, bool instance, string resetTrigger, string setTrigger)
    {
        if (!HasStateMachine)
        {
            return;
        }

        var machine = StateMachine!;
        machine.Enabled = true;
        machine.Speed = config.Speed;
        machine.SetBool(UseInstanceParameter, instance || config.UseInstance);
        machine.SetInteger(HorizontalAlignParameter, (int)config.HorizontalAlign);
        machine.SetInteger(VerticalAlignParameter, (int)config.VerticalAlign);
        machine.SetBool(UseScaleParameter, config.UseScale);

        // A trigger of the other direction still pending from an earlier request must not fire after this one.
        machine.ResetTrigger(resetTrigger);
        machine.SetTrigger(setTrigger);
    }

    /// <summary>How one direction (show or hide) of an entry plays.</summary>
    public sealed class Config
    {
        private float m_delay;
        private float m_speed = 1f;
        private bool m_useInstance;
        private bool m_useScale;
        private MoveHorizontalAlign m_horizontalAlign = MoveHorizontalAlign.Center;
        private MoveVerticalAlign m_verticalAlign = MoveVerticalAlign.Center;

        /// <summary>Seconds after the start of the panel's show (or hide) at which this entry is started.</summary>
        public float Delay { get => m_delay; init => m_delay = value; }

        public float Speed { get => m_speed; init => m_speed = value; }

        /// <summary>Always play this direction as instant.</summary>
        public bool UseInstance { get => m_useInstance; init => m_useInstance = value; }

        public bool UseScale { get => m_useScale; init => m_useScale = value; }

        public MoveHorizontalAlign HorizontalAlign { get => m_horizontalAlign; init => m_horizontalAlign = value; }

        public MoveVerticalAlign VerticalAlign { get => m_verticalAlign; init => m_verticalAlign = value; }
    }
}
