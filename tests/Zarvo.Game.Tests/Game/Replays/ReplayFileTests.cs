/*
 * Writes a sample replay, reads it back, then spoils its bytes in several ways and expects a
 * fitting reason for each refusal. Read and Load answer bad input with null and a problem text
 * instead of an exception, and a good read leaves the problem null. Flip, Version and Resealed
 * edit the bytes directly, so Version and Resealed depend on the header's layout and must change
 * with it.
 */
using Zarvo.Game.Replays;

namespace Zarvo.Game.Tests.Game.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The values are chosen to expose a lost or swapped field: a negative seed, fractional times,
    /// a hash with its top bit set, and two frames that hold key bits in different words.
    /// </summary>
    private static FightReplay Sample() => new()
    {
        BuildVersion = "1.0/abc",
        LevelId = "level_04",
        LevelIndex = 3,
        SubLevel = 0,
        LevelHash = "00ff",
        Seed = -12345,
        SkinId = "skin_default",
        StonesId = "stone_default",
        ArenaId = "arena_default",
        SettleSteps = 77,
        Start = new ReplayStart(12.5, 13.25, 12.48, 800, 0.004, 540, 960),
        PlayerStart = new ReplayBody(new(0, 0, -6), System.Numerics.Quaternion.Identity, default, default, false),
        BotStart = new ReplayBody(new(0, -0.004f, 6), new(0, 1, 0, 0), new(0.5f, 0, 0), default, true),
        Frames = [new(13.3, 1f, true, true, 270f, 600f, 1UL << 5, 0, 1, false), new(13.35, 0f, false, false, 271f, 500f, 0, 1UL << 3, 0, true)],
        Events = [new(0, true, 270f, 600f, true)],
        StepHashes = [1u, 0xDEADBEEFu, 3u],
        End = new ReplayEnd(4, 0, ReplayWinner.Player, 2, 3),
    };

    [Fact]
    public void A_written_replay_reads_back_whole()
    {
        var sample = Sample();
        var read = ReplayFile.Read(ReplayFile.Write(sample), out var problem);

        Assert.Null(problem);
        Assert.NotNull(read);
        Assert.Equal(sample.BuildVersion, read.BuildVersion);
        Assert.Equal(sample.LevelId, read.LevelId);
        Assert.Equal(sample.Seed, read.Seed);
        Assert.Equal(sample.SettleSteps, read.SettleSteps);
        Assert.Equal(sample.Start, read.Start);
        Assert.Equal(sample.PlayerStart, read.PlayerStart);
        Assert.Equal(sample.BotStart, read.BotStart);
        Assert.Equal(sample.Frames, read.Frames);
        Assert.Equal(sample.Events, read.Events);
        Assert.Equal(sample.StepHashes, read.StepHashes);
        Assert.Equal(sample.End, read.End);
    }

    /// <summary>
    /// Each row pairs a damage name with words the problem must contain. The last name has no arm
    /// in the switch below and falls to its default, so a new row needs an arm of its own or it is
    /// tested as a resealed body.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "empty", "not a replay file" },
        { "foreign", "not a replay file" },
        { "header cut", "cut short" },
        { "body cut", "cut short" },
        { "bytes after", "after its end" },
        { "flipped byte", "checksum" },
        { "newer format", "newer than this build" },
        { "older format", "no longer reads" },
        { "good checksum, bad body", "damaged" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_foreign_or_cut_file_is_refused_with_the_reason(string damage, string reason)
    {
        var good = ReplayFile.Write(Sample());
        // Twenty bytes end inside the 42-byte header, while dropping the last five keeps the
        // header whole and shortens the body. The byte flipped three from the end lies in the
        // body, with the length unchanged.
        var bad = damage switch
        {
            "empty" => [],
            "foreign" => "{\"Modules\": 1}"u8.ToArray(),
            "header cut" => good[..20],
            "body cut" => good[..^5],
            "bytes after" => [.. good, 0, 1],
            "flipped byte" => Flip(good, good.Length - 3),
            "newer format" => Version(good, ReplayFile.FormatVersion + 1),
            "older format" => Version(good, 0),
            _ => Resealed(good),
        };

        var read = ReplayFile.Read(bad, out var problem);

        Assert.Null(read);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_missing_file_is_refused_by_name()
    {
        var read = ReplayFile.Load(Path.Combine(Path.GetTempPath(), "zarvo-no-such-" + Guid.NewGuid().ToString("N") + ".zrpl"), out var problem);

        Assert.Null(read);
        Assert.False(string.IsNullOrEmpty(problem));
    }

    private static byte[] Flip(byte[] file, int at)
    {
        var copy = file.ToArray();
        // XOR with a single set bit is certain to change the byte, whatever it held.
        copy[at] ^= 0x40;
        return copy;
    }

    private static byte[] Version(byte[] file, int version)
    {
        var copy = file.ToArray();
        // Overwrites the two bytes after the first four. The checksum covers the body alone, as
        // Resealed computes it, so it still holds and the version is the only thing wrong.
        BitConverter.TryWriteBytes(copy.AsSpan(4), (ushort)version);
        return copy;
    }

    /// <summary>A body that is not a deflated replay, under a checksum that matches it: only the body's own checks catch it.</summary>
    private static byte[] Resealed(byte[] file)
    {
        var body = new byte[] { 0x4B, 0x4C, 0x4A, 0x06, 0x00 };
        // The 42 bytes ahead of the body are 6 copied from the good file, 4 of body length and 32
        // of SHA-256. With five bytes of body the file is 47 long, and its length and checksum
        // both agree.
        var copy = new byte[42 + body.Length];
        file.AsSpan(0, 6).CopyTo(copy);
        BitConverter.TryWriteBytes(copy.AsSpan(6), body.Length);
        System.Security.Cryptography.SHA256.HashData(body, copy.AsSpan(10, 32));
        body.CopyTo(copy.AsSpan(42));
        return copy;
    }
}
