/*
 * Checks how the coins panel moves its displayed number towards the user's balance. A CoinsAwaiter
 * signal is fired first and the balance is changed after it; the panel then counts up while coin
 * images land, and calls the awaiter's callback at the end. Tests cover that path and the cases
 * that break into it: a second change, a decrease, a second awaiter and a hidden panel. The
 * constructor shows the panel with 100 coins, and xUnit builds a new instance for each test, so
 * they all start there.
 */
using Zarvo.Core.Modules.Meta.Coins;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Signals;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Meta.Coins;

public sealed class CoinsPanelTests : IDisposable
{
    private readonly ResultRig m_rig = new();

    public CoinsPanelTests()
    {
        m_rig.User.CoinsCount = 100;
        m_rig.Manager.ShowPanel(UIPanels.CoinsPanel);
        m_rig.Frames(3);
    }

    private CoinsPanel Panel => m_rig.CoinsPanel!;

    private SignalBus Signals => m_rig.Container.Signals;

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void Coins_after_an_awaiter_fly_in_and_the_counter_counts_up_to_the_balance_once()
    {
        var done = 0;
        Assert.Equal("100.00", Panel.CoinsValue!.Text);
        Signals.Fire(new CoinsAwaiter(30, Panel.TargetTag, () => done++));
        m_rig.User.CoinsCount = 130;

        // The balance is already 130, but the display waits for the images to land.
        Assert.Equal(100, Panel.ShowedCoins);
        var shown = new List<double>();
        for (var frame = 0; frame < 180 && done == 0; frame++)
        {
            m_rig.Frames(1);
            shown.Add(Panel.ShowedCoins);
        }

        Assert.Equal(1, done);
        Assert.Equal(130, Panel.ShowedCoins);
        Assert.Equal("130.00", Panel.CoinsValue.Text);
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.All(shown, v => Assert.InRange(v, 100, 130));
        // Ten landings bring the 30 coins in, so ten different values above 100 are seen, 3 coins
        // apart on average.
        Assert.Equal(10, shown.Distinct().Count(v => v > 100));
        Assert.Equal(10, Panel.CoinPool!.FreeCount);
    }

    [Fact]
    public void A_warm_flight_counts_up_without_allocating_and_shows_each_landing()
    {
        var done = 0;
        void Fly()
        {
            Signals.Fire(new CoinsAwaiter(30, Panel.TargetTag, () => done++));
            m_rig.User.CoinsCount += 30;
        }

        // Two whole flights warm the pool, the burst record and the tween.
        for (var i = 0; i < 2; i++)
        {
            Fly();
            m_rig.Seconds(3f);
        }

        Assert.Equal(2, done);
        Fly();
        var texts = new HashSet<string>();
        long allocated = 0;
        // Only the frame itself lies between the two byte marks; reading the text and adding it to
        // the set are left out of the count.
        for (var frame = 0; frame < 180 && done == 2; frame++)
        {
            var before = ThreadBytes.Mark();
            m_rig.Frames(1);
            allocated += ThreadBytes.Since(before);
            texts.Add(Panel.CoinsValue!.Text);
        }

        Assert.Equal(3, done);
        Assert.Equal(0, allocated);
        Assert.Equal("190.00", Panel.CoinsValue!.Text);
        // The third flight goes from 160 to 190, so the texts are the starting one plus one for
        // each of ten landings.
        Assert.Equal(11, texts.Count);
    }

    [Fact]
    public void A_change_during_a_flight_shows_the_new_total_and_the_rest_of_the_flight_never_passes_it()
    {
        Signals.Fire(new CoinsAwaiter(30, Panel.TargetTag, null));
        m_rig.User.CoinsCount = 130;
        m_rig.Frames(5);
        m_rig.User.CoinsCount = 140;
        // The second change has no awaiter and shows at once. Landings still in the air must not
        // add to it, or the display would run past 140.
        Assert.Equal(140, Panel.ShowedCoins);

        m_rig.Seconds(3f);
        Assert.Equal(140, Panel.ShowedCoins);
    }

    [Fact]
    public void A_decrease_with_a_pending_awaiter_shows_the_new_total_at_once_and_completes_it()
    {
        var done = 0;
        Signals.Fire(new CoinsAwaiter(0, Panel.TargetTag, () => done++));
        m_rig.User.CoinsCount = 60;

        // No frame has run since the change, so a decrease is shown and its callback called within
        // the setter.
        Assert.Equal(60, Panel.ShowedCoins);
        Assert.Equal(1, done);
        Assert.False(Panel.HasPendingAwaiter);
    }

    [Fact]
    public void Two_awaiters_in_a_row_warn_once_and_force_the_first_callback()
    {
        var first = 0;
        var second = 0;
        Signals.Fire(new CoinsAwaiter(5, null, () => first++));
        Signals.Fire(new CoinsAwaiter(5, null, () => second++));

        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.Single(m_rig.Log.Messages(LogLevel.Warning), m => m.StartsWith("Some awaiter not cleared", StringComparison.Ordinal));
    }

    [Fact]
    public void Hiding_the_panel_mid_flight_returns_the_images_and_drops_the_callback_and_the_next_show_is_true()
    {
        var done = 0;
        Signals.Fire(new CoinsAwaiter(30, Panel.TargetTag, () => done++));
        m_rig.User.CoinsCount = 130;
        // The pool is kept in a local because the panel property may not give the same panel once
        // it is hidden.
        var pool = Panel.CoinPool!;
        m_rig.Frames(10);

        m_rig.Manager.HidePanel(UIPanels.CoinsPanel);
        m_rig.Seconds(3f);
        Assert.Equal(0, done);
        Assert.Equal(10, pool.FreeCount);

        m_rig.Manager.ShowPanel(UIPanels.CoinsPanel);
        m_rig.Frames(3);
        Assert.Equal(130, m_rig.CoinsPanel!.ShowedCoins);
    }
}
