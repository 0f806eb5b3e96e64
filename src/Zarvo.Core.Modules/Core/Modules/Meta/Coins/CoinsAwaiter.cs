using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>
/// Fired just before the coin balance grows after a visible gesture: the coins panel flies the coins from
/// <see cref="Tag"/> to its counter and runs <see cref="Callback"/> once they have arrived.
/// </summary>
public sealed class CoinsAwaiter
{
    public CoinsAwaiter(double preparedCoins, RectTransform? tag, Action? callback)
    {
        PreparedCoins = preparedCoins;
        Tag = tag;
        Callback = callback;
    }

    /// <summary>Where the coins come from.</summary>
    public RectTransform? Tag { get; }

    /// <summary>The announced amount; the panel flies the real change of the balance instead.</summary>
    public double PreparedCoins { get; }

    public Action? Callback { get; }
}
