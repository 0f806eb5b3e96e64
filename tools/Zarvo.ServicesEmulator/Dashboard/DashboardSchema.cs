/*
 * Creates the dashboard's summary tables and keeps them in step with the stored events. Upgrade
 * creates the tables and, when level_days did not exist before, replays the whole events table
 * through a Feeder in the same transaction. Feeder.Add reads an event's fields through
 * EventFields, records its version and session, then updates the table that fits its type. Fights
 * are paired through the database, where a device's newest row in fights is the only one an end or
 * a coin gain can attach to, so events must be fed in the order they were stored.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.GameCore;
using Zarvo.GameCore.States;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>
/// The tables the dashboard reads beside the events. A fight (a level start and the end that follows it on the same
/// device) is paired once, as it arrives; the pages read counts per day, version and level (and a histogram of fight
/// seconds for the median), so a page reads a few thousand rows whatever the number of events.
/// </summary>
public static class DashboardSchema
{
    /// <summary>
    /// 24 × 60 × 60 × 1000 milliseconds. Feeder derives the stored day numbers from it, so tables
    /// already filled depend on its value.
    /// </summary>
    public const long DayMs = 86_400_000;

    /// <summary>Creates what is missing; a database that had events before the dashboard gets its tables filled from them.</summary>
    public static void Upgrade(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        bool fresh;
        using (var probe = connection.CreateCommand())
        {
            // This has to run before the tables are created, since afterwards level_days is always
            // there. It answers for all the tables: one added to the script later starts empty on
            // a database that already has level_days.
            probe.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'level_days'";
            fresh = (long)probe.ExecuteScalar()! == 0;
        }

        // Creation and first fill succeed or fail together. If the replay throws, the new tables
        // are rolled back as well, and the next call finds level_days missing and starts over.
        using var transaction = connection.BeginTransaction();
        using (var create = connection.CreateCommand())
        {
            // Microsoft.Data.Sqlite refuses to run a command without the connection's open
            // transaction, so every command from here on is given it.
            create.Transaction = transaction;
            // The primary keys are what the Feeder's upserts collide on, so their columns must
            // match the way it counts. In fights, a null won marks a fight that is still open, and
            // the growing id tells which fight of a device is the newest; fights_device serves
            // that lookup.
            create.CommandText = $"""
                CREATE TABLE IF NOT EXISTS fights (id INTEGER PRIMARY KEY AUTOINCREMENT, device_id TEXT NOT NULL, level INTEGER NOT NULL, sublevel TEXT NOT NULL,
                    won INTEGER, start_ms INTEGER, end_ms INTEGER, attempts INTEGER, coins_end INTEGER, coins_earned INTEGER, day INTEGER NOT NULL, app_version TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS fights_device ON fights (device_id, id);
                CREATE TABLE IF NOT EXISTS level_days (day INTEGER NOT NULL, app_version TEXT NOT NULL, level INTEGER NOT NULL, sublevel TEXT NOT NULL,
                    starts INTEGER NOT NULL DEFAULT 0, wins INTEGER NOT NULL DEFAULT 0, losses INTEGER NOT NULL DEFAULT 0, win_attempts INTEGER NOT NULL DEFAULT 0,
                    coins_earned INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (day, app_version, level, sublevel)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS fight_seconds (day INTEGER NOT NULL, app_version TEXT NOT NULL, level INTEGER NOT NULL, sublevel TEXT NOT NULL,
                    seconds INTEGER NOT NULL, fights INTEGER NOT NULL, PRIMARY KEY (day, app_version, level, sublevel, seconds)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS mark_days (day INTEGER NOT NULL, app_version TEXT NOT NULL, event_type TEXT NOT NULL, level INTEGER NOT NULL, sublevel TEXT NOT NULL,
                    placement TEXT NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (day, app_version, event_type, level, sublevel, placement)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS returns (event_type TEXT NOT NULL, device_id TEXT NOT NULL, day INTEGER NOT NULL, app_version TEXT NOT NULL,
                    PRIMARY KEY (event_type, device_id)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS sessions (device_id TEXT NOT NULL, session_id INTEGER NOT NULL, first_ms INTEGER NOT NULL, day INTEGER NOT NULL,
                    app_version TEXT NOT NULL, PRIMARY KEY (device_id, session_id)) WITHOUT ROWID;
                CREATE INDEX IF NOT EXISTS sessions_day ON sessions (day, app_version, device_id);
                CREATE TABLE IF NOT EXISTS versions (app_version TEXT PRIMARY KEY) WITHOUT ROWID;
                """;
            create.ExecuteNonQuery();
        }

        if (fresh)
        {
            using var feeder = new Feeder(connection, transaction);
            using var all = connection.CreateCommand();
            all.Transaction = transaction;
            // Sorting by seq replays the events as they were stored, which the pairing of starts
            // and ends needs. The events table must already exist when the summary tables are new.
            all.CommandText = "SELECT device_id, event_type, time_ms, json FROM events ORDER BY seq";
            using var reader = all.ExecuteReader();
            while (reader.Read())
            {
                feeder.Add(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3));
            }
        }

        // The reader and the Feeder's commands are disposed at the end of the block above, before
        // the commit. Leaving the method without reaching this line undoes everything.
        transaction.Commit();
    }

    /// <summary>The events, besides the level ones and the next-day returns, that the pages count per day: offers and ads.</summary>
    public static readonly IReadOnlySet<string> Marked = new HashSet<string>(StringComparer.Ordinal)
    {
        Zarvo.ResultScreen.Widgets.MoneyProfitWidget.OfferShowEvent,
        Zarvo.ResultScreen.Widgets.MoneyProfitWidget.OfferAcceptEvent,
        Zarvo.ResultScreen.Widgets.MoneyProfitWidget.OfferSkipEvent,
        AdsEvents.InterstitialStart, AdsEvents.InterstitialShow, AdsEvents.InterstitialFail,
        AdsEvents.RewardedStart, AdsEvents.RewardedShow, AdsEvents.RewardedCancel, AdsEvents.RewardedFail,
    };

    /// <summary>Turns each newly stored event into the rows the pages read, inside the upload's transaction.</summary>
    public sealed class Feeder : IDisposable
    {
        /// <summary>
        /// Opens a fight: won stays null until an end claims the row.
        /// </summary>
        private readonly SqliteCommand m_start;
        /// <summary>
        /// Settles the coin gain of the device's last fight if that was a win not yet settled.
        /// </summary>
        private readonly SqliteCommand m_earned;
        /// <summary>
        /// Closes the device's newest fight if it is still open and hands back its start's day,
        /// version and level.
        /// </summary>
        private readonly SqliteCommand m_end;
        private readonly SqliteCommand m_orphanEnd;
        private readonly SqliteCommand m_levelDay;
        private readonly SqliteCommand m_seconds;
        private readonly SqliteCommand m_return;
        private readonly SqliteCommand m_session;
        private readonly SqliteCommand m_mark;
        private readonly SqliteCommand m_version;
        /// <summary>
        /// Versions this instance has already written, which spares an insert for every event. The
        /// table itself ignores duplicates, so a new Feeder starting with an empty set does no
        /// harm.
        /// </summary>
        private readonly HashSet<string> m_versions = new(StringComparer.Ordinal);

        /// <summary>
        /// Prepares the commands once for reuse over many events. They are tied to the given
        /// transaction, so a Feeder is of use only until that transaction ends.
        /// </summary>
        public Feeder(SqliteConnection connection, SqliteTransaction transaction)
        {
            ArgumentNullException.ThrowIfNull(connection);
            SqliteCommand Command(string sql)
            {
                var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = sql;
                // Declares each $name found in the SQL once, even if it occurs twice as $t does in
                // m_end. The pattern takes the longest name, so $day is not mistaken for $d.
                // Values stay set between runs, so a caller must pass every name each time.
                foreach (var name in Regex.Matches(sql, @"\$\w+").Select(m => m.Value).Distinct(StringComparer.Ordinal))
                {
                    command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
                }

                return command;
            }

            m_start = Command("INSERT INTO fights (device_id, level, sublevel, start_ms, day, app_version) VALUES ($d, $l, $s, $t, $day, $v)");
            // Coins earned on a win are what the device has when it starts its next level.
            m_earned = Command("UPDATE fights SET coins_earned = $c - coins_end WHERE id = (SELECT max(id) FROM fights WHERE device_id = $d) AND won = 1 AND coins_earned IS NULL AND coins_end IS NOT NULL "
                + "RETURNING day, app_version, level, sublevel, coins_earned");
            // The end's own level is not compared with the start's. A second end finds won already
            // set, matches nothing and is treated as an end without a start.
            m_end = Command("UPDATE fights SET won = $w, end_ms = $t, attempts = $a, coins_end = $c WHERE id = (SELECT max(id) FROM fights WHERE device_id = $d) AND won IS NULL "
                + "RETURNING day, app_version, level, sublevel, $t - start_ms");
            m_orphanEnd = Command("INSERT INTO fights (device_id, level, sublevel, won, end_ms, attempts, coins_end, day, app_version) VALUES ($d, $l, $s, $w, $t, $a, $c, $day, $v)");
            // $n1 to $n5 stand for starts, wins, losses, win_attempts and coins_earned. They are
            // added to the existing row, so callers pass increments, with 0 for what did not
            // change.
            m_levelDay = Command("INSERT INTO level_days (day, app_version, level, sublevel, starts, wins, losses, win_attempts, coins_earned) VALUES ($day, $v, $l, $s, $n1, $n2, $n3, $n4, $n5) "
                + "ON CONFLICT DO UPDATE SET starts = starts + excluded.starts, wins = wins + excluded.wins, losses = losses + excluded.losses, win_attempts = win_attempts + excluded.win_attempts, coins_earned = coins_earned + excluded.coins_earned");
            // Here $n1 is part of the key, the fight's length in whole seconds, and not an amount
            // to add.
            m_seconds = Command("INSERT INTO fight_seconds (day, app_version, level, sublevel, seconds, fights) VALUES ($day, $v, $l, $s, $n1, 1) ON CONFLICT DO UPDATE SET fights = fights + 1");
            // The first stored event of a session fixes its day and version; later ones are
            // ignored, so a session running past midnight counts on one day.
            m_session = Command("INSERT OR IGNORE INTO sessions (device_id, session_id, first_ms, day, app_version) VALUES ($d, $sid, $t, $day, $v)");
            m_mark = Command("INSERT INTO mark_days (day, app_version, event_type, level, sublevel, placement, count) VALUES ($day, $v, $e, $l, $s, $p, 1) ON CONFLICT DO UPDATE SET count = count + 1");
            // Only a device's first event of each type is kept, so repeats do not raise the number
            // of returned devices.
            m_return = Command("INSERT OR IGNORE INTO returns (event_type, device_id, day, app_version) VALUES ($e, $d, $day, $v)");
            m_version = Command("INSERT OR IGNORE INTO versions (app_version) VALUES ($v)");
        }

        public void Add(string deviceId, string eventType, long timeMs, string json)
        {
            var row = EventFields.Read(json);
            // Rounds down also for negative times, where DivRem rounds towards zero: -1 ms gives
            // quotient 0 and rest -1, hence day -1. A time of 86,400,000 gives day 1.
            var day = Math.DivRem(timeMs, DayMs, out var rest) - (rest < 0 ? 1 : 0);
            if (m_versions.Add(row.AppVersion))
            {
                Run(m_version, ("$v", row.AppVersion));
            }

            // Any event type that carries a session id can create the session row, including types
            // the switch below ignores.
            if (row.Session is { } session)
            {
                Run(m_session, ("$d", deviceId), ("$sid", session), ("$t", timeMs), ("$day", day), ("$v", row.AppVersion));
            }

            // The key columns are NOT NULL, so a missing level is stored as -1 and a missing
            // sub-level as an empty string. DashboardQueries turns -1 back into null.
            var level = row.Level ?? -1;
            var sub = row.SubLevel ?? "";
            switch (eventType)
            {
                case GameEvents.StartLevel:
                    // This must come before m_start, which inserts a newer fight and would hide
                    // the won one from the max(id) lookup. The gain is booked on the won fight's
                    // day, version and level, not on those of the level now starting.
                    if (Returning(m_earned, ("$d", deviceId), ("$c", row.Coins)) is { } won)
                    {
                        Run(m_levelDay, ("$day", won.Day), ("$v", won.Version), ("$l", won.Level), ("$s", won.SubLevel), ("$n1", 0), ("$n2", 0), ("$n3", 0), ("$n4", 0), ("$n5", won.Value));
                    }

                    // A fight still open at this point stays open for good, because ends look only
                    // at the newest one. It remains counted as a start with neither win nor loss.
                    Run(m_start, ("$d", deviceId), ("$l", level), ("$s", sub), ("$t", timeMs), ("$day", day), ("$v", row.AppVersion));
                    Run(m_levelDay, ("$day", day), ("$v", row.AppVersion), ("$l", level), ("$s", sub), ("$n1", 1), ("$n2", 0), ("$n3", 0), ("$n4", 0), ("$n5", 0));
                    break;
                case GameEvents.CompleteLevel or GameEvents.FailLevel:
                    var win = eventType == GameEvents.CompleteLevel ? 1 : 0;
                    // Attempts count only for wins, as they feed the attempts-per-win figure. Two
                    // losses followed by a win reporting 3 attempts add 3 to win_attempts, not
                    // more.
                    var attempts = win == 1 ? row.Attempts ?? 0 : 0;
                    if (Returning(m_end, ("$d", deviceId), ("$w", win), ("$t", timeMs), ("$a", row.Attempts), ("$c", row.Coins)) is { } fight)
                    {
                        // Counted on the start's day, version and level, so a fight that crosses midnight stays one fight.
                        Run(m_levelDay, ("$day", fight.Day), ("$v", fight.Version), ("$l", fight.Level), ("$s", fight.SubLevel), ("$n1", 0), ("$n2", win), ("$n3", 1 - win), ("$n4", attempts), ("$n5", 0));
                        // An end stamped earlier than its start still counts as a win or loss but
                        // gets no fight time. Otherwise the length is cut to whole seconds: 61,900
                        // ms goes into bucket 61.
                        if (fight.Value is >= 0)
                        {
                            Run(m_seconds, ("$day", fight.Day), ("$v", fight.Version), ("$l", fight.Level), ("$s", fight.SubLevel), ("$n1", fight.Value / 1000));
                        }
                    }
                    else
                    {
                        // An end whose start never arrived still counts as a win or a loss, without a fight time.
                        Run(m_orphanEnd, ("$d", deviceId), ("$l", level), ("$s", sub), ("$w", win), ("$t", timeMs), ("$a", row.Attempts), ("$c", row.Coins), ("$day", day), ("$v", row.AppVersion));
                        Run(m_levelDay, ("$day", day), ("$v", row.AppVersion), ("$l", level), ("$s", sub), ("$n1", 0), ("$n2", win), ("$n3", 1 - win), ("$n4", attempts), ("$n5", 0));
                    }

                    break;
                case UAEventsController.Day1Session or UAEventsController.Day1Retention:
                    Run(m_return, ("$e", eventType), ("$d", deviceId), ("$day", day), ("$v", row.AppVersion));
                    break;
                default:
                    // Other event types leave no trace here beyond their version and session.
                    if (Marked.Contains(eventType))
                    {
                        Run(m_mark, ("$e", eventType), ("$day", day), ("$v", row.AppVersion), ("$l", level), ("$s", sub), ("$p", row.Placement ?? ""));
                    }

                    break;
            }
        }

        /// <summary>
        /// Sets the parameters and reads the one row an UPDATE ... RETURNING may give. A null
        /// result means no fight matched; a result whose Value is null means one matched but the
        /// computed number is null.
        /// </summary>
        private static (long Day, string Version, long Level, string SubLevel, long? Value)? Returning(SqliteCommand command, params (string Name, object? Value)[] values)
        {
            foreach (var (name, value) in values)
            {
                command.Parameters[name].Value = value ?? DBNull.Value;
            }

            using var reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetInt64(4)) : null;
        }

        /// <summary>
        /// Releases the commands only; the connection and the transaction belong to the caller, who
        /// also decides on the commit.
        /// </summary>
        public void Dispose()
        {
            m_start.Dispose();
            m_earned.Dispose();
            m_end.Dispose();
            m_orphanEnd.Dispose();
            m_levelDay.Dispose();
            m_seconds.Dispose();
            m_return.Dispose();
            m_session.Dispose();
            m_mark.Dispose();
            m_version.Dispose();
        }

        /// <summary>
        /// For statements with no result row. Null values are sent as DBNull, which is how optional
        /// fields such as attempts reach the fights table as NULL.
        /// </summary>
        private static int Run(SqliteCommand command, params (string Name, object? Value)[] values)
        {
            foreach (var (name, value) in values)
            {
                command.Parameters[name].Value = value ?? DBNull.Value;
            }

            return command.ExecuteNonQuery();
        }
    }

    /// <summary>The parameters of one stored event that the pages group by; anything missing or of the wrong kind is null.</summary>
    private readonly record struct EventFields(string AppVersion, long? Session, long? Level, string? SubLevel, long? Coins, long? Attempts, string? Placement)
    {
        public static EventFields Read(string json)
        {
            try
            {
                using var document = JsonDocument.Parse(json);
                var root = document.RootElement;
                var version = root.TryGetProperty("app_version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
                // Without an object of properties only the version is known, so the event has no
                // session and falls under level -1 if it is counted by level.
                if (!root.TryGetProperty("event_properties", out var p) || p.ValueKind != JsonValueKind.Object)
                {
                    return new EventFields(version, null, null, null, null, null, null);
                }

                return new EventFields(version, Whole(p, Zarvo.Analytics.UAEventsController.SessionId), Whole(p, GameCoreModule.LevelNumberParameter), Text(p, GameCoreModule.SubLevelIdParameter),
                    Whole(p, GameCoreModule.CoinsParameter), Whole(p, GameEvents.AttemptsCount), Text(p, AdsEvents.Placement));
            }
            catch (JsonException)
            {
                // The upload route only stores objects; a row written by hand that is not one counts without parameters.
                return new EventFields("", null, null, null, null, null, null);
            }
        }

        /// <summary>
        /// Gives null for a number written as a string, for a fraction such as 3.5 and for a value
        /// beyond the range of long; nothing is rounded or converted.
        /// </summary>
        private static long? Whole(JsonElement properties, string name) =>
            properties.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n) ? n : null;

        /// <summary>
        /// A number or boolean under this name gives null, not its text form.
        /// </summary>
        private static string? Text(JsonElement properties, string name) =>
            properties.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
    }
}
