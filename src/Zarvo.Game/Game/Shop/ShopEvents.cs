/*
 * Names the analytics events and parameter keys that ShopService sends when the shop is shown, an
 * entry is bought or one is equipped.
 */
namespace Zarvo.Game.Shop;

/// <summary>The shop's analytics events and their parameters.</summary>
public static class ShopEvents
{
    public const string Show = "shop_show";
    public const string BuyItem = "shop_buy_item";
    public const string EquipItem = "shop_equip_item";

    public const string ItemId = "item_id";
    public const string ItemKind = "item_kind";
    public const string Price = "price";
    public const string Currency = "currency";
    public const string Crystals = "crystals";
}
