/*
 * Runs one of four modes chosen by the first argument, and reports the outcome as text and an exit
 * code: 0 for success, 1 for a failed save or a failed kill test, 2 for wrong usage, 3 when the
 * preferences are in use. The write, read and save-loop modes get their loaded user from Open and
 * dispose the store when they end. KillTest starts this same program as a child in save-loop mode,
 * reads its "ack N" lines, kills it, then opens the same path itself to compare what is stored
 * with what was acknowledged. The printed lines are therefore a protocol between SaveLoop and Ack,
 * and must change together.
 */
using System.Diagnostics;
using System.Globalization;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Randomness;
using Zarvo.Storage;

namespace Zarvo.UserRecordTool;

/// <summary>
/// The user record in separate processes, as later runs of the game would see it:
/// <list type="bullet">
/// <item>"write PATH" stores a user with coins, attempts and an equipped item; "read PATH" loads it in a fresh process.</item>
/// <item>"save-loop PATH" saves the user again and again with one more coin each time, printing "ack N" once save N is on disk.</item>
/// <item>"kill-test N FOLDER [SEED]" runs save-loop N times, kills it at a random moment each time and checks the store.</item>
/// <item>"crash LOG" logs through a file sink and dies of an exception on another thread.</item>
/// </list>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (PreferencesInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
    }

    /// <summary>
    /// The list patterns match on the number of arguments as well as the first word, so "read"
    /// without a path falls through to the usage text. Only kill-test tolerates extra arguments;
    /// its seed is the fourth one and defaults to 1.
    /// </summary>
    private static int Run(string[] args)
    {
        switch (args)
        {
            case ["write" or "read", var path]:
                return WriteOrRead(args[0], path);
            case ["save-loop", var path]:
                return SaveLoop(path);
            case ["kill-test", var count, var folder, ..]:
                return KillTest(int.Parse(count, CultureInfo.InvariantCulture), folder, args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1);
            case ["crash", var logPath]:
                return Crash(logPath);
            default:
                Console.Error.WriteLine("usage: Zarvo.UserRecordTool write|read|save-loop <preferences file> | kill-test <kills> <folder> [seed] | crash <log file>");
                return 2;
        }
    }

    /// <summary>
    /// Builds the whole chain from file to user and loads it. The caller owns the returned store
    /// and must dispose it.
    /// </summary>
    private static (User User, IStorage Storage, FilePreferences Store) Open(string path, ILog log)
    {
        var store = new FilePreferences(path, log);
        var storage = new Storage.Storage(store, log, new StoredTypeBinder(UserModel.StoredItemTypes));
        var save = new SaveDataCommand.Factory(storage);
        var user = new User();
        user.Construct(save, new LoadDataCommand.Factory(storage, save));
        var loaded = false;
        var load = user.GetLoader();
        // The handler is attached before Execute and its result is read straight after, so this
        // relies on the load completing within that call. A load that reports false, or has not
        // reported yet, ends in the exception below.
        load.Completed += (_, r) => loaded = r;
        load.Execute();
        return loaded ? (user, storage, store) : throw new InvalidOperationException("the user did not load");
    }

    private static int WriteOrRead(string mode, string path)
    {
        var log = new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var (user, storage, store) = Open(path, log);
        using (store)
        {
            if (mode == "write")
            {
                // Fixed values, so that a later "read" in a new process can be compared with the
                // line printed here: coins 1250, level index 3, level number 4 and one equipable
                // item.
                user.CoinsCount = 1250;
                user.Data.CurrentLevelIndex.Value = 3;
                user.Data.CurrentLevelNumber = 4;
                user.IncAttemptsCount();
                user.IncAttemptsCount();
                user.AddItem(new CrystalsCurrency { Id = "blue", Value = 7, IsEquipable = true });
                var ok = false;
                var command = new SaveDataCommand(storage, user);
                command.Completed += (_, r) => ok = r;
                command.Execute();
                if (!ok)
                {
                    return 1;
                }
            }

            // Both modes print the same two lines. After a write they describe the user in memory,
            // after a read the one loaded from the file.
            Console.WriteLine("just-created " + user.JustCreate);
            Console.WriteLine(Describe(user));
            return 0;
        }
    }

    private static int SaveLoop(string path)
    {
        var log = new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        var (user, storage, store) = Open(path, log);
        using (store)
        {
            Console.WriteLine($"start {user.CoinsCount.ToString(CultureInfo.InvariantCulture)}");
            while (true)
            {
                user.CoinsCount += 1;
                // The level number mirrors the coins in every save. KillTest uses this to spot a
                // record whose two fields come from different saves.
                user.Data.CurrentLevelNumber = (int)user.CoinsCount;
                if (!storage.Save(user, user.GetDefaultSaveKey()))
                {
                    return 1;
                }

                // Only now is the save acknowledged: it is on disk and a later run must find it.
                Console.WriteLine($"ack {user.CoinsCount.ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    /// <summary>
    /// Repeats start, kill and check on one file, so each child continues from what the previous
    /// one left. The counters run over all rounds, and the result is 0 only if no store was corrupt
    /// and no acknowledged save was lost.
    /// </summary>
    private static int KillTest(int kills, string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "prefs.json");
        var random = new GlobalRandom(seed);
        long lastAck = 0;
        long acks = 0;
        var corrupt = 0;
        var lost = 0;
        var midSave = 0;
        var betweenRenames = 0;
        for (var k = 0; k < kills; k++)
        {
            using var child = Process.Start(Start("save-loop", path))!;
            var waitFor = random.Range(1, 25);
            var seen = 0;
            string? line;
            while (seen < waitFor && (line = child.StandardOutput.ReadLine()) != null)
            {
                // The child's opening "start N" line gives null here, so it does not count towards
                // waitFor. The loop also ends if the child closes its output early.
                if (Ack(line) is { } n)
                {
                    lastAck = n;
                    acks++;
                    seen++;
                }
            }

            // A random moment inside a later save: before, during or after the write, the flush or a rename.
            Thread.SpinWait(random.Range(0, 400_000));
            // The child must be gone before its store is opened again below.
            child.Kill();
            child.WaitForExit();
            // Acknowledgements printed after the loop stopped reading still count. Without them
            // lastAck would be too low, and a lost save could pass unnoticed.
            foreach (var rest in child.StandardOutput.ReadToEnd().Split('\n'))
            {
                if (Ack(rest) is { } n)
                {
                    lastAck = n;
                    acks++;
                }
            }

            // Where the kill landed: a temp file left is a save cut short; a missing file is a kill between the two renames.
            midSave += File.Exists(path + FilePreferences.TempSuffix) ? 1 : 0;
            betweenRenames += File.Exists(path) ? 0 : 1;
            var capture = new CapturingLogSink();
            try
            {
                var (user, _, store) = Open(path, new Log(capture));
                using (store)
                {
                    // An error in the log or a backup path counts as corruption even though the
                    // user loaded.
                    if (capture.Messages(LogLevel.Error).Any() || store.BackupPath != null)
                    {
                        corrupt++;
                        Console.Error.WriteLine($"kill {k}: {string.Join(" / ", capture.Messages(LogLevel.Error))}");
                    }

                    // More coins than acknowledged is fine, since a save can reach the disk before
                    // its line is printed. With lastAck 17, finding 18 passes and 16 is a loss.
                    if (user.CoinsCount < lastAck || user.Data.CurrentLevelNumber != (int)user.CoinsCount)
                    {
                        lost++;
                        Console.Error.WriteLine($"kill {k}: acknowledged {lastAck}, found {user.CoinsCount} (level {user.Data.CurrentLevelNumber})");
                    }
                }
            }
            catch (Exception e)
            {
                corrupt++;
                Console.Error.WriteLine($"kill {k}: the store did not open: {e.Message}");
            }
        }

        Console.WriteLine($"kills {kills} ({midSave} inside a save, {betweenRenames} between its renames), acknowledged saves {acks}, corrupt stores {corrupt}, lost acknowledged saves {lost}");
        return corrupt == 0 && lost == 0 ? 0 : 1;
    }

    private static int Crash(string logPath)
    {
        var file = new FileLogSink(logPath);
        var log = new Log(file);
        // Created only for its effect; nothing calls it afterwards.
        _ = new CrashLog(log);
        log.Info("about to crash");
        var thread = new Thread(() => throw new InvalidOperationException("the worker broke"));
        thread.Start();
        // Joining keeps the main thread waiting, so the process ends through the worker's
        // unhandled exception and not through a normal return.
        thread.Join();
        return 0;
    }

    /// <summary>
    /// Reads "ack 17" as 17 and gives null for other lines, such as "start 17" or an empty one. The
    /// trim also drops the carriage return that splitting on a line feed can leave.
    /// </summary>
    private static long? Ack(string line) =>
        line.StartsWith("ack ", StringComparison.Ordinal) && long.TryParse(line.AsSpan(4).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static ProcessStartInfo Start(params string[] args)
    {
        // Only standard output is redirected, for the acknowledgements; the child's errors go to
        // this process's own error stream. ArgumentList passes a path with spaces as one argument.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>
    /// Prints each item's runtime type name beside its values, so an item loaded as another type
    /// shows up. The item stored by "write" reads CrystalsCurrency:blue:7:True.
    /// </summary>
    private static string Describe(User u) => string.Join(" | ",
        $"level {u.Data.CurrentLevelIndex.Value}/{u.Data.CurrentSubLevel.Value} #{u.Data.CurrentLevelNumber}",
        $"attempts {u.Data.AttemptsLevel}:{u.Data.AttemptsCount}",
        $"coins {u.CoinsCount}",
        "items " + string.Join(",", u.Data.Items.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}:{i.IsEquipable}")),
        "equipped " + string.Join(",", u.Data.EquippedItems.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}")));
}
