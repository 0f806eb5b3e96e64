namespace Zarvo.Game.Shop;

/// <summary>A fighter skin the player owns.</summary>
public sealed class SkinItem : ShopItem
{
}
