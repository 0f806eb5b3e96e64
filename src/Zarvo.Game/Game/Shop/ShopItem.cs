using System.Runtime.Serialization;
using Modules.Core.Modules.Scripts.Model.Item;
using Newtonsoft.Json;

// The type tags of the shop's items are stored texts: these types keep their full names.
namespace Zarvo.Game.Shop;

/// <summary>
/// An item bought in the shop and kept in the user's items: owned while in the list, worn while equipped. Its
/// <see cref="Item.Id"/> is the shop entry's id; each kind is its own type, so equipping one replaces its kind only.
/// </summary>
public abstract class ShopItem : Item
{
    public override bool IsEquipable
    {
        get => true;
        set { }
    }

    // An owned item without an id can be neither worn nor matched with the shop: the record is damaged.
    [OnDeserialized]
    private void OnShopItemRead(StreamingContext context)
    {
        if (string.IsNullOrWhiteSpace(Id))
        {
            throw new JsonSerializationException($"A {GetType().Name} is stored without an id.");
        }
    }
}
