namespace Zarvo.Core.Localization;

/// <summary>One language's terms as authored in the content folder.</summary>
public sealed class TermsTable
{
    /// <summary>The language's name, e.g. "English".</summary>
    public string Language { get; set; } = string.Empty;

    /// <summary>Its two-letter code, e.g. "en".</summary>
    public string Code { get; set; } = string.Empty;

    public Dictionary<string, string> Terms { get; set; } = new(StringComparer.Ordinal);
}
