using System.Globalization;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Utils;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>
/// The coin counter. After a <see cref="CoinsAwaiter"/> the next rise of the balance is not shown at once: coin
/// images fly from the awaiter's element to <see cref="TargetTag"/> and the counter counts up as each one lands.
/// The displayed count never passes the real balance, so a flight can never show more coins than were won.
/// </summary>
public sealed class CoinsPanel : UiPanel<CoinsPanelData>
{
    private const string AwaiterNotClearedWarning = "Some awaiter not cleared - mean that you not call User.Coins change. Anim not started. Callback force cellade";

    /// <summary>The audio database's name of the sound each landing coin makes.</summary>
    public const string CoinSound = "SfxCoin";

    [Inject]
    private readonly User m_user = null!;
    [Inject(Optional = true)]
    private readonly Audio.IAudioManager? m_audio = null;
    private CoinsAwaiter? m_lastAwaiter;
    private double m_lastCoinsCount;
    private IDisposable? m_awaiterSubscription;
    private readonly Action<double> m_onStep;
    private string m_shownText = string.Empty;
    private double m_shownValue = double.NaN;
    private readonly CounterTexts m_flightTexts = new();

    public CoinsPanel()
    {
        m_onStep = OnFlyStep;
    }

    /// <summary>Number format of the counter (authored).</summary>
    public string DefaultFormat { get; set; } = "0.00";

    /// <summary>Where the coins fly to (authored).</summary>
    public RectTransform? TargetTag { get; set; }

    public TextLabel? CoinsValue { get; set; }

    /// <summary>The coin images (authored: a pool over a coin template instance).</summary>
    public TransformPool? CoinPool { get; set; }

    public RectTransform? ContentRect { get; set; }

    public LayoutGroup? ContentLayoutGroup { get; set; }

    public FlyItemLogic FlyItemLogic { get; set; } = new FlyMultipleItemLogic();

    public ParticleEmitter? IncreaseFxParticleSystem { get; set; }

    public double ShowedCoins => m_lastCoinsCount;

    public bool HasPendingAwaiter => m_lastAwaiter != null;

    public override void Initialize(UIPanelData? data)
    {
        data ??= new CoinsPanelData { AnchorPosition = ContentRect?.AnchoredPosition ?? default };
        base.Initialize(data);
        if (ContentRect != null && Data != null)
        {
            ContentRect.AnchoredPosition = Data.AnchorPosition;
        }
    }

    public override void UpdatePanel(UIPanelData? data)
    {
        data ??= new CoinsPanelData { AnchorPosition = ContentRect?.AnchoredPosition ?? default };
        base.UpdatePanel(data);
    }

    public override void ShowPanel(bool showInstance)
    {
        base.ShowPanel(showInstance);
        SetCoins(m_user.CoinsCount);
        m_awaiterSubscription?.Dispose();
        m_awaiterSubscription = SignalBus?.Subscribe<CoinsAwaiter>(OnCoinsAwait);
        Subscribe(m_user.CoinsCountReactive, OnCoinsChanged);
    }

    public override void HidePanel(bool hideInstance)
    {
        FlyItemLogic.Stop();
        m_awaiterSubscription?.Dispose();
        m_awaiterSubscription = null;
        base.HidePanel(hideInstance);
    }

    protected override void OnDestroy()
    {
        FlyItemLogic.Stop();
        m_awaiterSubscription?.Dispose();
        m_awaiterSubscription = null;
    }

    private void OnCoinsAwait(CoinsAwaiter awaiter)
    {
        if (m_lastAwaiter != null)
        {
            Engine.Log.Warning(AwaiterNotClearedWarning);
            var pending = m_lastAwaiter;
            m_lastAwaiter = null;
            pending.Callback?.Invoke();
        }

        m_lastAwaiter = awaiter;
    }

    private void OnCoinsChanged(double value)
    {
        if (m_lastAwaiter == null)
        {
            SetCoins(value);
            return;
        }

        if (value <= m_lastCoinsCount)
        {
            SetCoins(value);
            var done = m_lastAwaiter;
            m_lastAwaiter = null;
            done.Callback?.Invoke();
            return;
        }

        var awaiter = m_lastAwaiter;
        m_lastAwaiter = null;
        if (CoinPool == null || TargetTag == null)
        {
            // Nothing to fly with: count at once rather than never.
            SetCoins(value);
            awaiter.Callback?.Invoke();
            return;
        }

        var (count, share, lastShare) = FlyItemLogic.SplitOf(value - m_lastCoinsCount);
        m_flightTexts.Prepare(m_lastCoinsCount, m_user.CoinsCount, count, share, lastShare, DefaultFormat);
        var start = awaiter.Tag != null && !awaiter.Tag.IsDestroyed ? UiPositions.World(awaiter.Tag) : UiPositions.World(TargetTag);
        FlyItemLogic.StartFlyItem(new FlyItemData(value - m_lastCoinsCount, UiPositions.World(TargetTag), start, CoinPool), m_onStep, () =>
        {
            // The last share lands exactly on the balance; a rounding rest is not left showing.
            SetCoins(Math.Max(m_lastCoinsCount, Math.Min(m_user.CoinsCount, value)));
            awaiter.Callback?.Invoke();
        });
        if (ContentLayoutGroup != null)
        {
            ContentLayoutGroup.SetLayoutHorizontal();
            ContentLayoutGroup.Rebuild();
        }
    }

    private void OnFlyStep(double share)
    {
        // A short cooldown, so a shower of coins chimes without drowning out everything else.
        m_audio?.PlaySound(CoinSound, 1f, 0.06f);
        SetCoins(Math.Min(m_lastCoinsCount + share, m_user.CoinsCount));
    }

    private void SetCoins(double value)
    {
        if (IncreaseFxParticleSystem is { IsDestroyed: false, IsEmitting: false } fx && value > m_lastCoinsCount)
        {
            fx.Play();
        }

        m_lastCoinsCount = value;
        if (CoinsValue != null)
        {
            // The same value keeps its text: no new string while the counter rests.
            if (value != m_shownValue)
            {
                m_shownValue = value;
                m_shownText = m_flightTexts.TryGet(value, out var prepared) ? prepared : value.ToString(DefaultFormat, CultureInfo.CurrentCulture);
            }

            CoinsValue.Text = m_shownText;
        }
    }
}
