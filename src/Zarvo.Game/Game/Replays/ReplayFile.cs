/*
 * Turns a finished FightReplay into the bytes of a replay file and back, keeping no state between
 * calls. Write deflates the fields first, because the header that goes in front needs the deflated
 * body's length and hash. Load takes a file from disk to Read, which checks the header, inflates
 * the body under a size cap and has ReadBody parse it. The parsing helpers throw on bad data, and
 * Read turns those exceptions into a null result with a reason. The body carries no field names,
 * so Write and ReadBody must handle the same fields in the same order and widths.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Zarvo.Platform.Preferences;

namespace Zarvo.Game.Replays;

/// <summary>
/// The replay file: "ZRPL", the format's version (two bytes), the body's length (four), the SHA-256 of the body (32),
/// then the body, deflated. A file is read whole and checked whole (its mark, version, length, checksum, then every
/// count against what is left) before any of it is used: a damaged, foreign or cut-off file is refused with the reason,
/// never half played.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Read accepts this version alone. Raise it whenever the order, width or meaning of a field
    /// changes: a file of the old layout would still pass its checksum and then be parsed as the
    /// wrong fields.
    /// </summary>
    public const ushort FormatVersion = 2;

    /// <summary>A fight at the cap is about 9000 frames; far beyond that a file is not one of ours.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Caps the inflated body, whereas MaxFileBytes limits the file on disk: a small deflated file
    /// can inflate to many times its size.
    /// </summary>
    private const long MaxBodyBytes = 64 * 1024 * 1024;
    /// <summary>
    /// 42 bytes: the mark at 0, the version at 4, the body's length at 6, the hash at 10, the body
    /// from 42. Write and Read use these offsets as plain numbers, so they change together.
    /// </summary>
    private const int HeaderBytes = 4 + 2 + 4 + 32;
    private const int MaxTextBytes = 1024;
    /// <summary>
    /// 43 bytes, the widths of a frame's fields in the order Write puts them. Count multiplies by
    /// it, so a field added to the frame must be added here too.
    /// </summary>
    private const int FrameBytes = 8 + 4 + 1 + 1 + 4 + 4 + 8 + 8 + 4 + 1;
    private const int EventBytes = 4 + 1 + 4 + 4 + 1;
    private static ReadOnlySpan<byte> Mark => "ZRPL"u8;

    /// <summary>
    /// Read takes the result back only if each text fits in MaxTextBytes of UTF-8, the frames'
    /// event counts add up to the number of events, and the end's frame and step counts match the
    /// arrays; the caller provides for that.
    /// </summary>
    public static byte[] Write(FightReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var raw = new MemoryStream();
        using (var deflate = new DeflateStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.BuildVersion);
            w.Write(replay.LevelId);
            w.Write(replay.LevelIndex);
            w.Write(replay.SubLevel);
            w.Write(replay.LevelHash);
            w.Write(replay.Seed);
            w.Write(replay.SkinId);
            w.Write(replay.StonesId);
            w.Write(replay.ArenaId);
            w.Write(replay.SettleSteps);
            var s = replay.Start;
            w.Write(s.Time);
            w.Write(s.RealTime);
            w.Write(s.FixedTime);
            w.Write(s.FrameCount);
            w.Write(s.FixedAccumulator);
            w.Write(s.ScreenWidth);
            w.Write(s.ScreenHeight);
            WriteBody(w, replay.PlayerStart);
            WriteBody(w, replay.BotStart);
            // The count goes before its items so that ReadBody can check it against the bytes left
            // before it allocates the array.
            w.Write(replay.Frames.Length);

            // Each clock reading as its bits' difference from the last one's: the high bits repeat, and deflate
            // then finds them.
            var lastTime = BitConverter.DoubleToInt64Bits(replay.Start.RealTime);
            foreach (var f in replay.Frames)
            {
                var bits = BitConverter.DoubleToInt64Bits(f.RealTime);
                // XOR loses nothing and is undone by a second XOR. From a start at 1.0
                // (0x3FF0000000000000) to a frame at 1.5 (0x3FF8000000000000) this writes
                // 0x0008000000000000; a clock that did not move writes 0.
                w.Write(bits ^ lastTime);
                lastTime = bits;
                w.Write(f.TimeScale);
                w.Write(f.PointerDown);
                w.Write(f.PointerOnUi);
                w.Write(f.PointerX);
                w.Write(f.PointerY);
                w.Write(f.KeysLow);
                w.Write(f.KeysHigh);
                w.Write(f.EventCount);
                w.Write(f.Covered);
            }

            w.Write(replay.Events.Length);
            foreach (var e in replay.Events)
            {
                w.Write(e.Key);
                w.Write(e.Down);
                w.Write(e.X);
                w.Write(e.Y);
                w.Write(e.OnUi);
            }

            w.Write(replay.StepHashes.Length);
            foreach (var h in replay.StepHashes)
            {
                w.Write(h);
            }

            var end = replay.End;
            w.Write(end.PlayerHp);
            w.Write(end.BotHp);
            w.Write((int)end.Winner);
            w.Write(end.FrameCount);
            w.Write(end.StepCount);
        }

        // Taken only after the using block: disposing the writer and then the deflate stream
        // pushes out the last compressed bytes, and an earlier copy would lack them.
        var body = raw.ToArray();
        var file = new byte[HeaderBytes + body.Length];
        Mark.CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(4), FormatVersion);
        BitConverter.TryWriteBytes(file.AsSpan(6), body.Length);
        SHA256.HashData(body, file.AsSpan(10, 32));
        body.CopyTo(file.AsSpan(HeaderBytes));
        return file;
    }

    /// <summary>Reads a replay file from disk; null with the reason when it cannot be played.</summary>
    public static FightReplay? Load(string path, out string? problem)
    {
        // Asked before the bytes are loaded, with the size limit passed along. The reasons here
        // and in Read are worded about "it", so a caller can put the file's name in front.
        if (PlainFile.ProblemReading(path, MaxFileBytes) is { } cannot)
        {
            problem = cannot;
            return null;
        }

        byte[] bytes;
        try
        {
            // The file can still vanish or be locked after the check above, so a failure here
            // becomes a reason as well.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }

        return Read(bytes, out problem);
    }

    /// <summary>The replay in <paramref name="file"/>, or null with the reason it is refused.</summary>
    public static FightReplay? Read(ReadOnlySpan<byte> file, out string? problem)
    {
        if (file.Length < Mark.Length || !file[..Mark.Length].SequenceEqual(Mark))
        {
            problem = "it is not a replay file";
            return null;
        }

        // From here on the fixed header offsets can be sliced without running past the end. A file
        // of 4 to 41 bytes with the right mark stops here.
        if (file.Length < HeaderBytes)
        {
            problem = "it is cut short (its header is incomplete)";
            return null;
        }

        // Compared before the length and hash are looked at, so a file of another format is
        // reported as such and not as damaged.
        var version = BitConverter.ToUInt16(file[4..]);
        if (version != FormatVersion)
        {
            problem = version > FormatVersion
                ? $"it is in replay format {version}, newer than this build's {FormatVersion}"
                : $"it is in replay format {version}, which this build no longer reads";
            return null;
        }

        // The length of the deflated body, not the inflated one. This check and the next leave
        // only a body of exactly that length.
        var length = BitConverter.ToInt32(file[6..]);
        var body = file[HeaderBytes..];
        if (length < 0 || body.Length < length)
        {
            problem = $"it is cut short ({body.Length} of its {length} bytes)";
            return null;
        }

        if (body.Length > length)
        {
            problem = $"it has {body.Length - length} bytes after its end";
            return null;
        }

        Span<byte> sum = stackalloc byte[32];
        // The hash covers the deflated bytes, so damage is found before anything is inflated.
        SHA256.HashData(body, sum);
        if (!sum.SequenceEqual(file.Slice(10, 32)))
        {
            problem = "it is damaged (its checksum does not match)";
            return null;
        }

        try
        {
            using var inflated = new MemoryStream();
            using (var deflate = new DeflateStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress))
            {
                // Inflated whole before parsing, because ReadBody needs the total length to check
                // its counts and a deflate stream cannot tell it.
                CopyLimited(deflate, inflated);
            }

            inflated.Position = 0;
            using var r = new BinaryReader(inflated, Encoding.UTF8);
            var replay = ReadBody(r, inflated.Length);
            // Bytes left over mean that the parser and the data disagree about the layout, even
            // though each field could be read.
            if (inflated.Position != inflated.Length)
            {
                problem = "it is damaged (data after the fight's end)";
                return null;
            }

            problem = null;
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException)
        {
            problem = $"it is damaged ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the reads nested in the constructor calls
    /// follow the file's order; rearranging them would swap fields without an error.
    /// </summary>
    private static FightReplay ReadBody(BinaryReader r, long length)
    {
        var build = Text(r);
        var levelId = Text(r);
        var levelIndex = r.ReadInt32();
        var subLevel = r.ReadInt32();
        var levelHash = Text(r);
        var seed = r.ReadInt32();
        var skin = Text(r);
        var stones = Text(r);
        var arena = Text(r);
        var settle = NonNegative(r.ReadInt32(), "settle steps");
        var start = new ReplayStart(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadDouble(), r.ReadInt32(), r.ReadInt32());
        var playerStart = ReadBody(r);
        var botStart = ReadBody(r);
        var frames = new ReplayFrame[Count(r, FrameBytes, length, "frames")];
        // A long, since many frames with large counts could overflow an int.
        var events = 0L;
        var lastTime = BitConverter.DoubleToInt64Bits(start.RealTime);
        for (var i = 0; i < frames.Length; i++)
        {
            // Undoes Write's XOR, starting from the same RealTime of the start: 0x0008000000000000
            // onto the bits of 1.0 gives those of 1.5 again.
            lastTime ^= r.ReadInt64();
            frames[i] = new ReplayFrame(BitConverter.Int64BitsToDouble(lastTime), r.ReadSingle(), r.ReadBoolean(), r.ReadBoolean(), r.ReadSingle(), r.ReadSingle(), r.ReadUInt64(), r.ReadUInt64(), NonNegative(r.ReadInt32(), "events of a frame"), r.ReadBoolean());
            events += frames[i].EventCount;
        }

        var eventList = new ReplayEvent[Count(r, EventBytes, length, "events")];
        // An event holds no frame number; its frame follows from the counts. With counts 0, 2, 1
        // the first two events belong to frame 1 and the third to frame 2, so a wrong sum would
        // shift events between frames or leave some over.
        if (eventList.Length != events)
        {
            throw new FormatException($"its frames name {events} events, it holds {eventList.Length}");
        }

        for (var i = 0; i < eventList.Length; i++)
        {
            eventList[i] = new ReplayEvent(r.ReadInt32(), r.ReadBoolean(), r.ReadSingle(), r.ReadSingle(), r.ReadBoolean());
        }

        var hashes = new uint[Count(r, 4, length, "step hashes")];
        for (var i = 0; i < hashes.Length; i++)
        {
            hashes[i] = r.ReadUInt32();
        }

        var end = new ReplayEnd(r.ReadInt32(), r.ReadInt32(), Winner(r.ReadInt32()), r.ReadInt32(), r.ReadInt32());
        if (end.FrameCount != frames.Length || end.StepCount != hashes.Length)
        {
            throw new FormatException($"its end names {end.FrameCount} frames and {end.StepCount} steps, it holds {frames.Length} and {hashes.Length}");
        }

        return new FightReplay
        {
            BuildVersion = build,
            LevelId = levelId,
            LevelIndex = levelIndex,
            SubLevel = subLevel,
            LevelHash = levelHash,
            Seed = seed,
            SkinId = skin,
            StonesId = stones,
            ArenaId = arena,
            SettleSteps = settle,
            Start = start,
            PlayerStart = playerStart,
            BotStart = botStart,
            Frames = frames,
            Events = eventList,
            StepHashes = hashes,
            End = end,
        };
    }

    /// <summary>
    /// Thirteen floats and a flag, always 53 bytes, so no count is needed; ReadBody takes them in
    /// this order.
    /// </summary>
    private static void WriteBody(BinaryWriter w, ReplayBody b)
    {
        foreach (var f in new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W, b.Velocity.X, b.Velocity.Y, b.Velocity.Z, b.AngularVelocity.X, b.AngularVelocity.Y, b.AngularVelocity.Z })
        {
            w.Write(f);
        }

        w.Write(b.Asleep);
    }

    private static ReplayBody ReadBody(BinaryReader r) => new(
        new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
        new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
        new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
        new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
        r.ReadBoolean());

    private static string Text(BinaryReader r)
    {
        // The length prefix is read by hand so that a damaged one cannot ask for a huge string.
        var length = r.Read7BitEncodedInt();
        if (length < 0 || length > MaxTextBytes)
        {
            throw new FormatException($"a text of {length} bytes");
        }

        // ReadBytes returns a shorter array at the end of the stream instead of throwing, hence
        // the check on the length below.
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length)
        {
            throw new EndOfStreamException("it ends inside a text");
        }

        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>A count that the bytes left can hold; a damaged one must not make a huge array.</summary>
    private static int Count(BinaryReader r, int itemBytes, long length, string what)
    {
        var n = r.ReadInt32();
        var left = length - r.BaseStream.Position;
        // Multiplied as a long so that a huge count cannot wrap round to a small one. With 100
        // bytes left, 2 frames (86 bytes) pass and 3 (129) are refused; 0 gives an empty array.
        if (n < 0 || (long)n * itemBytes > left)
        {
            throw new FormatException($"{n} {what} do not fit in the {left} bytes left");
        }

        return n;
    }

    private static int NonNegative(int n, string what) => n >= 0 ? n : throw new FormatException($"{n} {what}");

    /// <summary>
    /// A cast from int accepts numbers outside the enum, so the value is looked up first. Files
    /// store the member's number, so reordering ReplayWinner would change who won in saved replays.
    /// </summary>
    private static ReplayWinner Winner(int n) =>
        Enum.IsDefined((ReplayWinner)n) ? (ReplayWinner)n : throw new FormatException($"the winner {n} is none of ours");

    private static void CopyLimited(Stream from, Stream to)
    {
        var buffer = new byte[81920];
        int read;
        while ((read = from.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Tested before the write, so the target never grows past the cap, however much the
            // input would still inflate to.
            if (to.Length + read > MaxBodyBytes)
            {
                throw new InvalidDataException($"it inflates past {MaxBodyBytes / (1024 * 1024)} MB");
            }

            to.Write(buffer, 0, read);
        }
    }
}
