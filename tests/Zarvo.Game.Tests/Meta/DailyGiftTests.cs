/*
 * Tests the daily gift at two levels: whole sessions on a clock the test moves by hand, and the
 * bare DailyGiftModel with day numbers. The sessions wait for the menu, read the gift panel, take
 * the gift and then compare the streak and last day found in the preferences on disk. Restarts are
 * new fixtures over the same folder with a later clock, and special starting points are written
 * into the preferences before the game boots. Days are whole numbers counted in UTC, so the gift
 * depends on the date and not on the hours since the last one.
 */
using Newtonsoft.Json.Linq;
using Zarvo.Core.UI;
using Zarvo.Game.Tests.GameCore;
using Zarvo.Game.Tests.Support;
using Zarvo.Meta;
using Zarvo.Panels;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.Meta;

/// <summary>
/// The daily gift in whole sessions on a stepped clock: offered at the first menu of a day, granted once that day
/// whatever the menu and the restarts in between, its streak carried across restarts and broken by a missed day.
/// </summary>
public sealed class DailyGiftTests
{
    private const string GiftKey = "Zarvo.Meta.DailyGiftModel";

    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    [Fact]
    public void A_gift_a_day_at_the_menu_across_a_stepped_clock_and_restarts_and_a_missed_day_starts_the_streak_over()
    {
        // All the sessions below share this folder, which is how the streak gets from one to the
        // next; the finally block removes it even when a check fails.
        var folder = NewFolder();
        try
        {
            // Day one, noon: the first menu offers the first gift, 150 coins, stored with its streak.
            double coins;
            var clock = new SteppedClock();
            using (var s = new SessionFixture(folder, clock: clock, dailyGift: true))
            {
                var ui = s.Root.Resolve<UIManager>();
                s.WaitFor("MenuState");
                var before = s.User.CoinsCount;
                Assert.Equal("Day 1", Gifts(s).DayLabel!.Text);
                Assert.Equal("+150", Gifts(s).AmountLabel!.Text);
                Assert.Equal("Coins", s.TakeDailyGift());
                Assert.Equal(before + 150, s.User.CoinsCount);
                // Read back from the file, so the coins are known to be saved together with the
                // gift and not only held in memory.
                Assert.Equal(before + 150, (double)s.UserOnDisk()["Items"]![0]!["Value"]!);
                Assert.Equal((1, Today(SteppedClock.Noon)), Stored(s));

                // Later the same day, back at the menu after a level: nothing more.
                clock.Advance(TimeSpan.FromHours(10));
                // The clock now stands at 22:00 on the first day, so this return to the menu is
                // still on the day of the gift.
                PlayOneLevel(s);
                // This waits out the full limit, so a gift that came up late would be caught too.
                Assert.False(s.RunUntil(() => ui.IsShow(UIPanels.GiftsPanel), 3), "a second gift on the same day");

                // Past midnight the next menu is the first of a new day: the second day's gift.
                clock.Advance(TimeSpan.FromHours(3));
                // Three hours on it is 01:00 on the second day. Only 13 hours have passed since
                // the first gift, which shows that the date decides.
                PlayOneLevel(s);
                Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.GiftsPanel), 3), "no gift on the next day");
                Assert.Equal("Day 2", Gifts(s).DayLabel!.Text);
                s.TakeDailyGift();
                Assert.Equal((2, Today(SteppedClock.Noon + Day)), Stored(s));
                // Taken after the second gift, for the session after the restart to compare with.
                coins = s.User.CoinsCount;
            }

            // A restart later that day, over the same preferences file: the streak and the coins are there, no gift.
            using (var s = new SessionFixture(folder, clock: new SteppedClock(SteppedClock.Noon + Day + TimeSpan.FromHours(8)), dailyGift: true))
            {
                s.WaitFor("MenuState");
                Assert.False(s.RunUntil(() => s.Root.Resolve<UIManager>().IsShow(UIPanels.GiftsPanel), 3), "the gift again after a restart");
                Assert.Equal(coins, s.User.CoinsCount);
                Assert.Equal((2, Today(SteppedClock.Noon + Day)), Stored(s));
            }

            // The third day: a restart offers its gift, the streak's third day (crystals).
            using (var s = new SessionFixture(folder, clock: new SteppedClock(SteppedClock.Noon + (2 * Day)), dailyGift: true))
            {
                s.WaitFor("MenuState");
                Assert.Equal("Crystals", s.TakeDailyGift());
                // Exactly 10, so the user held no crystals before this gift.
                Assert.Equal(10d, s.User.GetItem("Crystals")!.Value);
                Assert.Equal((3, Today(SteppedClock.Noon + (2 * Day))), Stored(s));
            }

            // The fourth day missed: on the fifth the streak starts over.
            using (var s = new SessionFixture(folder, clock: new SteppedClock(SteppedClock.Noon + (4 * Day)), dailyGift: true))
            {
                s.WaitFor("MenuState");
                Assert.True(s.RunUntil(() => s.Root.Resolve<UIManager>().IsShow(UIPanels.GiftsPanel), 5), "no gift after a missed day");
                Assert.Equal("Day 1", Gifts(s).DayLabel!.Text);
                Assert.Equal("Coins", s.TakeDailyGift());
                // Streak and day are both replaced: the count is 1 again and the last day is the
                // fifth, not the first.
                Assert.Equal((1, Today(SteppedClock.Noon + (4 * Day))), Stored(s));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_seventh_day_in_a_row_is_the_chest_which_opens_and_pays_its_coins()
    {
        var yesterday = Today(SteppedClock.Noon) - 1;
        // Six days taken up to yesterday make today the seventh. The record has to be there before
        // the boot, because the model is loaded from it at the start.
        using var s = new SessionFixture(clock: new SteppedClock(), dailyGift: true, beforeBoot: f =>
            f.Preferences.SetString(GiftKey, new JObject { ["LastDay"] = yesterday, ["Streak"] = 6 }.ToString()));
        s.WaitFor("MenuState");
        var before = s.User.CoinsCount;
        Assert.Equal("Day 7", Gifts(s).DayLabel!.Text);
        Assert.Equal(GiftsPanel.ChestReward, s.TakeDailyGift());
        Assert.Equal(before + 500, s.User.CoinsCount);
        Assert.Equal((7, yesterday + 1), Stored(s));
    }

    /// <summary>
    /// The first row is JSON cut short and the second has a text where a number belongs. The last
    /// two parse well but break the model's rules: a streak is never negative, and a streak needs a
    /// last day. The first column only names the case in the failure message.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not a record", "{ \"LastDay\": 739" },
        { "a day as a text", "{ \"LastDay\": \"yesterday\", \"Streak\": 1 }" },
        { "a streak below zero", "{ \"LastDay\": 739000, \"Streak\": -2 }" },
        { "a streak without a day", "{ \"LastDay\": -1, \"Streak\": 4 }" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_gift_record_is_kept_aside_and_the_gift_starts_from_the_first_day(string what, string text)
    {
        using var s = new SessionFixture(clock: new SteppedClock(), dailyGift: true, beforeBoot: f => f.Preferences.SetString(GiftKey, text));
        s.WaitFor("MenuState");
        Assert.Contains(s.Capture.Messages(LogLevel.Error), m => m.Contains($"'{GiftKey}'", StringComparison.Ordinal));
        Assert.True(s.RunUntil(() => s.Root.Resolve<UIManager>().IsShow(UIPanels.GiftsPanel), 5), $"no gift after {what}");
        Assert.Equal("Day 1", Gifts(s).DayLabel!.Text);
        s.TakeDailyGift();

        var prefs = s.PrefsOnDisk();
        // The damaged text is kept unchanged under the suffixed key, while the new record takes
        // over the normal one.
        Assert.Equal(text, (string)prefs[GiftKey + Zarvo.Storage.Storage.BackupSuffix]!);
        Assert.Equal((1, Today(SteppedClock.Noon)), Stored(s));
    }

    // Each row: the days a gift is taken on (from a first day 0), then what the next day counts as and gives.
    [Theory]
    [InlineData(new int[0], 0, 1, "Coins")]
    [InlineData(new[] { 0 }, 1, 2, "Coins")]
    [InlineData(new[] { 0, 1 }, 2, 3, "Crystals")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 6, 7, "coin_chest")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, 7, 8, "Coins")]
    [InlineData(new[] { 0, 1 }, 3, 1, "Coins")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 9, 1, "Coins")]
    public void The_streak_grows_a_day_at_a_time_and_the_rewards_go_round_the_week(int[] taken, int next, int streakDay, string reward)
    {
        const int First = 739_000;
        var model = new DailyGiftModel();
        foreach (var day in taken)
        {
            // The first call for a day takes the gift and gives true; the second call for that day
            // gives false and must leave the streak alone.
            Assert.True(model.MarkTaken(First + day));
            Assert.False(model.MarkTaken(First + day), "taken twice on one day");
        }

        Assert.True(model.IsDue(First + next));
        // With days 0 and 1 taken, day 2 counts as 3, but day 3 leaves a gap and counts as 1.
        Assert.Equal(streakDay, model.StreakDay(First + next));
        // The rewards repeat every seven days while the streak keeps growing: streak day 8 gives
        // "Coins" again, as day 1 does.
        Assert.Equal(reward, model.RewardFor(First + next));
    }

    [Fact]
    public void A_clock_set_back_gives_no_gift_until_the_last_gift_s_day_has_passed_again()
    {
        var model = new DailyGiftModel();
        // The last gift is on day 739010. The day before and the day itself are not due; 739011
        // is, and it counts as the streak's second day because the two are adjacent.
        Assert.True(model.MarkTaken(739_010));
        Assert.False(model.IsDue(739_009));
        Assert.False(model.IsDue(739_010));
        Assert.True(model.IsDue(739_011));
        Assert.Equal(2, model.StreakDay(739_011));
    }

    /// <summary>
    /// Waits for the panel before fetching it, so callers can read its labels at once; it does not
    /// take the gift.
    /// </summary>
    private static GiftsPanel Gifts(SessionFixture s)
    {
        var ui = s.Root.Resolve<UIManager>();
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.GiftsPanel), 5), "the daily gift is not up");
        return ui.TryGetPanel<GiftsPanel>(UIPanels.GiftsPanel)!;
    }

    /// <summary>
    /// Reads the file and not the model, so a gift that was granted but not saved fails the
    /// comparison. A missing record makes the parsing throw.
    /// </summary>
    private static (int Streak, int LastDay) Stored(SessionFixture s)
    {
        var record = JObject.Parse((string)s.PrefsOnDisk()[GiftKey]!);
        return ((int)record["Streak"]!, (int)record["LastDay"]!);
    }

    /// <summary>
    /// The number of whole days in the calendar up to this date, in UTC, which is the form the
    /// record stores; two neighbouring dates differ by exactly 1.
    /// </summary>
    private static int Today(DateTimeOffset at) => DateOnly.FromDateTime(at.UtcDateTime).DayNumber;

    /// <summary>
    /// Wins a level without fighting it out and goes back to the menu, the place where a gift may
    /// be offered.
    /// </summary>
    private static void PlayOneLevel(SessionFixture s)
    {
        s.StartLevel();
        s.Level!.Fight!.BotFighter.Hp = 0;
        s.LeaveResultScreen();
    }

    /// <summary>
    /// The random name keeps runs apart; the caller has to delete the folder.
    /// </summary>
    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-gift-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
