using System.Globalization;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Replays;

/// <summary>
/// The replays folder beside the saves: every fight as "fight-NNNNNN.zrpl" (numbered in the order played; the last
/// <see cref="KeepLast"/> are kept) and each won level's best fight as "best-LEVEL.zrpl" (most hit points left, then
/// the shortest). Files are written off the main thread, one after the other, each through a temporary file so that
/// a crash mid-write leaves no half file under a replay's name. A failure is logged; play goes on.
/// </summary>
public sealed class ReplayStore
{
    public const int KeepLast = 50;
    public const string Extension = ".zrpl";
    private const string FightPrefix = "fight-";
    private const string BestPrefix = "best-";

    private readonly ILog m_log;
    private Task m_writes = Task.CompletedTask;
    private int m_next = -1;

    public ReplayStore(string folder, ILog log)
    {
        Folder = folder;
        m_log = log;
    }

    public string Folder { get; }

    /// <summary>The file the last fight went to (written or still being written).</summary>
    public string? LastPath { get; private set; }

    /// <summary>Queues the fight's file (and the level's best, when won and better); returns at once.</summary>
    public Task Save(FightReplay replay)
    {
        var bytes = ReplayFile.Write(replay);
        if (m_next < 0)
        {
            m_next = NextNumber();
        }

        var path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{FightPrefix}{m_next++:D6}{Extension}"));
        LastPath = path;
        var won = replay.End.Winner == ReplayWinner.Player;
        var best = won ? Path.Combine(Folder, BestPrefix + SafeName(replay.LevelId) + Extension) : null;
        m_writes = m_writes.ContinueWith(_ => WriteAll(path, bytes, best, replay.End), TaskScheduler.Default);
        return m_writes;
    }

    /// <summary>Waits for the files queued so far (at quit, and before a bug report copies the last one).</summary>
    public void Flush(TimeSpan timeout)
    {
        try
        {
            if (!m_writes.Wait(timeout))
            {
                m_log.Warning($"Replays: the last replay was still being written after {timeout.TotalSeconds:0} s.");
            }
        }
        catch (AggregateException e)
        {
            m_log.Warning($"Replays: a replay could not be written ({e.InnerException?.Message}).");
        }
    }

    private void WriteAll(string path, byte[] bytes, string? best, ReplayEnd end)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            WriteFile(path, bytes);
            if (best != null && IsBetter(best, end))
            {
                WriteFile(best, bytes);
            }

            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"Replays: the fight's replay could not be written to {path} ({e.Message}); play goes on without it.");
        }
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    private bool IsBetter(string bestPath, ReplayEnd end)
    {
        if (!File.Exists(bestPath))
        {
            return true;
        }

        var old = ReplayFile.Load(bestPath, out var problem);
        if (old == null)
        {
            m_log.Warning($"Replays: the best replay {bestPath} is replaced: {problem}.");
            return true;
        }

        var was = old.End;
        return was.Winner != ReplayWinner.Player || end.PlayerHp > was.PlayerHp || (end.PlayerHp == was.PlayerHp && end.FrameCount < was.FrameCount);
    }

    private void Prune()
    {
        var fights = FightFiles();
        for (var i = 0; i < fights.Count - KeepLast; i++)
        {
            File.Delete(fights[i].Path);
        }
    }

    private int NextNumber()
    {
        try
        {
            var fights = FightFiles();
            return fights.Count == 0 ? 1 : fights[^1].Number + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"Replays: the folder {Folder} cannot be listed ({e.Message}).");
            return 1;
        }
    }

    /// <summary>The numbered fight files, oldest first.</summary>
    private List<(int Number, string Path)> FightFiles()
    {
        var list = new List<(int, string)>();
        if (!Directory.Exists(Folder))
        {
            return list;
        }

        foreach (var path in Directory.EnumerateFiles(Folder, FightPrefix + "*" + Extension))
        {
            var name = Path.GetFileNameWithoutExtension(path)[FightPrefix.Length..];
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                list.Add((n, path));
            }
        }

        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    private static string SafeName(string id)
    {
        var chars = id.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '-' && chars[i] != '_')
            {
                chars[i] = '_';
            }
        }

        return new string(chars);
    }
}
