using System.Globalization;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Localization;
using Zarvo.Core.Modules.Meta.Rewards;
using Zarvo.Core.UI;
using Zarvo.Meta;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The daily gift: today's reward from the reward configs by the streak's day, taken with one button. The reward
/// and the streak are stored before the panel goes; the chest opens in the loot box panel.
/// </summary>
public sealed class GiftsPanel : UIPanel
{
    public const string TitleTerm = "gift_title";
    public const string DayTerm = "gift_day";
    public const string AmountTerm = "gift_amount";
    public const string TakeTerm = "gift_take";

    /// <summary>The reward config that opens as a chest.</summary>
    public const string ChestReward = "coin_chest";

    [Inject(Optional = true)]
    private readonly User? m_user = null;
    [Inject(Optional = true)]
    private readonly DailyGiftModel? m_gifts = null;
    [Inject(Optional = true)]
    private readonly TimeProvider? m_clock = null;
    [Inject(Optional = true)]
    private readonly RewardsResourcesManager? m_rewards = null;
    [Inject(Optional = true)]
    private readonly ILocalization? m_localization = null;
    [Inject(Optional = true)]
    private readonly ILog? m_log = null;
    private bool m_taken;

    public Button? TakeButton { get; set; }

    public TextLabel? DayLabel { get; set; }

    public TextLabel? AmountLabel { get; set; }

    public Image? Icon { get; set; }

    /// <summary>The reward on offer while the panel is up; null when there is none to give.</summary>
    public RewardConfig? Reward { get; private set; }

    public override void ShowPanel(bool showInstance)
    {
        m_taken = false;
        Reward = null;
        if (m_gifts != null && m_clock != null && m_rewards != null)
        {
            var today = DailyGiftModel.Today(m_clock);
            var name = m_gifts.RewardFor(today);
            Reward = m_rewards.GetGiftConfig(name);
            if (Reward == null)
            {
                m_log?.Error($"Daily gift: no reward config '{name}'; no gift today.");
            }
            else
            {
                var amount = Reward.GetRewardItem().Value;
                SetText(DayLabel, DayTerm, "Day {0}", m_gifts.StreakDay(today));
                SetText(AmountLabel, AmountTerm, "+{0}", amount);
                if (Icon != null)
                {
                    Icon.Sprite = IconOf(m_rewards, Reward);
                }

                m_log?.Info($"Daily gift offered: day {m_gifts.StreakDay(today)} of the streak, {Reward.Id} x{amount.ToString(CultureInfo.InvariantCulture)}.");
            }
        }

        TakeButton?.OnClick.RemoveListener(Take);
        TakeButton?.OnClick.AddListener(Take);
        base.ShowPanel(showInstance);
    }

    public override void HidePanel(bool hideInstance)
    {
        TakeButton?.OnClick.RemoveListener(Take);
        base.HidePanel(hideInstance);
    }

    /// <summary>Grants today's gift (once, and only while it is due), then leaves; the chest goes on to open.</summary>
    public void Take()
    {
        if (m_taken)
        {
            return;
        }

        m_taken = true;
        var reward = Reward;
        if (reward != null && m_user != null && m_gifts != null && m_clock != null && m_gifts.MarkTaken(DailyGiftModel.Today(m_clock)))
        {
            var item = reward.GetRewardItem();
            var amount = item.Value;
            m_user.AddItem(item, autoEquip: true, autoUnequip: true);

            // The reward first: a stop between the two saves offers the gift again rather than losing it.
            m_user.Save();
            m_gifts.Save();
            m_log?.Info($"Daily gift taken: {reward.Id} x{amount.ToString(CultureInfo.InvariantCulture)}, streak {m_gifts.Data.Streak}.");
            if (reward.Id == ChestReward)
            {
                UIManager?.ShowPanel(UIPanels.LootboxPanel, new LootboxPanelData { Reward = reward, Amount = amount, Icon = IconOf(m_rewards, reward) });
            }
        }

        InvokeHidePanel();
    }

    /// <summary>The reward's icon as a sprite file: the catalogue's address under the content folder.</summary>
    public static string? IconOf(RewardsResourcesManager? rewards, RewardConfig reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var address = rewards?.GetItemIconSprite(reward.Id);
        return address == null ? null : "Content/" + address + ".png";
    }

    private void SetText(TextLabel? label, string term, string english, double value)
    {
        if (label != null)
        {
            var format = m_localization?.Get(term) ?? english;
            label.Text = string.Format(CultureInfo.InvariantCulture, format, Math.Floor(value).ToString("0", CultureInfo.InvariantCulture));
        }
    }
}
