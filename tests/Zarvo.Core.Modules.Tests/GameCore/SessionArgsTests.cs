/*
 * Checks how a session finds its widget records by type: a record answers for its own class and
 * for a base class, but not for a class derived from it.
 */
using Zarvo.Core.UI;
using Zarvo.GameCore;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Core.Modules.Tests.GameCore;

public sealed class SessionArgsTests
{
    private sealed class BonusMoneyData : MoneyProfitData
    {
    }

    [Fact]
    public void A_base_type_record_is_not_taken_for_the_requested_type_and_makes_no_duplicates()
    {
        var session = new SessionArgs();
        session.GetOrCreateWidgetArgs<UIPanelData>();
        var money = session.GetOrCreateWidgetArgs<MoneyProfitData>();

        Assert.Same(money, session.GetOrCreateWidgetArgs<MoneyProfitData>());
        Assert.Same(money, session.GetWidgetArgs(typeof(MoneyProfitData)));
        // The list holds the UIPanelData record and the MoneyProfitData record. A count of 3 would
        // mean that the second request had created another record.
        Assert.Equal(2, session.WidgetArgs.Count);
    }

    [Fact]
    public void A_derived_record_answers_for_its_base_type()
    {
        var session = new SessionArgs();
        var bonus = session.GetOrCreateWidgetArgs<BonusMoneyData>();
        Assert.Same(bonus, session.GetWidgetArgs<MoneyProfitData>());
        Assert.Same(bonus, session.GetOrCreateWidgetArgs<MoneyProfitData>());
        Assert.Single(session.WidgetArgs);
    }
}
