/*
 * Plays authored levels with scripted strategies through BalanceRun and checks that the difficulty
 * curve holds. AuthoredLevels reads the shipped Content folder, and each returned config is fed to
 * BalanceRun.Fight with a strategy and a run number. The tests therefore depend on the level data
 * as much as on the fight code: retuning a level can fail them without any code change.
 */
using Zarvo.App;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.App;

public sealed class BalanceRunTests
{
    private static Zarvo.Game.FightLevelConfig First() => BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log())[0].Config;

    [Fact]
    public void Every_authored_sub_level_is_played_and_later_levels_ask_more_of_the_player()
    {
        var levels = BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log());
        Assert.Equal(16, levels.Count);
        // Sixteen sub-levels share twelve level numbers, and the comparison is in order, so the
        // numbers must also first appear in rising order.
        Assert.Equal(Enumerable.Range(1, 12), levels.Select(l => l.Number).Distinct());
        var first = levels[0].Config;
        var last = levels[^1].Config;
        Assert.True(last.OpponentHp > first.OpponentHp);
        Assert.True(last.PlayerHp < first.PlayerHp);
        Assert.True(last.Opponent.CycleWaits.Sum() < first.Opponent.CycleWaits.Sum());
        Assert.True(last.Opponent.ReactionChance > 0f && first.Opponent.ReactionChance == 0f);
        Assert.Equal(12, levels.Select(l => l.Config.ArenaColor).Distinct().Count());
    }

    [Theory]
    [InlineData(BalanceRun.Strategy.Idle, false, false)]
    [InlineData(BalanceRun.Strategy.TapSpam, true, false)]
    [InlineData(BalanceRun.Strategy.BlockSpam, false, true)]
    public void A_fight_ends_with_a_result_and_one_that_runs_into_the_cap_is_a_loss(BalanceRun.Strategy strategy, bool won, bool capped)
    {
        var result = BalanceRun.Fight(First(), strategy, run: 0);
        Assert.Equal(won, result.Won);
        Assert.Equal(capped, result.Capped);
        Assert.True(result.Seconds <= Level.MaxFightSeconds + 0.1f);
        // A fight that was not capped must have ended by someone running out of hit points.
        Assert.True(capped || result.PlayerHp <= 0 || result.OpponentHp <= 0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(2, 5)]
    public void The_watchful_player_blocks_what_comes_at_it_and_hits_only_with_full_size_stones(int level, int run)
    {
        var config = BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log())[level].Config;
        var opponentHp = new List<int>();
        var blocks = 0;
        var blocking = false;
        var result = BalanceRun.Fight(config, BalanceRun.Strategy.Watchful, run, fight =>
        {
            // Stores the opponent's hit points only when they change, so neighbouring entries
            // differ by what was lost between two observations.
            if (opponentHp.Count == 0 || opponentHp[^1] != fight.BotFighter.Hp)
            {
                opponentHp.Add(fight.BotFighter.Hp);
            }

            // Counts the moments a block stone appears, not the frames it is held: one block kept
            // up for 30 calls adds 1.
            blocks += fight.PlayerFighter.BlockStone != null && !blocking ? 1 : 0;
            blocking = fight.PlayerFighter.BlockStone != null;
        });

        // The observer must not have seen the final value already: a repeated last entry would
        // give a loss of 0 and fail the check for 2 below.
        opponentHp.Add(result.OpponentHp);
        Assert.True(result.Won, $"lost at {result.PlayerHp} to {result.OpponentHp}");
        Assert.True(blocks > 0);

        // A stone let go before it is full costs one hit point; every hit it lands costs two.
        Assert.All(opponentHp.Zip(opponentHp.Skip(1), (before, after) => before - after), lost => Assert.Equal(2, lost));
    }

    [Fact]
    public void No_single_button_strategy_wins_a_fight_past_the_two_tutorial_levels()
    {
        var levels = BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log()).Where(l => l.Number >= 3).ToList();
        // 16 sub-levels less 14 leaves two, so levels 1 and 2 have one sub-level each.
        Assert.Equal(14, levels.Count);
        var fights = levels.SelectMany(l => BalanceRun.SingleButton.SelectMany(s => Enumerable.Range(0, 4).Select(run => (l.Id, l.Config, Strategy: s, Run: run)))).ToList();
        var results = new BalanceRun.FightResult[fights.Count];
        // Each fight writes only its own slot, so the threads need no lock and the results stay in
        // the order of the list, which the Zip below relies on.
        Parallel.For(0, fights.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = BalanceRun.Fight(fights[i].Config, fights[i].Strategy, fights[i].Run));

        var won = fights.Zip(results).Where(p => p.Second.Won).Select(p => $"{p.First.Id} {p.First.Strategy} run {p.First.Run}").ToList();
        Assert.True(won.Count == 0, "won by one button: " + string.Join(", ", won));
    }
}
