namespace Zarvo.Core.Localization;

/// <summary>Terms in the current language; a term the language lacks shows as its key.</summary>
public interface ILocalization
{
    string CurrentLanguage { get; }

    IReadOnlyList<string> Languages { get; }

    /// <summary>Picks the forced language, else the device's, else English; makes it current and returns it.</summary>
    string ChooseLanguage();

    string Get(string key);
}
