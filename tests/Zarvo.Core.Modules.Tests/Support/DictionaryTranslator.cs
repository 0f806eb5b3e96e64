using Zarvo.Ads;

namespace Zarvo.Core.Modules.Tests.Support;

public sealed class DictionaryTranslator : IAdsTranslator
{
    public Dictionary<string, string> Terms { get; } = new();

    public string? Translate(string term) => Terms.TryGetValue(term, out var text) ? text : null;
}
