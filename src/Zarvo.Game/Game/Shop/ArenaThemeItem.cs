namespace Zarvo.Game.Shop;

/// <summary>An arena theme the player owns.</summary>
public sealed class ArenaThemeItem : ShopItem
{
}
