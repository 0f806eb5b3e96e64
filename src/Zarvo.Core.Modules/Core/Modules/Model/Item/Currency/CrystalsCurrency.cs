namespace Modules.Core.Modules.Scripts.Model.Item.Currency;

/// <summary>A second currency, defined for stored data; nothing creates one yet.</summary>
public sealed class CrystalsCurrency : AbstractCurrency
{
}
