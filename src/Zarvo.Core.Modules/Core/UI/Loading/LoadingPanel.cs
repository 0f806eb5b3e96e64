using Zarvo.Platform;
using R3;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Loading;

/// <summary>
/// The loading overlay. It stays invisible for <see cref="DelayBeforeShow"/> seconds of game time after it was shown,
/// so short loads never show it; then its background fades in and its spinner turns, and from then on it holds
/// <see cref="CanHide"/> false until it has been visible for <see cref="MinShowLoadingDuration"/> seconds, so it never flickers.
/// </summary>
public class LoadingPanel : UIPanel
{
    public const float SHOW_ANIM_DURATION_SEC = 0.2f;

    // The visual is announced a little after the fade begins, once something is on screen.
    private const float TriggerVisualDelaySec = 0.1f;
    private const float SpinSeconds = 2f;

    private readonly ReactiveProperty<bool> m_canHide = new(true);
    private float m_delayBeforeShow = 0.5f;
    private float m_minShowLoadingDuration = 0.5f;
    private double m_panelStartTime;
    private double m_showLoadingStartTime;
    private Tween? m_triggerDelay;

    /// <summary>True shortly after the visual is shown; false when a shown visual hides.</summary>
    public event Action<bool>? TriggerVisual;

    /// <summary>Raised when the overlay object goes away, hidden or not, so nobody waits on it for ever.</summary>
    public event Action<LoadingPanel>? Destroyed;

    /// <summary>The full-screen background (authored).</summary>
    public Image? BgImage { get; set; }

    /// <summary>The spinner (authored).</summary>
    public SceneObject? LoadingTransform { get; set; }

    public float DelayBeforeShow
    {
        get => m_delayBeforeShow;
        set => m_delayBeforeShow = value;
    }

    public float MinShowLoadingDuration
    {
        get => m_minShowLoadingDuration;
        set => m_minShowLoadingDuration = value;
    }

    public bool ShowLoading { get; private set; }

    public ReadOnlyReactiveProperty<bool> CanHide => m_canHide;

    public override void ShowPanel(bool showInstance)
    {
        base.ShowPanel(showInstance);
        LoadingTransform?.SetActive(false);
        if (BgImage != null)
        {
            BgImage.Color = BgImage.Color.WithAlpha(0f);
        }

        m_panelStartTime = Engine.Time.Time;
    }

    public override void Tick()
    {
        if (State is not (PanelState.Showing or PanelState.Show))
        {
            return;
        }

        var now = Engine.Time.Time;
        if (ShowLoading)
        {
            if (!m_canHide.Value && now - m_showLoadingStartTime >= m_minShowLoadingDuration)
            {
                m_canHide.Value = true;
            }

            return;
        }

        if (now - m_panelStartTime >= m_delayBeforeShow)
        {
            ShowVisual(now);
        }
    }

    public override void HidePanel(bool hideInstance)
    {
        base.HidePanel(hideInstance);
        LoadingTransform?.DoKill();

        // A visual announced after the overlay began to hide would never be taken back.
        m_triggerDelay?.Kill();
        m_triggerDelay = null;
        if (ShowLoading)
        {
            TriggerVisual?.Invoke(false);
        }
    }

    protected override void OnDestroy()
    {
        m_triggerDelay?.Kill();
        Destroyed?.Invoke(this);
        m_canHide.Dispose();
    }

    private void ShowVisual(double now)
    {
        var tweens = Engine.Tweens();
        if (BgImage != null)
        {
            var bg = BgImage;
            tweens.To(() => bg.Color.A, a => bg.Color = bg.Color.WithAlpha(a), 1f, SHOW_ANIM_DURATION_SEC).SetTarget(bg.SceneObject);
        }

        m_triggerDelay = tweens.Delay(TriggerVisualDelaySec).SetTarget(SceneObject).OnComplete(() =>
        {
            m_triggerDelay = null;
            TriggerVisual?.Invoke(true);
        });

        if (LoadingTransform != null)
        {
            LoadingTransform.SetActive(true);
            LoadingTransform.Transform.DoLocalRotateBy(System.Numerics.Vector3.UnitZ, -360f, SpinSeconds)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Incremental);
        }

        m_showLoadingStartTime = now;
        m_canHide.Value = false;
        ShowLoading = true;
    }
}
