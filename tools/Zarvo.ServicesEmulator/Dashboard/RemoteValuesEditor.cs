using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.GameCore;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>
/// Reads and writes the remote values file the emulator serves, one key at a time. A value is checked with the
/// game's own parsing and rules before it is written; a refused one changes nothing and is answered with the text
/// the game would log. Every accepted change keeps the value it replaced, to roll back to.
/// </summary>
public sealed class RemoteValuesEditor
{
    private readonly EmulatorOptions m_options;
    private readonly EventStore m_store;
    private readonly object m_gate = new();

    public RemoteValuesEditor(EmulatorOptions options, EventStore store)
    {
        m_options = options ?? throw new ArgumentNullException(nameof(options));
        m_store = store ?? throw new ArgumentNullException(nameof(store));
        m_store.Read(connection =>
        {
            using var create = connection.CreateCommand();
            create.CommandText = "CREATE TABLE IF NOT EXISTS remote_value_history (id INTEGER PRIMARY KEY AUTOINCREMENT, key TEXT NOT NULL, old_value TEXT, new_value TEXT NOT NULL, time_ms INTEGER NOT NULL);"
                + "CREATE INDEX IF NOT EXISTS remote_value_history_key ON remote_value_history (key, id);";
            return create.ExecuteNonQuery();
        });
    }

    /// <summary>The file's values as text, as the service hands them out; empty when there is no file.</summary>
    public IReadOnlyDictionary<string, string> Current()
    {
        lock (m_gate)
        {
            return Read(out _);
        }
    }

    /// <summary>Earlier values of a key, newest first: (when, the value before, the value set).</summary>
    public IReadOnlyList<(DateTimeOffset Time, string? Before, string After)> History(string key) => m_store.Read(connection =>
    {
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT time_ms, old_value, new_value FROM remote_value_history WHERE key = $k ORDER BY id DESC LIMIT 20";
        query.Parameters.AddWithValue("$k", key);
        using var reader = query.ExecuteReader();
        var list = new List<(DateTimeOffset, string?, string)>();
        while (reader.Read())
        {
            list.Add((DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0)), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2)));
        }

        return list;
    });

    /// <summary>Why the game would refuse this value for the key (its own log text), or null when it takes it.</summary>
    public string? Problem(RemoteKey key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!key.Field.TryParse(value, out var parsed) || !Fits(key, parsed))
        {
            // The game falls back to the last value it took (here, the one being served) and reports it as it applied it.
            var current = Current().GetValueOrDefault(key.Name, "");
            var applied = key.Field.TryParse(current, out var kept) && Fits(key, kept) ? JsonConvert.SerializeObject(kept) : current;
            return FirebaseEventsHandler.IssueReport(LatestVersion(), new[] { new AffectedParameter(key.Name, value, applied) });
        }

        if (key.Name == LevelsConfig.LevelsRemoteKey && parsed is IReadOnlyList<LevelsConfig.LevelConfig> levels)
        {
            var problems = LevelsConfig.Problems(levels, LevelTable());
            if (problems.Count > 0)
            {
                return LevelsConfig.RefusalMessage(problems, AuthoredLevelCount());
            }
        }

        return null;
    }

    /// <summary>Checks and writes the value; returns the game's refusal instead when it would not take it (nothing is written then).</summary>
    public string? Set(RemoteKey key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (Problem(key, value) is { } problem)
        {
            return problem;
        }

        var path = m_options.RemoteValuesPath ?? throw new InvalidOperationException("the emulator serves no remote values file (start it with --remote-values FILE)");
        lock (m_gate)
        {
            var values = Read(out var raw);
            values.TryGetValue(key.Name, out var before);
            if (before == value)
            {
                return null;
            }

            raw[key.Name] = value;
            // Written beside and moved over, so the game's fetch never reads half a file.
            var temp = path + ".tmp";
            File.WriteAllText(temp, raw.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
            m_store.Read(connection =>
            {
                using var insert = connection.CreateCommand();
                insert.CommandText = "INSERT INTO remote_value_history (key, old_value, new_value, time_ms) VALUES ($k, $o, $n, $t)";
                insert.Parameters.AddWithValue("$k", key.Name);
                insert.Parameters.AddWithValue("$o", (object?)before ?? DBNull.Value);
                insert.Parameters.AddWithValue("$n", value);
                insert.Parameters.AddWithValue("$t", m_options.Clock?.GetUtcNow().ToUnixTimeMilliseconds() ?? 0);
                return insert.ExecuteNonQuery();
            });
        }

        return null;
    }

    private Dictionary<string, string> Read(out JsonObject raw)
    {
        raw = new JsonObject();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (m_options.RemoteValuesPath is not { } path || !File.Exists(path))
        {
            return values;
        }

        if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject read)
        {
            throw new InvalidDataException($"the remote values file {path} is not a JSON object; fix it by hand before editing it here");
        }

        raw = read;
        foreach (var pair in read)
        {
            values[pair.Key] = pair.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : pair.Value?.ToJsonString() ?? "";
        }

        return values;
    }

    private string LatestVersion() => m_store.Read(connection => DashboardQueries.Versions(connection).LastOrDefault() ?? "");

    private static bool Fits(RemoteKey key, object? value) => value == null ? !key.Target.FieldType.IsValueType : key.Target.FieldType.IsInstanceOfType(value);

    private LevelsConfigAddressable? LevelTable() => Load<LevelsConfigAddressable>(m_options.LevelTablePath);

    private int AuthoredLevelCount() => Load<LevelsConfig>(m_options.AuthoredLevelsPath)?.Levels.Count ?? 0;

    private static T? Load<T>(string? path)
        where T : class
    {
        if (path == null || !File.Exists(path))
        {
            return null;
        }

        return JsonConvert.DeserializeObject<T>(File.ReadAllText(path), new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.None });
    }
}
