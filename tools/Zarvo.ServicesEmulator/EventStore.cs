using Microsoft.Data.Sqlite;
using Zarvo.ServicesEmulator.Dashboard;

namespace Zarvo.ServicesEmulator;

/// <summary>
/// Accepted uploads in SQLite, so they survive the emulator's restart. Like the real service, an event
/// whose insert_id was already accepted for the device is not stored twice; every upload is kept too.
/// Each new event also feeds two small tables the dashboard reads (a fight per level end, a row per session), so its
/// pages never pair events up at a million rows; a database from before them is filled in once when opened.
/// </summary>
public sealed class EventStore : IDisposable
{
    private readonly SqliteConnection m_connection;
    /// <summary>
    /// Guards m_connection, which request handlers running in parallel share; any new method that
    /// touches the connection needs this lock.
    /// </summary>
    private readonly object m_gate = new();

    public EventStore(string path)
    {
        m_connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        m_connection.Open();
        using var create = m_connection.CreateCommand();
        create.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS uploads (id INTEGER PRIMARY KEY AUTOINCREMENT, received_ms INTEGER NOT NULL, event_count INTEGER NOT NULL, body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, upload_id INTEGER NOT NULL, insert_id TEXT NOT NULL, device_id TEXT NOT NULL,
                event_type TEXT NOT NULL, time_ms INTEGER NOT NULL, json TEXT NOT NULL, UNIQUE (device_id, insert_id));
            """;
        create.ExecuteNonQuery();
        DashboardSchema.Upgrade(m_connection);
    }

    /// <summary>Runs a read on the store's connection, between writes.</summary>
    public T Read<T>(Func<SqliteConnection, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        lock (m_gate)
        {
            return read(m_connection);
        }
    }

    /// <summary>Stores an upload and its events; returns how many events were new.</summary>
    public int Add(string body, IReadOnlyList<(string InsertId, string DeviceId, string EventType, long Time, string Json)> events, long receivedMs)
    {
        lock (m_gate)
        {
            using var transaction = m_connection.BeginTransaction();
            using var upload = m_connection.CreateCommand();
            upload.Transaction = transaction;
            upload.CommandText = "INSERT INTO uploads (received_ms, event_count, body) VALUES ($t, $n, $b); SELECT last_insert_rowid();";
            upload.Parameters.AddWithValue("$t", receivedMs);
            upload.Parameters.AddWithValue("$n", events.Count);
            upload.Parameters.AddWithValue("$b", body);
            var uploadId = (long)upload.ExecuteScalar()!;

            using var insert = m_connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT OR IGNORE INTO events (upload_id, insert_id, device_id, event_type, time_ms, json) VALUES ($u, $i, $d, $e, $t, $j)";
            var u = insert.Parameters.Add("$u", SqliteType.Integer);
            var i = insert.Parameters.Add("$i", SqliteType.Text);
            var d = insert.Parameters.Add("$d", SqliteType.Text);
            var e = insert.Parameters.Add("$e", SqliteType.Text);
            var t = insert.Parameters.Add("$t", SqliteType.Integer);
            var j = insert.Parameters.Add("$j", SqliteType.Text);
            var added = 0;
            using var derived = new DashboardSchema.Feeder(m_connection, transaction);
            foreach (var ev in events)
            {
                u.Value = uploadId;
                i.Value = ev.InsertId;
                d.Value = ev.DeviceId;
                e.Value = ev.EventType;
                t.Value = ev.Time;
                j.Value = ev.Json;
                if (insert.ExecuteNonQuery() == 1)
                {
                    added++;
                    derived.Add(ev.DeviceId, ev.EventType, ev.Time, ev.Json);
                }
            }

            transaction.Commit();
            return added;
        }
    }

    /// <summary>
    /// Returns the stored events in the order they were accepted. They are copied into a list under
    /// the lock, so the caller can go through them while uploads continue. The reader's indexes
    /// follow the column order of the SELECT.
    /// </summary>
    public List<StoredEvent> Events()
    {
        lock (m_gate)
        {
            using var query = m_connection.CreateCommand();
            query.CommandText = "SELECT seq, insert_id, device_id, event_type, time_ms, json FROM events ORDER BY seq";
            using var reader = query.ExecuteReader();
            var list = new List<StoredEvent>();
            while (reader.Read())
            {
                list.Add(new StoredEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4), reader.GetString(5)));
            }

            return list;
        }
    }

    /// <summary>Every upload body received and accepted, in order (retries of one batch included).</summary>
    public List<string> Uploads()
    {
        lock (m_gate)
        {
            using var query = m_connection.CreateCommand();
            query.CommandText = "SELECT body FROM uploads ORDER BY id";
            using var reader = query.ExecuteReader();
            var list = new List<string>();
            while (reader.Read())
            {
                list.Add(reader.GetString(0));
            }

            return list;
        }
    }

    public void Dispose()
    {
        // Waits for a running Add or read to finish before the connection closes.
        lock (m_gate)
        {
            m_connection.Dispose();
        }
    }
}
