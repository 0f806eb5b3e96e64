namespace Zarvo.Game.Shop;

/// <summary>A stone look the player owns.</summary>
public sealed class StoneLookItem : ShopItem
{
}
