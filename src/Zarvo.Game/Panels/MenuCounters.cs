using System.Globalization;
using Modules.Core.Modules.Scripts.Model.Item;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Modules.Meta.Rewards;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The menu's coin and crystal counts, kept up with the user's items whatever changes them (a gift, the shop).
/// A label is written only when its count changed, so a menu at rest writes nothing.
/// </summary>
internal sealed class MenuCounters : Component
{
    [Inject(Optional = true)]
    private readonly User? m_user = null;
    private double m_coins = double.NaN;
    private double m_crystals = double.NaN;
    private IItem? m_crystalItem;

    public TextLabel? CoinsLabel { get; set; }

    public TextLabel? CrystalsLabel { get; set; }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (m_user == null || m_user.Data == null)
        {
            return;
        }

        Show(CoinsLabel, m_user.CoinsCountReactive.CurrentValue, ref m_coins);
        Show(CrystalsLabel, Crystals(), ref m_crystals);
    }

    private double Crystals()
    {
        // Looked up once it exists: the first crystals ever given add the item.
        if (m_crystalItem == null || !m_user!.Data.Items.Contains(m_crystalItem))
        {
            m_crystalItem = null;
            var items = m_user!.Data.Items;
            for (var i = 0; i < items.Count; i++)
            {
                if (string.Equals(items[i].Id, CrystalsRewardConfig.CrystalsId, StringComparison.Ordinal))
                {
                    m_crystalItem = items[i];
                    break;
                }
            }
        }

        return m_crystalItem?.Value ?? 0;
    }

    private static void Show(TextLabel? label, double value, ref double shown)
    {
        var whole = Math.Floor(value);
        if (label == null || whole == shown)
        {
            return;
        }

        shown = whole;
        label.Text = whole.ToString("0", CultureInfo.InvariantCulture);
    }
}
