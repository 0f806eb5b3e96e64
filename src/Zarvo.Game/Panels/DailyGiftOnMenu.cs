/*
 * Listens for shown panels from Awake until OnDestroy, and opens the gifts panel when the menu
 * appears while the stored record still has today's gift due.
 */
using Zarvo.Core.UI;
using Zarvo.Meta;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Panels;

/// <summary>Offers the daily gift when the menu comes up on a day whose gift is not taken yet, once that day.</summary>
internal sealed class DailyGiftOnMenu : Component
{
    [Inject(Optional = true)]
    private readonly UIManager? m_ui = null;
    [Inject(Optional = true)]
    private readonly DailyGiftModel? m_gifts = null;
    [Inject(Optional = true)]
    private readonly TimeProvider? m_clock = null;
    /// <summary>
    /// Held in memory only, so a new instance can offer an untaken gift again on the same day.
    /// </summary>
    private int m_offeredDay = DailyGift.Never;

    protected override void Awake()
    {
        if (m_ui != null)
        {
            m_ui.EventPanelShow += OnPanelShown;
        }
    }

    protected override void OnDestroy()
    {
        if (m_ui != null)
        {
            m_ui.EventPanelShow -= OnPanelShown;
        }
    }

    private void OnPanelShown(string panelId)
    {
        if (panelId != UIPanels.MenuPanel || m_ui == null || m_gifts == null || m_clock == null)
        {
            return;
        }

        var today = DailyGiftModel.Today(m_clock);
        if (m_gifts.IsDue(today) && today != m_offeredDay)
        {
            // The gift stays due until it is taken, so this mark is what stops a second offer when
            // the menu shows again that day.
            m_offeredDay = today;
            m_ui.ShowPanel(UIPanels.GiftsPanel);
        }
    }
}
