using System.Globalization;
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using R3;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Storage;

/// <summary>
/// Records as JSON texts in the preferences store. A text that cannot be read is kept aside under a
/// backup key before anything can overwrite it; a write the store cannot complete is reported.
/// </summary>
public sealed class Storage : IStorage
{
    /// <summary>Appended to a key to name where an unreadable text is kept.</summary>
    public const string BackupSuffix = ".unreadable";

    // Records are a few levels deep; a text nested deeper than this is damage, not data.
    private const int MaxDepth = 32;

    // The tree is only checked and read once: a line and position kept on every token cost a tenth of the load, and
    // the check's messages name members by their path.
    private static readonly JsonLoadSettings TreeSettings = new() { LineInfoHandling = LineInfoHandling.Ignore };

    private readonly IPreferences m_preferences;
    private readonly ILog m_log;
    private readonly JsonSerializer m_serializer;
    private readonly StringBuilder m_text = new();
    private bool m_writeFailing;

    public Storage(IPreferences preferences, ILog log, StoredTypeBinder binder)
    {
        m_preferences = preferences;
        m_log = log;
        m_serializer = JsonSerializer.Create(StoredJson.CreateSettings(binder));
    }

    public Observable<bool> HasProperty(string propertyName) => Observable.Return(HasText(propertyName));

    public Observable<bool> Load<T>(T loadingObject, string keyName)
        where T : IPersistence => Observable.Return(LoadNow(loadingObject, keyName));

    public bool Save<T>(T savingObject, string keyName)
        where T : IPersistence
    {
        string text;
        try
        {
            var record = savingObject.Persistence ?? throw new InvalidOperationException("The model has no record to save.");
            text = WriteRecord(record);
            m_preferences.SetString(keyName, text);
        }
        catch (Exception e)
        {
            m_log.Error($"Error on save {savingObject.GetType().FullName} by key '{keyName}': {e.Message}\r\n{e.StackTrace}");
            return false;
        }

        // The record stays in memory either way; the next save writes it again. A store that goes on failing
        // (a full disk) is told once here: the store itself spaces its own reminders.
        if (!m_preferences.TrySave(out var error))
        {
            if (!m_writeFailing)
            {
                m_log.Error($"Error on save {savingObject.GetType().FullName} by key '{keyName}': the preferences store could not write: {error}. Later failed saves are not repeated here.");
            }

            m_writeFailing = true;
            return false;
        }

        m_writeFailing = false;
        return true;
    }

    public bool MoveText(string formerKey, string keyName)
    {
        ArgumentException.ThrowIfNullOrEmpty(formerKey);
        ArgumentException.ThrowIfNullOrEmpty(keyName);
        if (formerKey == keyName || !HasText(formerKey))
        {
            return false;
        }

        // A text already under the new key was moved by an earlier run (or saved since): it is the newer one.
        if (!HasText(keyName))
        {
            m_preferences.SetString(keyName, m_preferences.GetString(formerKey));
            if (!m_preferences.TrySave(out var error))
            {
                // Both keys stay until a write goes through; the next start finds the new one and removes the old.
                m_log.Error($"Record under key '{formerKey}' copied to key '{keyName}', but the preferences store could not write it yet ({error}); the old key is kept.");
                return true;
            }

            m_log.Info($"Record under key '{formerKey}' moved to key '{keyName}'.");
        }

        m_preferences.DeleteKey(formerKey);
        if (!m_preferences.TrySave(out var deleteError))
        {
            m_log.Warning($"Key '{formerKey}' removed, but the preferences store could not write yet: {deleteError}");
        }

        return true;
    }

    // One pass from the record to its text; the builder is kept between saves.
    private string WriteRecord(object record)
    {
        m_text.Clear();
        using (var writer = new JsonTextWriter(new StringWriter(m_text, CultureInfo.InvariantCulture)) { Formatting = Formatting.Indented })
        {
            m_serializer.Serialize(writer, record, record.GetType());
        }

        return m_text.ToString();
    }

    /// <summary>The backup key an unreadable text under <paramref name="keyName"/> is kept under first.</summary>
    public static string BackupKey(string keyName, int attempt = 1) =>
        attempt <= 1 ? keyName + BackupSuffix : $"{keyName}{BackupSuffix}.{attempt}";

    private bool HasText(string key) => m_preferences.HasKey(key) && !string.IsNullOrEmpty(m_preferences.GetString(key));

    private bool LoadNow(IPersistence loadingObject, string keyName)
    {
        var text = string.Empty;
        object? current = null;
        var installing = false;
        try
        {
            text = m_preferences.HasKey(keyName) ? m_preferences.GetString(keyName) : string.Empty;
            current = loadingObject.Persistence ?? throw new InvalidOperationException("The model has no current record to read into.");

            // Read into a fresh record and check it whole; the model's data changes only once it passed.
            var record = ReadRecord(text, current.GetType());
            if (record is IValidatedRecord validated && validated.FindProblem() is { } problem)
            {
                throw new InvalidDataException(problem);
            }

            installing = true;
            loadingObject.Persistence = record;
            return true;
        }
        catch (Exception caught)
        {
            // Serialization callbacks arrive wrapped; the log names the reason, not the wrapper.
            var e = caught is TargetInvocationException { InnerException: { } inner } ? inner : caught;
            // One line: a damaged record is bad input, not a fault of the program.
            m_log.Error($"Error on load {loadingObject.GetType().FullName} by key '{keyName}': {e.GetType().Name}: {e.Message}");
            if (installing)
            {
                Reinstall(loadingObject, current!);
            }

            KeepAside(keyName, text);
            return false;
        }
    }

    private object ReadRecord(string text, Type type)
    {
        // The text is parsed once: its shape is checked, then the record is read from that same parse. Plain JSON is
        // read by the strict reader; whatever it refuses, the serializer's reader reads or rejects as it always has.
        if (!StoredTree.TryRead(text, out var shape))
        {
            using var textReader = NewReader(text);
            shape = JToken.ReadFrom(textReader, TreeSettings);
            CheckEnd(textReader, text);
        }

        if (StoredShape.FindProblem(shape, type, m_serializer) is { } problem)
        {
            throw new InvalidDataException(problem);
        }

        using var reader = shape.CreateReader();
        return m_serializer.Deserialize(reader, type) ?? throw new JsonSerializationException("The stored text holds no record.");
    }

    private static JsonTextReader NewReader(string text) =>
        new(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = MaxDepth };

    // The reader passes over a NUL after the end without a token, so the tail is checked as text too.
    private static void CheckEnd(JsonTextReader reader, string text)
    {
        if (reader.Read() || text.AsSpan(text.LastIndexOf('}') + 1).TrimStart(" \t\r\n").Length > 0)
        {
            throw new JsonSerializationException($"Text after the end of the record at line {reader.LineNumber}, position {reader.LinePosition}.");
        }
    }

    // A setter that failed half-way must not leave the model on a half-installed record.
    private void Reinstall(IPersistence loadingObject, object previous)
    {
        try
        {
            loadingObject.Persistence = previous;
        }
        catch (Exception e)
        {
            m_log.Error($"Error on load {loadingObject.GetType().FullName}: the previous record could not be put back: {e.Message}");
        }
    }

    private void KeepAside(string keyName, string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        // Never overwrite an earlier kept text that differs: each unreadable version gets its own key.
        var attempt = 1;
        var backupKey = BackupKey(keyName);
        while (HasText(backupKey) && m_preferences.GetString(backupKey) != text)
        {
            backupKey = BackupKey(keyName, ++attempt);
        }

        m_preferences.SetString(backupKey, text);
        var written = m_preferences.TrySave(out var error);
        m_log.Error($"Unreadable text under key '{keyName}' kept under key '{backupKey}'" + (written ? "." : $", but the preferences store could not write it yet: {error}"));
    }
}
