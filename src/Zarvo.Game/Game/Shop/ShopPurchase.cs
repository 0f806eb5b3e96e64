namespace Zarvo.Game.Shop;

/// <summary>How a purchase ended.</summary>
public enum ShopPurchase
{
    Bought,

    /// <summary>The player had it already (or it is free); nothing was taken.</summary>
    Owned,

    /// <summary>The balance is below the price; nothing was taken.</summary>
    TooPoor,

    /// <summary>Not an entry of this shop.</summary>
    Unknown,

    /// <summary>The store did not take the save; the price was given back.</summary>
    NotSaved,
}
