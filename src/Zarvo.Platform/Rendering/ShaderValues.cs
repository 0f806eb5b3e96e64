using System.Numerics;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// Named shader values (floats, vectors, texture paths) and switched-on keywords, as a material or the globals
/// hold them. Names are the shader's uniform names ("_Color", "_MainTex", ...).
/// </summary>
public abstract class ShaderValues
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> m_textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal);

    private protected ShaderValues()
    {
    }

    /// <summary>Grows on every change, so renderers upload only when something moved.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => m_floats;

    /// <summary>Colours are kept as vectors (r, g, b, a).</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => m_vectors;

    public IReadOnlyDictionary<string, string?> Textures => m_textures;

    public IReadOnlyCollection<string> Keywords => m_keywords;

    // The concrete tables, for renderers walking them every frame without boxing an enumerator.
    public ShaderTable<float> FloatTable => new(m_floats);

    public ShaderTable<Vector4> VectorTable => new(m_vectors);

    public ShaderTable<string?> TextureTable => new(m_textures);

    public KeywordSet KeywordSet => new(m_keywords);

    public void SetFloat(string name, float value)
    {
        m_floats[name] = value;
        Changed();
    }

    /// <summary>Integers travel as floats, as shaders read them.</summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    public float GetFloat(string name, float fallback = 0f) => m_floats.TryGetValue(name, out var v) ? v : fallback;

    public int GetInt(string name, int fallback = 0) => m_floats.TryGetValue(name, out var v) ? (int)v : fallback;

    public void SetVector(string name, Vector4 value)
    {
        m_vectors[name] = value;
        Changed();
    }

    public Vector4 GetVector(string name, Vector4 fallback = default) => m_vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Color GetColor(string name, Color fallback = default) => m_vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : fallback;

    /// <summary>A texture file path, or null for none (a material's null still overrides a global of the same name).</summary>
    public void SetTexture(string name, string? path)
    {
        m_textures[name] = path;
        Changed();
    }

    public string? GetTexture(string name) => m_textures.TryGetValue(name, out var v) ? v : null;

    public bool HasProperty(string name) => m_floats.ContainsKey(name) || m_vectors.ContainsKey(name) || m_textures.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (m_keywords.Add(keyword))
        {
            Changed();
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (m_keywords.Remove(keyword))
        {
            Changed();
        }
    }

    public void SetKeyword(string keyword, bool on)
    {
        if (on)
        {
            EnableKeyword(keyword);
        }
        else
        {
            DisableKeyword(keyword);
        }
    }

    public bool IsKeywordEnabled(string keyword) => m_keywords.Contains(keyword);

    private protected void Changed() => Version++;

    /// <summary>Copies every value and keyword into a fresh set.</summary>
    private protected void CopyValuesTo(ShaderValues target)
    {
        foreach (var (k, v) in m_floats)
        {
            target.m_floats[k] = v;
        }

        foreach (var (k, v) in m_vectors)
        {
            target.m_vectors[k] = v;
        }

        foreach (var (k, v) in m_textures)
        {
            target.m_textures[k] = v;
        }

        target.m_keywords.UnionWith(m_keywords);
    }

    private protected void ClearValues()
    {
        m_floats.Clear();
        m_vectors.Clear();
        m_textures.Clear();
        m_keywords.Clear();
        Changed();
    }
}
