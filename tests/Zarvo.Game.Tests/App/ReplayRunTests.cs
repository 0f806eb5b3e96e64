/*
 * Checks replay playback in two ways: through the command line, by exit code and message, and
 * directly through ReplayRun, by the looks chosen and the outcome. Both tests record a fresh fight
 * on the first authored level with FightReplayTests.Record, then alter the copy or its bytes to
 * make the case they need. Because the recording comes from the running build, an unaltered one is
 * expected to match, and each failure can be laid to the one thing changed.
 */
using Zarvo.App;
using Zarvo.Game.Replays;
using Zarvo.Game.Tests.Game.Replays;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.App;

public sealed class ReplayRunTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-replayrun-" + Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// Each row holds the case's name, the exit code and a part of the message. A file that is
    /// refused gives ExitUsage; one that is accepted but plays out differently gives ExitFailure.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "as recorded", GameProgram.ExitOk, "the fight ended as recorded" },
        { "another build", GameProgram.ExitUsage, "recorded by another build" },
        { "changed level", GameProgram.ExitUsage, "has changed since it was recorded" },
        { "unknown level", GameProgram.ExitUsage, "is not among this build's levels" },
        { "cut short", GameProgram.ExitUsage, "cut short" },
        { "not a replay", GameProgram.ExitUsage, "not a replay file" },
        { "another start", GameProgram.ExitFailure, "departed from the recording at physics step 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Replay_on_the_command_line_plays_a_good_file_and_says_why_it_refuses_or_departs(string kind, int code, string says)
    {
        var level = BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log())[0];
        var good = FightReplayTests.Record(level.Config, seedOfEngine: 5, level.Id).Replay;
        // Most cases change a single field and write a well-formed file. The cut one drops the
        // last 40 bytes, and the text one was never a replay. Moving the bot's start by 0.5 along
        // X leaves the file readable, so it is played and departs at step 0 rather than being
        // refused.
        var bytes = kind switch
        {
            "another build" => ReplayFile.Write(With(good, build: "0.9/old")),
            "changed level" => ReplayFile.Write(With(good, levelHash: "0000")),
            "unknown level" => ReplayFile.Write(With(good, levelId: "level_99")),
            "cut short" => ReplayFile.Write(good)[..^40],
            "not a replay" => "90 key A tap\n"u8.ToArray(),
            "another start" => ReplayFile.Write(With(good, bot: good.BotStart with { Position = good.BotStart.Position + new System.Numerics.Vector3(0.5f, 0f, 0f) })),
            _ => ReplayFile.Write(good),
        };
        var path = Path.Combine(m_folder, "fight.zrpl");
        File.WriteAllBytes(path, bytes);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        var exit = GameProgram.Run(["--headless", "--replay", path], stdout, stderr);

        Assert.Equal(code, exit);
        // Both streams are searched together, so the test fixes what is said but not which stream
        // it is said on.
        Assert.Contains(says, stdout.ToString() + stderr.ToString());
    }

    [Theory]
    [InlineData("skin_ember", "stone_default", "arena_default", "skin_ember")]
    [InlineData("skin_gone", "stone_default", "arena_default", "skin_default")]
    public void A_replay_is_drawn_in_the_looks_it_was_recorded_in_and_an_id_no_longer_sold_in_the_default(string skin, string stones, string arena, string drawn)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var level = BalanceRun.AuthoredLevels(content, new Log())[0];
        var good = FightReplayTests.Record(level.Config, seedOfEngine: 5, level.Id).Replay;
        // Copied property by property with only the three look ids replaced. A property added to
        // FightReplay has to be copied here and in With as well, or the altered replays may differ
        // in more than was meant.
        var replay = new FightReplay
        {
            BuildVersion = good.BuildVersion, LevelId = good.LevelId, LevelIndex = good.LevelIndex, SubLevel = good.SubLevel,
            LevelHash = good.LevelHash, Seed = good.Seed, SkinId = skin, StonesId = stones, ArenaId = arena,
            SettleSteps = good.SettleSteps, Start = good.Start, PlayerStart = good.PlayerStart, BotStart = good.BotStart, Frames = good.Frames,
            Events = good.Events, StepHashes = good.StepHashes, End = good.End,
        };

        var looks = ReplayRun.RecordedLooks(content, replay, new Log());

        Assert.Equal(drawn, looks.PlayerSkin.Id);
        Assert.Equal(stones, looks.PlayerStones.Id);
        // Looks are for drawing only: played in the chosen ones, the fight must still match its
        // recording, also when the skin fell back to the default.
        Assert.True(ReplayRun.Play(replay, level.Config, new Log(), looks).Matches, "a look changed what the fight did");
    }

    /// <summary>
    /// Copies the replay with the given parts replaced; null keeps the recorded value, so a call
    /// names just the field its case is about.
    /// </summary>
    private static FightReplay With(FightReplay r, string? build = null, string? levelHash = null, string? levelId = null, ReplayBody? bot = null) => new()
    {
        BuildVersion = build ?? r.BuildVersion, LevelId = levelId ?? r.LevelId, LevelIndex = r.LevelIndex, SubLevel = r.SubLevel,
        LevelHash = levelHash ?? r.LevelHash, Seed = r.Seed, SkinId = r.SkinId, StonesId = r.StonesId, ArenaId = r.ArenaId,
        SettleSteps = r.SettleSteps, Start = r.Start, PlayerStart = r.PlayerStart, BotStart = bot ?? r.BotStart, Frames = r.Frames, Events = r.Events,
        StepHashes = r.StepHashes, End = r.End,
    };
}
