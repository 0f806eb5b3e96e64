/*
 * Records fights and plays them back through ReplayRun, whose verdict has to agree with the
 * recorded step hashes and end. Some fights come from a whole session with its screens and pause
 * card, others from Record, which builds a bare duel on a headless host. The replays pass through
 * ReplayFile's format before they are played, so the tests judge what survives storage. Two tests
 * also hand a file to the launcher in another process and look for its verdict in the printed
 * text. ReplayRun is given the level's settings separately, and they must be the ones the fight
 * was recorded with.
 */
using System.Numerics;
using Zarvo.App;
using Zarvo.Game.Content;
using Zarvo.Game.Replays;
using Zarvo.Game.Tests.GameCore;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.Game.Replays;

/// <summary>
/// xUnit passes in the output helper; the session test writes each fight's verdict to it, so a
/// failing run also shows how the earlier fights fared.
/// </summary>
public sealed class FightReplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Resolved against the test binaries' folder, so the levels are found whatever the working
    /// directory is.
    /// </summary>
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    [Fact]
    public async Task Every_fight_of_a_scripted_session_replays_step_for_step()
    {
        // Each fight after the first plays in a world that earlier fights used (kept fighters, pooled stones, library
        // bodies and shapes of other ids): its replay, built fresh, must still match it step for step.
        const int Fights = 5;
        // Lies outside the session's folder because it is played after the session is disposed;
        // the random name keeps concurrent runs apart.
        var alone = Path.Combine(Path.GetTempPath(), "zarvo-replay-" + Guid.NewGuid().ToString("N") + ".zrpl");
        var played = new List<FightReplay>();
        using (var s = new SessionFixture())
        {
            var recording = s.Root.Resolve<FightRecording>();
            var level = s.StartLevel();
            for (var fight = 0; fight < Fights; fight++)
            {
                s.TapUntilOver(0.9, 120);
                // A fight that outlasts the tapping is ended by force: zero hit points knock the
                // opponent out, and two frames let the level act on it before the recording is
                // fetched.
                if (level.IsFighting)
                {
                    level.Fight!.BotFighter.Hp = 0;
                    s.Host.RunFrames(2);
                }

                // Taken before the next fight starts, since Last is asked again for each one;
                // IsType also fails on null, which catches a fight that left no recording.
                played.Add(Assert.IsType<FightReplay>(recording.Last));
                if (played[^1].End.Winner == ReplayWinner.Player && level.Round.Round < level.Round.Rounds)
                {
                    // A won round of a level of rounds goes straight on to the next, in the same world.
                    s.WaitFor("SubLevelStartState");
                    level = s.TapToFight();
                }
                else if (fight + 1 < Fights)
                {
                    s.LeaveResultScreen();
                    level = s.StartLevel();
                }
            }

            // Gives pending writes up to ten seconds to reach the disk; listing the folder earlier
            // could find too few files.
            recording.Store!.Flush(TimeSpan.FromSeconds(10));
            // Name order has to equal fight order, because files[i] is compared with played[i]
            // below.
            var files = Directory.GetFiles(Path.Combine(s.Folder, "replays"), "fight-*.zrpl").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(Fights, files.Length);
            var levels = BalanceRun.AuthoredLevels(ContentRoot, new Log());
            for (var i = 0; i < files.Length; i++)
            {
                var replay = ReplayFile.Load(files[i], out var problem);
                Assert.True(replay != null, problem);
                Assert.Equal(played[i].End, replay.End);
                Assert.True(replay.Events.Length > 0, "the fight's taps were not recorded");
                var config = levels.Single(l => l.Id == replay.LevelId).Config;
                // Checked before playing, so that settings which differ from the recorded ones
                // fail here and not as a puzzling departure at some step.
                Assert.Equal(replay.LevelHash, FightRecording.LevelHash(config));
                var verdict = ReplayRun.Play(replay, config, new Log());
                output.WriteLine($"fight {i + 1} ({replay.LevelId}): {verdict}");
                Assert.True(verdict.Matches, $"fight {i + 1} ({replay.LevelId}): {verdict}");
            }

            // A bug report's replay is played alone: the session's last fight, in a process of its own.
            File.Copy(files[^1], alone);
        }

        try
        {
            Assert.Contains("the fight ended as recorded", await PlayInAnotherProcess(alone));
        }
        finally
        {
            File.Delete(alone);
        }
    }

    [Fact]
    public void A_fight_paused_and_resumed_by_clicks_on_the_pause_card_replays_exactly()
    {
        using var s = new SessionFixture();
        var pause = Zarvo.Panels.PausePanel.Create(s.Host.Engine, settings: null, exit: s.Hub);
        var recording = s.Root.Resolve<FightRecording>();
        var level = s.StartLevel();
        // The small limit leaves the fight unfinished, so there is still something to pause.
        s.TapUntilOver(0.9, 3);

        // A press held on the fight, then the pause over it: its release and the Resume click land on the card.
        s.Host.Input.PressAt(s.Frame + 1, new Vector2(SessionFixture.Width / 2f, 600));
        s.Host.RunFrames(30);
        s.Host.Input.KeyDownAt(s.Frame + 1, Zarvo.Platform.Input.Key.Escape).KeyUpAt(s.Frame + 1, Zarvo.Platform.Input.Key.Escape);
        s.Host.RunFrames(20);
        Assert.True(pause.IsShown);
        s.Host.Input.ReleaseAt(s.Frame + 1);
        s.Host.RunFrames(20);
        // The Resume button is expected 150 pixels from the screen's centre; moving it on the card
        // breaks this click, and the assertion below says so.
        s.Click(new Vector2(SessionFixture.Width / 2f, (SessionFixture.Height / 2f) - 150));
        s.Host.RunFrames(20);
        Assert.False(pause.IsShown, "Resume was not clicked");
        s.TapUntilOver(0.9, 120);
        Assert.False(level.IsFighting, "the fight did not end");

        var replay = recording.Last!;
        // Guards the test's own premise: without a frozen frame and an event marked as on the UI,
        // a match would prove nothing about pausing.
        Assert.Contains(replay.Frames, f => f.TimeScale == 0f);
        Assert.Contains(replay.Events, e => e.OnUi);
        var config = BalanceRun.AuthoredLevels(ContentRoot, new Log()).Single(l => l.Id == replay.LevelId).Config;
        var verdict = ReplayRun.Play(ReplayFile.Read(ReplayFile.Write(replay), out _)!, config, new Log());
        Assert.True(verdict.Matches, verdict.ToString());
    }

    [Theory]
    [InlineData("block and dodge pressed on the card", false)]
    [InlineData("summon held from the fight through the card", true)]
    public void Keys_pressed_while_the_pause_card_covers_the_fight_replay_as_the_fight_ignored_them(string what, bool heldFromBefore)
    {
        using var s = new SessionFixture();
        var pause = Zarvo.Panels.PausePanel.Create(s.Host.Engine, settings: null, exit: s.Hub);
        var recording = s.Root.Resolve<FightRecording>();
        var level = s.StartLevel();
        s.TapUntilOver(0.9, 3);
        var input = s.Host.Input;
        // Frames are run between the two key presses so that summon is already down when Escape
        // brings up the card.
        if (heldFromBefore)
        {
            input.KeyDownAt(s.Frame + 1, KeyboardControls.Summon);
            s.Host.RunFrames(3);
        }

        input.KeyDownAt(s.Frame + 1, Zarvo.Platform.Input.Key.Escape).KeyUpAt(s.Frame + 2, Zarvo.Platform.Input.Key.Escape);
        s.Host.RunFrames(20);
        Assert.True(pause.IsShown, what);
        foreach (var key in new[] { KeyboardControls.Block, KeyboardControls.DodgeLeft, KeyboardControls.Throw })
        {
            // Down at frame 1 and up at frame 6 of the 15 run each time, so the three keys never
            // overlap.
            input.KeyDownAt(s.Frame + 1, key).KeyUpAt(s.Frame + 6, key);
            s.Host.RunFrames(15);
        }

        // The summon key held into the pause is let go only after it: the fight never sees it as a throw.
        input.KeyDownAt(s.Frame + 1, Zarvo.Platform.Input.Key.Escape).KeyUpAt(s.Frame + 2, Zarvo.Platform.Input.Key.Escape);
        s.Host.RunFrames(20);
        Assert.False(pause.IsShown, what);
        if (heldFromBefore)
        {
            // Forty more frames of resumed play pass with the key still down, so the replay must
            // also reproduce a release whose press came before the pause.
            s.Host.RunFrames(40);
            input.KeyUpAt(s.Frame + 1, KeyboardControls.Summon);
        }

        s.TapUntilOver(0.9, 120);
        Assert.False(level.IsFighting, "the fight did not end");

        var replay = recording.Last!;
        // A frozen frame with Block held shows that the recording kept the key although the card
        // was up; the replay then has to ignore it just as the fight did.
        Assert.Contains(replay.Frames, f => f.TimeScale == 0f && ReplayKeys.IsHeld(f.KeysLow, f.KeysHigh, KeyboardControls.Block));
        var config = BalanceRun.AuthoredLevels(ContentRoot, new Log()).Single(l => l.Id == replay.LevelId).Config;
        var verdict = ReplayRun.Play(ReplayFile.Read(ReplayFile.Write(replay), out _)!, config, new Log());
        Assert.True(verdict.Matches, $"{what}: {verdict}");
    }

    [Fact]
    public void A_fight_against_the_reacting_opponent_replays_exactly()
    {
        // Picks a level with a reaction chance above zero, and the count below confirms that
        // reactions happened, so the match covers choices drawn from the seed.
        var config = BalanceRun.AuthoredLevels(ContentRoot, new Log()).First(l => l.Config.Opponent.ReactionChance > 0f).Config;
        var (replay, reactions) = Record(config, seedOfEngine: 7);
        Assert.True(reactions > 0, "the opponent never reacted: the fight does not exercise its choices");

        var verdict = ReplayRun.Play(replay, config, new Log());
        Assert.True(verdict.Matches, verdict.ToString());

        // The choices come from the recorded seed, not from whatever the engine's generator held.
        var other = Record(config, seedOfEngine: 99).Replay;
        // Engine seeds 7 and 99 must give different recorded seeds. Both replays then match
        // although ReplayRun is told neither number, only what the recording holds.
        Assert.NotEqual(replay.Seed, other.Seed);
        Assert.True(ReplayRun.Play(other, config, new Log()).Matches);
    }

    [Fact]
    public async Task A_fight_recorded_here_replays_step_for_step_in_another_process()
    {
        // Another process hashes with other seeds: whatever the fight's order rests on must not be one of them.
        var level = BalanceRun.AuthoredLevels(ContentRoot, new Log()).First(l => l.Config.Opponent.ReactionChance > 0f);
        // The level id goes into the recording here because the other process receives nothing but
        // the file and needs the id to find the settings.
        var (replay, reactions) = Record(level.Config, seedOfEngine: 11, level.Id);
        Assert.True(reactions > 0, "the opponent never reacted");
        var path = Path.Combine(Path.GetTempPath(), "zarvo-replay-" + Guid.NewGuid().ToString("N") + ".zrpl");
        File.WriteAllBytes(path, ReplayFile.Write(replay));
        try
        {
            var said = await PlayInAnotherProcess(path);
            Assert.Contains("the fight ended as recorded", said);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_departing_fight_names_its_first_step()
    {
        var config = BalanceRun.AuthoredLevels(ContentRoot, new Log())[0].Config;
        var replay = Record(config, seedOfEngine: 3).Replay;
        var hashes = replay.StepHashes.ToArray();
        // Flipping the lowest bit spoils one stored hash and leaves the inputs alone, so the fight
        // still plays the same and only step 120 disagrees. The fight has to last more than 120
        // steps, or the index throws.
        hashes[120] ^= 1;
        // Copied property by property with only the hashes swapped; a property added to
        // FightReplay must be added here too, or the copy may depart earlier for want of it.
        var changed = new FightReplay
        {
            BuildVersion = replay.BuildVersion, LevelId = replay.LevelId, LevelIndex = replay.LevelIndex, SubLevel = replay.SubLevel,
            LevelHash = replay.LevelHash, Seed = replay.Seed, SkinId = replay.SkinId, StonesId = replay.StonesId, ArenaId = replay.ArenaId,
            SettleSteps = replay.SettleSteps, Start = replay.Start, PlayerStart = replay.PlayerStart, BotStart = replay.BotStart, Frames = replay.Frames, Events = replay.Events, StepHashes = hashes, End = replay.End,
        };

        var verdict = ReplayRun.Play(changed, config, new Log());

        Assert.False(verdict.Matches);
        // The departure is a zero-based index into StepHashes, the same 120 that was altered
        // above.
        Assert.Equal(120, verdict.FirstDeparture);
        Assert.Contains("physics step 120", verdict.ToString());
    }

    /// <summary>Plays a replay file with the launcher's --headless --replay and gives back what it printed; fails on a non-zero exit.</summary>
    private static async Task<string> PlayInAnotherProcess(string path)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Zarvo.Launcher")) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "--headless", "--replay", path })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are drained while the process runs; waiting for the exit first could hang
        // once the child fills a pipe nobody reads.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait does not stop the process, so it is killed with its children
            // before the test fails.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the replay was still playing after 60 s");
        }

        // Error output is appended so that a non-zero exit fails with the launcher's own words.
        var said = await output + await errors;
        Assert.True(process.ExitCode == 0, said);
        return said;
    }

    /// <summary>A fight recorded as the level records one: built, left to settle, then played from scripted throws.</summary>
    internal static (FightReplay Replay, int Reactions) Record(FightLevelConfig config, int seedOfEngine, string levelId = "")
    {
        using var host = new HeadlessHost(new Log());
        var engine = host.Engine;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        // Seeded before the fight is built and recorded, so the seed that ends up in the replay
        // follows from seedOfEngine.
        engine.Random.InitState(seedOfEngine);
        ArenaBuilder.Build(engine.Scenes.ActiveScene);
        var fight = DuelLevel.Build(engine.Scenes.ActiveScene.CreateObject("Level"), config);
        var recording = new FightRecording(null, engine.Log);
        // The order matters: Built comes before the settling frames and Begin after them, once the
        // controllers are on, so the recording can tell settling from fighting.
        recording.Built(engine, fight);
        host.RunFrames(37);
        fight.SetControllersEnabled(true);
        recording.Begin(engine, fight, new FightInfo(levelId, 0, 0, config, DuelLooks.Default));
        // Queues the whole script ahead, counted from the current frame: press at 20, release at
        // 65, next press at 90, and so on. Each hold lasts 45 frames with 25 between them, and the
        // last press falls at 3590.
        for (var frame = 20; frame < 60 * 60; frame += 70)
        {
            host.Input.PressAt(engine.Time.FrameCount + frame, new Vector2(270, 600));
            host.Input.ReleaseAt(engine.Time.FrameCount + frame + 45);
        }

        var frames = 0;
        // Stops after 3600 frames even if nobody has won, so a stalemate cannot hang the test.
        while (!fight.IsOver && frames++ < 60 * 60)
        {
            host.RunFrame();
        }

        fight.SetControllersEnabled(false);
        // Asked in this order, an ended fight the player did not win goes to the opponent, and
        // None is left for one that ran out of frames.
        var replay = recording.End(fight.PlayerWon ? ReplayWinner.Player : fight.IsOver ? ReplayWinner.Opponent : ReplayWinner.None)!;
        // The written and reread replay is returned, so callers work with what the format keeps;
        // the reaction count comes from the live fight.
        return (ReplayFile.Read(ReplayFile.Write(replay), out _)!, fight.Bot.Reactions);
    }
}
