namespace Zarvo.Ads;

/// <summary>Looks up a localization term; null when the term has no translation.</summary>
public interface IAdsTranslator
{
    string? Translate(string term);
}
