using Zarvo.Core.Localization;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>Terms from a dictionary; a missing term reads as its key, as the localization service does.</summary>
public sealed class DictionaryTranslator : ILocalization
{
    public Dictionary<string, string> Terms { get; } = new();

    public string CurrentLanguage => "Test";

    public IReadOnlyList<string> Languages => ["Test"];

    public string ChooseLanguage() => CurrentLanguage;

    public string Get(string key) => Terms.TryGetValue(key, out var text) ? text : key;
}
