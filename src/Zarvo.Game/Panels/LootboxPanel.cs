using System.Globalization;
using System.Numerics;
using Zarvo.Core.Localization;
using Zarvo.Core.UI;
using Zarvo.Platform.Injection;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// A chest opening: it shakes harder and harder, bursts open with a pop and a burst of light, coins fly out of it and
/// what it held shows.
/// The reward is already granted; the button only closes the panel.
/// </summary>
public sealed class LootboxPanel : UIPanel
{
    public const string TitleTerm = "lootbox_title";
    public const string OkTerm = "lootbox_ok";

    /// <summary>Seconds of shaking before the chest opens.</summary>
    public const float ShakeSeconds = 0.9f;

    /// <summary>Seconds from the opening until the coins have flown out and the amount is fully shown.</summary>
    public const float BurstSeconds = 0.6f;

    private const float BurstRadius = 150f;

    [Inject(Optional = true)]
    private readonly ILocalization? m_localization = null;
    private float m_time;
    private bool m_opened;

    public Button? OkButton { get; set; }

    public RectTransform? Chest { get; set; }

    public TextLabel? AmountLabel { get; set; }

    /// <summary>Light behind the chest that opens out with the burst.</summary>
    public RectTransform? Rays { get; set; }

    /// <summary>The coins of the burst; they rest hidden inside the chest until it opens.</summary>
    public IList<RectTransform> Burst { get; } = new List<RectTransform>();

    /// <summary>Whether the chest has burst open.</summary>
    public bool IsOpened => m_opened;

    public override void ShowPanel(bool showInstance)
    {
        m_time = 0f;
        m_opened = false;
        var data = BaseData as LootboxPanelData;
        if (AmountLabel != null)
        {
            var format = m_localization?.Get(GiftsPanel.AmountTerm) ?? "+{0}";
            AmountLabel.Text = string.Format(CultureInfo.InvariantCulture, format, Math.Floor(data?.Amount ?? 0).ToString("0", CultureInfo.InvariantCulture));
            AmountLabel.SceneObject.SetActive(false);
        }

        if (Chest != null && data?.Icon != null && Chest.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = data.Icon;
        }

        Place(0f);
        OkButton?.OnClick.RemoveListener(Close);
        OkButton?.OnClick.AddListener(Close);
        base.ShowPanel(showInstance);
    }

    public override void HidePanel(bool hideInstance)
    {
        OkButton?.OnClick.RemoveListener(Close);
        base.HidePanel(hideInstance);
    }

    public void Close() => InvokeHidePanel();

    protected override void Update()
    {
        // At rest (the burst over) nothing moves and nothing is written.
        if (m_time >= ShakeSeconds + BurstSeconds)
        {
            return;
        }

        // Real time: the chest also opens over a stopped game.
        m_time = MathF.Min(m_time + Engine.Time.UnscaledDeltaTime, ShakeSeconds + BurstSeconds);
        Place(m_time);
    }

    private void Place(float t)
    {
        if (Chest != null)
        {
            var shake = t < ShakeSeconds ? t / ShakeSeconds : 0f;
            var angle = MathF.Sin(t * 40f) * 0.18f * shake;
            Chest.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            var pop = t < ShakeSeconds ? 1f : 1f + (0.25f * MathF.Sin(MathF.Min(1f, (t - ShakeSeconds) / 0.25f) * MathF.PI));
            Chest.Transform.LocalScale = new Vector3(pop, pop, 1f);
        }

        var burst = t <= ShakeSeconds ? 0f : MathF.Min(1f, (t - ShakeSeconds) / BurstSeconds);
        var eased = 1f - ((1f - burst) * (1f - burst));
        for (var i = 0; i < Burst.Count; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / Burst.Count;
            var coin = Burst[i];
            coin.SceneObject.SetActive(burst > 0f && burst < 1f);
            coin.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (BurstRadius * eased);
        }

        if (Rays != null)
        {
            Rays.SceneObject.SetActive(burst > 0f);
            var grow = 0.4f + (0.6f * eased);
            Rays.Transform.LocalScale = new Vector3(grow, grow, 1f);
        }

        if (burst > 0f && !m_opened)
        {
            m_opened = true;
            AmountLabel?.SceneObject.SetActive(true);
        }
    }
}
