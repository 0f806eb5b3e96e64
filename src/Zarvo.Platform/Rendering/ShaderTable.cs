namespace Zarvo.Platform.Rendering;

/// <summary>A read-only view of one table of shader values that a renderer can walk every frame without allocating.</summary>
public readonly struct ShaderTable<TValue>
{
    private readonly Dictionary<string, TValue> m_values;

    internal ShaderTable(Dictionary<string, TValue> values)
    {
        m_values = values;
    }

    public int Count => m_values.Count;

    public bool TryGetValue(string name, out TValue value) => m_values.TryGetValue(name, out value!);

    public Dictionary<string, TValue>.Enumerator GetEnumerator() => m_values.GetEnumerator();
}
