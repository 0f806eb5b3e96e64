using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Localization;

/// <summary>
/// The game's terms per language, read from the catalogue's terms tables (label "Localization"). The language
/// is the forced one (--lang), else the device's (its code or name), else English. A term missing in the current
/// language shows as its key, with one warning per key.
/// </summary>
public sealed class LocalizationService : ILocalization
{
    public const string Label = "Localization";
    public const string FallbackLanguage = "English";

    private readonly List<TermsTable> m_tables;
    private readonly HashSet<string> m_warned = new(StringComparer.Ordinal);
    private readonly ILog m_log;
    private readonly string? m_forced;
    private readonly string? m_device;
    private TermsTable? m_current;
    private readonly TermsTable? m_fallback;

    public LocalizationService(IEnumerable<TermsTable> tables, ILog log, string? forcedLanguage = null, string? deviceLanguage = null)
    {
        m_tables = tables.Where(t => !string.IsNullOrWhiteSpace(t.Language)).ToList();
        m_log = log;
        m_forced = forcedLanguage;
        m_device = deviceLanguage;
        m_fallback = Find(FallbackLanguage);
        m_current = m_fallback;
    }

    public string CurrentLanguage => m_current?.Language ?? FallbackLanguage;

    /// <summary>Raised after <see cref="SetLanguage"/> changed the language, so shown texts can follow.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>Makes a language with terms current (by name or code); false, with the current one kept, for any other.</summary>
    public bool SetLanguage(string language)
    {
        var table = Find(language);
        if (table == null)
        {
            m_log.Warning($"Language '{language}' has no terms; {CurrentLanguage} stays.");
            return false;
        }

        if (ReferenceEquals(table, m_current))
        {
            return true;
        }

        Use(table);
        LanguageChanged?.Invoke(table.Language);
        return true;
    }

    public IReadOnlyList<string> Languages => m_tables.Select(t => t.Language).ToArray();

    /// <summary>Every terms table the catalogue holds, read now.</summary>
    public static List<TermsTable> ReadTables(AssetCatalogue catalogue) =>
        catalogue.WithLabel(Label).Where(e => e.AssetType == typeof(TermsTable)).Select(e => catalogue.LoadConfigNow<TermsTable>(e.Guid)).ToList();

    /// <summary>The device's language code from the environment the program was started in (e.g. "de" from LANG=de_DE.UTF-8).</summary>
    public static string? DeviceLanguage(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal))
            {
                continue;
            }

            var code = value.Split(':')[0].Split('.')[0].Split('_')[0].Split('-')[0];
            if (code.Length > 0)
            {
                return code.ToLowerInvariant();
            }
        }

        return null;
    }

    public string ChooseLanguage()
    {
        var before = m_current;
        var chosen = Choose();

        // Texts shown before the boot chose (the pause panel, say) follow it like a change in the settings.
        if (!ReferenceEquals(before, m_current))
        {
            LanguageChanged?.Invoke(chosen);
        }

        return chosen;
    }

    private string Choose()
    {
        if (m_forced != null)
        {
            var forced = Find(m_forced);
            if (forced != null)
            {
                return Use(forced);
            }

            m_log.Warning($"Language '{m_forced}' has no terms; choosing from the device instead.");
        }

        return Use(m_device != null ? Find(m_device) ?? m_fallback : m_fallback);
    }

    public string Get(string key)
    {
        if (m_current != null && m_current.Terms.TryGetValue(key, out var text))
        {
            return text;
        }

        Warn(key, $"Term '{key}' is missing in {CurrentLanguage}; its key is shown.");
        return key;
    }

    private void Warn(string key, string message)
    {
        if (m_warned.Add(key))
        {
            m_log.Warning(message);
        }
    }

    private string Use(TermsTable? table)
    {
        m_current = table;
        m_log.Info($"Language: {CurrentLanguage}.");
        return CurrentLanguage;
    }

    private TermsTable? Find(string nameOrCode) => m_tables.Find(t =>
        string.Equals(t.Language, nameOrCode, StringComparison.OrdinalIgnoreCase) || string.Equals(t.Code, nameOrCode, StringComparison.OrdinalIgnoreCase));
}
