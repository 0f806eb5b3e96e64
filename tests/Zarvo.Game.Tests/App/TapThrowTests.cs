using System.Globalization;
using System.Numerics;
using Zarvo.App;
using Zarvo.Game.Content;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.App;

/// <summary>
/// The windowed playthrough (tests/Smoke/playthrough.sh) wins the first two levels blind, by taps at a steady beat, and
/// plays a lost fight again, four fights at most. Its taps are timed in real time, so they meet the opponent's
/// game-time cycle at whatever phase the machine's load gives: the beat must win from every start phase, at a low
/// frame rate and with the slack a loaded machine adds between taps, or the playthrough passes or fails by chance.
/// A swipe every 1.3 s, which it used before, lost level one with every swipe read as a throw.
/// </summary>
public sealed class TapThrowTests
{
    // The playthrough's tap: a still press at (270, 640) of the 540 x 960 window, let go after 0.1 s.
    private const double Hold = 0.1;
    private static readonly Vector2 TapAt = new(270f, 640f);

    // Start phases across the longest opponent cycle of these levels (5.5 s), a quarter second apart.
    private const double PhaseStep = 0.25;
    private const double LongestCycle = 5.5;

    // Four fights all lost must stay out of reach: at most one in ten lost from the phases of one row.
    private const double MostLostShare = 0.1;

    /// <summary>
    /// Level, frame time, whether frames vary about it (a loaded machine's did, from 0.02 to 0.065 s), and seconds from a
    /// tap's release to the next press (0.35 s slept, plus a loaded machine's slack).
    /// </summary>
    public static TheoryData<int, float, bool, double> Rows()
    {
        var data = new TheoryData<int, float, bool, double>();
        foreach (var level in new[] { 1, 2 })
        {
            foreach (var frameTime in new[] { 1f / 60f, 1f / 20f, 1f / 8f })
            {
                foreach (var varying in new[] { false, true })
                {
                    foreach (var gap in new[] { 0.35, 0.5, 0.7 })
                    {
                        data.Add(level, frameTime, varying, gap);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Taps_win_the_level_from_nearly_every_start_phase_at_any_frame_rate(int levelNumber, float frameTime, bool varying, double gap)
    {
        var levels = BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log()).Where(l => l.Number == levelNumber).ToList();
        Assert.NotEmpty(levels);
        var lost = new List<string>();
        var fights = 0;
        foreach (var (_, id, config) in levels)
        {
            for (var phase = 0.0; phase < LongestCycle; phase += PhaseStep)
            {
                fights++;
                var (won, playerHp, opponentHp, seconds) = Fight(config, frameTime, varying, phase, gap);
                if (!won)
                {
                    lost.Add(string.Format(CultureInfo.InvariantCulture, "{0} from {1:0.00} s: {2} to {3} after {4:0.0} s", id, phase, playerHp, opponentHp, seconds));
                }
            }
        }

        Assert.True(lost.Count <= fights * MostLostShare, $"{lost.Count} of {fights} fights lost at {1f / frameTime:0} fps{(varying ? " (varying)" : "")}: {string.Join("; ", lost)}");
    }

    private static (bool Won, int PlayerHp, int OpponentHp, double Seconds) Fight(FightLevelConfig config, float frameTime, bool varying, double phase, double gap)
    {
        using var host = new HeadlessHost(new Log(), frameTime);
        var engine = host.Engine;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        ArenaBuilder.Build(engine.Scenes.ActiveScene);
        var fight = DuelLevel.Build(engine.Scenes.ActiveScene.CreateObject("Level"), config);
        host.RunFrames(2);
        fight.SetControllersEnabled(true);
        var start = engine.Time.Time;
        var nextPress = start + phase;
        double? release = null;
        while (!fight.IsOver && engine.Time.Time - start < Level.MaxFightSeconds)
        {
            var now = engine.Time.Time;
            var frame = engine.Time.FrameCount + 1;
            if (release is { } at && now >= at)
            {
                host.Input.ReleaseAt(frame);
                release = null;
                nextPress = now + gap;
            }
            else if (release == null && now >= nextPress)
            {
                host.Input.PressAt(frame, TapAt);
                release = now + Hold;
            }

            if (varying)
            {
                // Half to one and a half times the mean, in a fixed order that repeats only every 101 frames.
                host.FrameTime = frameTime * (0.5f + (engine.Time.FrameCount * 37 % 101 / 100f));
            }

            host.RunFrames(1);
        }

        return (fight.PlayerWon, fight.PlayerFighter.Hp, fight.BotFighter.Hp, engine.Time.Time - start);
    }
}
