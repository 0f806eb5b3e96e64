/*
 * Checks that Split cuts an amount into at most max shares and puts the rounding remainder in the
 * last one: 10 in 3 gives 3.33, 3.33 and 3.34, which add up to 10 again.
 */
using Zarvo.Core.Modules.Meta.Coins;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Meta.Coins;

public sealed class FlyMultipleItemLogicTests
{
    [Theory]
    [InlineData(5, 10, 5, 1, 1)]
    [InlineData(25, 10, 10, 2.5, 2.5)]
    [InlineData(0.5, 10, 1, 0.5, 0.5)]
    [InlineData(10, 3, 3, 3.33, 3.34)]
    [InlineData(1000000, 10, 10, 100000, 100000)]
    public void A_burst_splits_its_amount_into_shares_that_add_up(double amount, int max, int count, double share, double last)
    {
        var split = FlyMultipleItemLogic.Split(amount, max);
        Assert.Equal(count, split.Count);
        Assert.Equal(share, split.Share, 9);
        Assert.Equal(last, split.LastShare, 9);
        Assert.Equal(amount, (split.Share * (split.Count - 1)) + split.LastShare, 9);
    }
}
