using System.Numerics;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// Values and keywords every material sees (fog, colour grading, grayscale, specular direction...).
/// A material's own property of the same name wins over the global one.
/// </summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> m_textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal);

    /// <summary>Grows on every change, so renderers upload only when something moved.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => m_floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => m_vectors;

    public IReadOnlyDictionary<string, string?> Textures => m_textures;

    public IReadOnlyCollection<string> Keywords => m_keywords;

    public void SetFloat(string name, float value)
    {
        m_floats[name] = value;
        Version++;
    }

    public void SetInt(string name, int value) => SetFloat(name, value);

    public float GetFloat(string name, float fallback = 0f) => m_floats.TryGetValue(name, out var v) ? v : fallback;

    public int GetInt(string name, int fallback = 0) => m_floats.TryGetValue(name, out var v) ? (int)v : fallback;

    public void SetVector(string name, Vector4 value)
    {
        m_vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name, Vector4 fallback = default) => m_vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Color GetColor(string name, Color fallback = default) => m_vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : fallback;

    /// <summary>A texture file path; null sets "no texture".</summary>
    public void SetTexture(string name, string? path)
    {
        m_textures[name] = path;
        Version++;
    }

    public string? GetTexture(string name) => m_textures.TryGetValue(name, out var v) ? v : null;

    public bool HasValue(string name) => m_floats.ContainsKey(name) || m_vectors.ContainsKey(name) || m_textures.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (m_keywords.Add(keyword))
        {
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (m_keywords.Remove(keyword))
        {
            Version++;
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

    /// <summary>Drops every value and keyword (a new scene look starts from nothing).</summary>
    public void Clear()
    {
        m_floats.Clear();
        m_vectors.Clear();
        m_textures.Clear();
        m_keywords.Clear();
        Version++;
    }
}
