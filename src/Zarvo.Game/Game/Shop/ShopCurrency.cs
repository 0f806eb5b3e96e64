namespace Zarvo.Game.Shop;

/// <summary>What a shop entry's price is paid in.</summary>
public enum ShopCurrency
{
    Coins,
    Crystals,
}
