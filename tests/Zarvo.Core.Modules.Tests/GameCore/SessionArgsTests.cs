/*
 * Checks how a SessionArgs bag finds and creates widget records when it holds a base type,
 * MoneyProfitData and a type derived from it. Fill turns a comma-separated list of short names
 * into records through Adders, and Types maps the same names to the type a lookup asks for, so
 * each theory row reads as plain text. Fill hands back the records in bag order, and the tests
 * compare lookup results with them by reference, not by content.
 */
using Zarvo.Core.UI;
using Zarvo.GameCore;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Core.Modules.Tests.GameCore;

public sealed class SessionArgsTests
{
    /// <summary>
    /// Derives from MoneyProfitData, so the rows can show that a more derived record does not
    /// answer a request for "money", while a "money" record does answer one for "bonus".
    /// </summary>
    private sealed class BonusMoneyData : MoneyProfitData
    {
    }

    // The bag has no plain add: a record of each kind gets in through the typed creation.
    private static readonly Dictionary<string, Action<SessionArgs>> Adders = new()
    {
        ["base"] = s => s.GetOrCreateWidgetArgs<UIPanelData>(),
        ["money"] = s => s.GetOrCreateWidgetArgs<MoneyProfitData>(),
        ["bonus"] = s => s.GetOrCreateWidgetArgs<BonusMoneyData>(),
    };

    private static readonly Dictionary<string, Type> Types = new()
    {
        ["base"] = typeof(UIPanelData),
        ["money"] = typeof(MoneyProfitData),
        ["bonus"] = typeof(BonusMoneyData),
    };

    // The records in list order, the type asked for, and which record answers (-1: none).
    [Theory]
    [InlineData("money", "money", 0)]
    [InlineData("base", "money", 0)]
    [InlineData("base,money", "money", 0)]
    [InlineData("money,base", "money", 0)]
    [InlineData("bonus", "money", -1)]
    [InlineData("bonus,money", "money", 1)]
    [InlineData("money", "bonus", 0)]
    [InlineData("bonus,money", "bonus", 0)]
    [InlineData("money", "base", -1)]
    public void The_lookup_answers_with_the_first_record_of_the_type_or_of_a_base_of_it(string records, string asked, int expected)
    {
        var session = new SessionArgs();
        var added = Fill(session, records);

        var found = session.GetWidgetArgs(Types[asked]);

        // In the row "bonus,money" asked for "money", index 0 is passed over for being more
        // derived than the type asked for, so the answer must be added[1].
        Assert.Same(expected < 0 ? null : added[expected], found);
    }

    // The records already there, and how many GetOrCreateWidgetArgs<MoneyProfitData> adds however often it is called.
    [Theory]
    [InlineData("", 1)]
    [InlineData("money", 0)]
    [InlineData("base", 1)]
    [InlineData("bonus", 1)]
    [InlineData("base,money", 0)]
    [InlineData("base,bonus", 1)]
    public void Creating_a_record_adds_it_once_whatever_is_ahead_of_it(string records, int addedOnce)
    {
        var session = new SessionArgs();
        var before = Fill(session, records).Count;

        var first = session.GetOrCreateWidgetArgs<MoneyProfitData>();
        var second = session.GetOrCreateWidgetArgs<MoneyProfitData>();
        var third = session.GetOrCreateWidgetArgs<MoneyProfitData>();

        Assert.Same(first, second);
        Assert.Same(first, third);
        // For "base,bonus" the bag starts with 2 records and must hold 3 after three calls,
        // because neither record is exactly MoneyProfitData.
        Assert.Equal(before + addedOnce, session.WidgetArgs.Count);
        Assert.Equal(typeof(MoneyProfitData), first.GetType());
    }

    [Fact]
    public void The_typed_lookup_answers_null_when_the_first_match_is_a_base_record()
    {
        var session = new SessionArgs();
        var added = Fill(session, "base,money");

        // The search stops at the base record at index 0, which cannot be cast to MoneyProfitData,
        // although index 1 would fit. GetOrCreateWidgetArgs looks past it and finds that one.
        Assert.Null(session.GetWidgetArgs<MoneyProfitData>());
        Assert.Same(added[1], session.GetOrCreateWidgetArgs<MoneyProfitData>());
    }

    private static List<UIPanelData> Fill(SessionArgs session, string records)
    {
        foreach (var name in records.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // A name given twice would find its earlier record instead of adding one, which would
            // shift the indexes the rows rely on. The count check stops such a row here.
            var count = session.WidgetArgs.Count;
            Adders[name](session);
            Assert.Equal(count + 1, session.WidgetArgs.Count);
        }

        return session.WidgetArgs.ToList();
    }
}
