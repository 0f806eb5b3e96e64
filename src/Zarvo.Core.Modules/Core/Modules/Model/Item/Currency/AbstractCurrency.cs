/*
 * Common base of the currencies; IsEquipable stays false unless something sets it.
 */
namespace Modules.Core.Modules.Scripts.Model.Item.Currency;

public abstract class AbstractCurrency : Item
{
    public override bool IsEquipable { get; set; }
}
