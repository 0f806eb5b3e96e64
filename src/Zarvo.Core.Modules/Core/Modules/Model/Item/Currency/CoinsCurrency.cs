/*
 * Gives a new coin item its id and a zero value; an object initialiser runs afterwards and can
 * replace both.
 */
namespace Modules.Core.Modules.Scripts.Model.Item.Currency;

/// <summary>The coin balance.</summary>
public sealed class CoinsCurrency : AbstractCurrency
{
    public const string CoinsId = "Coins";

    public CoinsCurrency()
    {
        Id = CoinsId;
        Value = 0;
    }
}
