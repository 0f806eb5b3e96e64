namespace Zarvo.Game.Shop;

/// <summary>The shop's three shelves; one item of each kind is worn at a time.</summary>
public enum ShopKind
{
    Skin,
    Stone,
    Arena,
}
