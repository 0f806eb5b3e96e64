namespace Zarvo.Platform.Rendering;

/// <summary>A read-only view of the enabled shader keywords that a renderer can walk every frame without allocating.</summary>
public readonly struct KeywordSet
{
    private readonly HashSet<string> m_keywords;

    internal KeywordSet(HashSet<string> keywords)
    {
        m_keywords = keywords;
    }

    public int Count => m_keywords.Count;

    public bool Contains(string keyword) => m_keywords.Contains(keyword);

    public HashSet<string>.Enumerator GetEnumerator() => m_keywords.GetEnumerator();
}
