using Newtonsoft.Json;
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

    private readonly IPreferences m_preferences;
    private readonly ILog m_log;
    private readonly JsonSerializerSettings m_settings;

    public Storage(IPreferences preferences, ILog log, StoredTypeBinder? binder = null)
    {
        m_preferences = preferences;
        m_log = log;
        m_settings = StoredJson.CreateSettings(binder ?? StoredTypeBinder.Default);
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
            text = JsonConvert.SerializeObject(record, record.GetType(), m_settings);
            m_preferences.SetString(keyName, text);
        }
        catch (Exception e)
        {
            m_log.Error($"Error on save {savingObject.GetType().FullName} by key '{keyName}': {e.Message}\r\n{e.StackTrace}");
            return false;
        }

        // The record stays in memory either way; the next save writes it again.
        if (!m_preferences.TrySave(out var error))
        {
            m_log.Error($"Error on save {savingObject.GetType().FullName} by key '{keyName}': the preferences store could not write: {error}");
            return false;
        }

        return true;
    }

    /// <summary>The backup key an unreadable text under <paramref name="keyName"/> is kept under first.</summary>
    public static string BackupKey(string keyName, int attempt = 1) =>
        attempt <= 1 ? keyName + BackupSuffix : $"{keyName}{BackupSuffix}.{attempt}";

    private bool HasText(string key) => m_preferences.HasKey(key) && !string.IsNullOrEmpty(m_preferences.GetString(key));

    private bool LoadNow(IPersistence loadingObject, string keyName)
    {
        var text = string.Empty;
        try
        {
            text = m_preferences.HasKey(keyName) ? m_preferences.GetString(keyName) : string.Empty;
            var current = loadingObject.Persistence ?? throw new InvalidOperationException("The model has no current record to read into.");
            var record = JsonConvert.DeserializeObject(text, current.GetType(), m_settings)
                ?? throw new JsonSerializationException("The stored text holds no record.");
            loadingObject.Persistence = record;
            return true;
        }
        catch (Exception e)
        {
            m_log.Error($"Error on load {loadingObject.GetType().FullName} by key '{keyName}': {e.Message}\r\n{e.StackTrace}");
            KeepAside(keyName, text);
            return false;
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
