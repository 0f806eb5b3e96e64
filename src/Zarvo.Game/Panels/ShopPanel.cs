/*
 * Drives the shop card from three pieces of state: the open shelf, the selected entry and whether
 * the last action failed to save. Taps on tabs, rows and the action button change that state or
 * call the shop service, and then Refresh redraws the whole card from both. ShowPanel connects the
 * buttons and opens the skin shelf; HidePanel disconnects them and ends the try-on. The widgets
 * are assigned from outside before the panel is shown, and without a shop service the rows stay
 * hidden and the balances read 0.
 */
using System.Globalization;
using Zarvo.Core.Localization;
using Zarvo.Core.UI;
using Zarvo.Game.Shop;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The shop over the menu: three shelves (skins, stone looks, arena themes), the balances, a row per entry with its
/// price or whether it is owned or worn. Tapping a row tries the entry on the menu's fighter; the action button
/// buys or equips it. Texts change only when something happens, never per frame.
/// </summary>
public sealed class ShopPanel : UIPanel
{
    public const string TitleTerm = "shop_title";
    public const string BackTerm = "shop_back";
    public const string CoinsTerm = "shop_coins";
    public const string CrystalsTerm = "shop_crystals";
    /// <summary>
    /// The text under this term is a format string: {0} is where Price puts the number.
    /// </summary>
    public const string PriceCoinsTerm = "shop_price_coins";
    public const string PriceCrystalsTerm = "shop_price_crystals";
    public const string OwnedTerm = "shop_owned";
    public const string EquippedTerm = "shop_equipped";
    public const string BuyTerm = "shop_buy";
    public const string EquipTerm = "shop_equip";
    public const string TooPoorTerm = "shop_too_poor";
    public const string NotSavedTerm = "shop_not_saved";

    /// <summary>The shelves' tab terms, in <see cref="ShopCatalogue.Kinds"/> order.</summary>
    public static readonly string[] TabTerms = ["shop_tab_skins", "shop_tab_stones", "shop_tab_arenas"];

    /// <summary>Rows built into the card; a shelf shows at most this many entries.</summary>
    public const int RowCount = 4;

    [Inject(Optional = true)]
    private readonly ShopService? m_shop = null;

    [Inject(Optional = true)]
    private readonly ILocalization? m_localization = null;

    /// <summary>
    /// Kept for the panel's lifetime because HidePanel must remove the very delegates ShowPanel
    /// added; a lambda written anew there would not compare equal.
    /// </summary>
    private readonly Action[] m_tabActions;
    private readonly Action[] m_rowActions;
    private ShopKind m_kind;
    private ShopEntry? m_selected;
    /// <summary>
    /// Set when an equip or a purchase could not be saved; cleared by choosing a row or a shelf,
    /// and by the next action that succeeds.
    /// </summary>
    private bool m_notSaved;

    public ShopPanel()
    {
        m_tabActions = new Action[ShopCatalogue.Kinds.Count];
        for (var i = 0; i < m_tabActions.Length; i++)
        {
            var kind = ShopCatalogue.Kinds[i];
            m_tabActions[i] = () => ShowShelf(kind);
        }

        m_rowActions = new Action[RowCount];
        for (var i = 0; i < RowCount; i++)
        {
            // The copy gives each lambda its own number. The loop variable is shared, so capturing
            // i would make each row call Select(4).
            var row = i;
            m_rowActions[i] = () => Select(row);
        }
    }

    /// <summary>
    /// Index i belongs to ShopCatalogue.Kinds[i], as in TabFaces and TabTerms, so the three must
    /// keep the same order.
    /// </summary>
    public Button?[] TabButtons { get; } = new Button?[ShopCatalogue.Kinds.Count];

    public Image?[] TabFaces { get; } = new Image?[ShopCatalogue.Kinds.Count];

    public ShopRow?[] Rows { get; } = new ShopRow?[RowCount];

    public Button? ActionButton { get; set; }

    public TextLabel? ActionLabel { get; set; }

    public Image? ActionFace { get; set; }

    public Button? CloseButton { get; set; }

    public TextLabel? CoinsLabel { get; set; }

    public TextLabel? CrystalsLabel { get; set; }

    public TextLabel? StatusLabel { get; set; }

    public ShopKind Shelf => m_kind;

    public ShopEntry? Selected => m_selected;

    public void ShowShelf(ShopKind kind)
    {
        m_kind = kind;
        // Starts on the entry worn from this shelf, so the action button first describes what the
        // player already has.
        m_selected = m_shop?.Worn(kind);
        m_notSaved = false;
        // Ends a try-on left from the previous shelf, whose entry is no longer selected.
        m_shop?.EndTryOn();
        Refresh();
    }

    /// <summary>Selects the shelf's entry in row <paramref name="row"/> and tries it on.</summary>
    public void Select(int row)
    {
        var shelf = m_shop?.Catalogue.Shelf(m_kind);
        // A shelf may have fewer entries than there are rows: with three entries, row 3 is
        // ignored.
        if (shelf == null || row >= shelf.Count)
        {
            return;
        }

        m_selected = shelf[row];
        m_notSaved = false;
        // The shop cannot be null here, because the shelf was read from it.
        m_shop!.TryOn(m_selected);
        Refresh();
    }

    /// <summary>Buys the selected entry, or equips it once it is the player's.</summary>
    public void Act()
    {
        if (m_shop == null || m_selected == null)
        {
            return;
        }

        // Ownership is asked at each press, so the same button buys an entry first and can equip
        // it afterwards. CanAct only sets the button's colour; a press on a grey button still gets
        // here, and the shop decides the result.
        if (m_shop.IsOwned(m_selected))
        {
            m_notSaved = !m_shop.Equip(m_selected);
        }
        else
        {
            // Only NotSaved raises the status line; a short balance is told by the action label
            // instead.
            m_notSaved = m_shop.Buy(m_selected) == ShopPurchase.NotSaved;
        }

        Refresh();
    }

    public void Close() => InvokeHidePanel();

    public override void ShowPanel(bool showInstance)
    {
        for (var i = 0; i < TabButtons.Length; i++)
        {
            Listen(TabButtons[i], m_tabActions[i]);
        }

        for (var i = 0; i < Rows.Length; i++)
        {
            Listen(Rows[i]?.Button, m_rowActions[i]);
        }

        Listen(ActionButton, Act);
        Listen(CloseButton, Close);
        // Resets shelf, selection and failure notice on each opening, and its Refresh fills the
        // card before the base class shows it.
        ShowShelf(ShopKind.Skin);
        m_shop?.ReportShown();
        base.ShowPanel(showInstance);
    }

    public override void HidePanel(bool hideInstance)
    {
        for (var i = 0; i < TabButtons.Length; i++)
        {
            TabButtons[i]?.OnClick.RemoveListener(m_tabActions[i]);
        }

        for (var i = 0; i < Rows.Length; i++)
        {
            Rows[i]?.Button?.OnClick.RemoveListener(m_rowActions[i]);
        }

        ActionButton?.OnClick.RemoveListener(Act);
        CloseButton?.OnClick.RemoveListener(Close);

        // Leaving the shop, the menu's fighter goes back to what it wears.
        m_shop?.EndTryOn();
        base.HidePanel(hideInstance);
    }

    private static void Listen(Button? button, Action action)
    {
        // Removing first keeps one listener per button after repeated shows; a doubled one could
        // run Act twice on a tap, buying an entry and then equipping it.
        button?.OnClick.RemoveListener(action);
        button?.OnClick.AddListener(action);
    }

    private void Refresh()
    {
        if (CoinsLabel != null)
        {
            CoinsLabel.Text = $"{Term(CoinsTerm, "COINS")}: {Amount(ShopCurrency.Coins)}";
        }

        if (CrystalsLabel != null)
        {
            CrystalsLabel.Text = $"{Term(CrystalsTerm, "CRYSTALS")}: {Amount(ShopCurrency.Crystals)}";
        }

        for (var i = 0; i < TabFaces.Length; i++)
        {
            if (TabFaces[i] != null)
            {
                TabFaces[i]!.Color = ShopCatalogue.Kinds[i] == m_kind ? PanelStyle.Confirm : PanelStyle.Header;
            }
        }

        var shelf = m_shop?.Catalogue.Shelf(m_kind);
        for (var i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            if (row == null)
            {
                continue;
            }

            // Rows past the shelf's end get no entry and are hidden; their old texts stay until an
            // entry fills them again.
            var entry = shelf != null && i < shelf.Count ? shelf[i] : null;
            row.Root?.SetActive(entry != null);
            if (entry == null)
            {
                continue;
            }

            // A row that shows an entry must have its face, swatch, name and state set; only Root
            // and Button may be missing.
            row.Face!.Color = entry == m_selected ? PanelStyle.Header : PanelStyle.Card;
            row.Swatch!.Color = entry.Swatch;
            row.Name!.Text = Term(entry.Name, entry.Id);
            // Worn is tested before owned, so an entry that is both reads EQUIPPED. A non-null
            // entry also means the shop exists.
            row.State!.Text = m_shop!.IsWorn(entry) ? Term(EquippedTerm, "EQUIPPED")
                : m_shop.IsOwned(entry) ? Term(OwnedTerm, "OWNED")
                : Price(entry);
        }

        if (ActionLabel != null)
        {
            ActionLabel.Text = ActionText();
        }

        // Grey while there is nothing to do: the entry is worn already, or the balance is short.
        if (ActionFace != null)
        {
            ActionFace.Color = CanAct() ? PanelStyle.Confirm : PanelStyle.Idle;
        }

        if (StatusLabel != null)
        {
            StatusLabel.Text = m_notSaved ? Term(NotSavedTerm, "Not saved. Please try again.") : string.Empty;
        }
    }

    /// <summary>
    /// Owned entries skip the price test. For others the balance must reach the price: 300 buys an
    /// entry at 300, 299 does not.
    /// </summary>
    private bool CanAct() => m_shop != null && m_selected != null && !m_shop.IsWorn(m_selected)
        && (m_shop.IsOwned(m_selected) || m_shop.Balance(m_selected.PaidIn) >= m_selected.Price);

    /// <summary>
    /// Asks the same questions as CanAct, so change the two together or the label and the colour
    /// will disagree. With no shop or selection it reads BUY on a grey button.
    /// </summary>
    private string ActionText()
    {
        if (m_shop == null || m_selected == null)
        {
            return Term(BuyTerm, "BUY");
        }

        if (m_shop.IsWorn(m_selected))
        {
            return Term(EquippedTerm, "EQUIPPED");
        }

        if (m_shop.IsOwned(m_selected))
        {
            return Term(EquipTerm, "EQUIP");
        }

        return m_shop.Balance(m_selected.PaidIn) < m_selected.Price ? Term(TooPoorTerm, "NOT ENOUGH") : Term(BuyTerm, "BUY");
    }

    /// <summary>
    /// Puts the price into the translated format, so 250 in "{0} COINS" gives "250 COINS". A
    /// translation with malformed braces would throw here.
    /// </summary>
    private string Price(ShopEntry entry) => string.Format(
        CultureInfo.InvariantCulture,
        entry.PaidIn == ShopCurrency.Coins ? Term(PriceCoinsTerm, "{0} COINS") : Term(PriceCrystalsTerm, "{0} CRYSTALS"),
        entry.Price);

    /// <summary>
    /// Rounds down so the card does not promise more than can be spent: 99.9 shows as 99, and an
    /// entry at 100 is indeed out of reach.
    /// </summary>
    private string Amount(ShopCurrency currency) => ((long)Math.Floor(m_shop?.Balance(currency) ?? 0)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The English text stands in when there is no localization or it returns null for the key.
    /// </summary>
    private string Term(string key, string english) => m_localization?.Get(key) ?? english;
}
