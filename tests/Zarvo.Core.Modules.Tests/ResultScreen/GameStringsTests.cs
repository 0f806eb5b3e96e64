/*
 * Pins down the short form of money amounts, which keeps about three digits and a unit suffix and
 * follows the decimal separator of the given format.
 */
using System.Globalization;
using Zarvo.ResultScreen;

namespace Zarvo.Core.Modules.Tests.ResultScreen;

public sealed class GameStringsTests
{
    /// <summary>
    /// 2147483647 reads 2.15, so the decimals are rounded up here, while 123456 drops its decimals
    /// and the separator with them. Negative amounts are not shortened.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(250, "250")]
    [InlineData(999, "999")]
    [InlineData(1500, "1.50 k")]
    [InlineData(12345, "12.3 k")]
    [InlineData(123456, "123 k")]
    [InlineData(2500000, "2.50 m")]
    [InlineData(int.MaxValue, "2.15 bil")]
    [InlineData(-5, "-5")]
    [InlineData(-150000, "-150000")]
    public void Amounts_read_in_their_short_form(int amount, string expected) =>
        Assert.Equal(expected, GameStrings.GetMoneyShortVariant(amount, "0", CultureInfo.InvariantCulture));

    [Fact]
    public void A_comma_culture_cuts_and_trims_the_same_way()
    {
        var comma = new NumberFormatInfo { NumberDecimalSeparator = "," };
        Assert.Equal("1,50 k", GameStrings.GetMoneyShortVariant(1500, "0", comma));
        Assert.Equal("123 k", GameStrings.GetMoneyShortVariant(123456, "0", comma));
    }
}
