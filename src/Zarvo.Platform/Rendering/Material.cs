using System.Numerics;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// A shader by name and the values it draws with. Property names are the shader's uniform names
/// ("_Color", "_MainTex", ...); keywords switch shader features on per material. Textures are file paths.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> m_textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal);
    private string m_shader;
    private int m_renderQueue = Rendering.RenderQueue.Geometry;

    public Material(string shader = ShaderNames.Lit, string name = "Material")
    {
        m_shader = shader;
        Name = name;
    }

    public string Name { get; set; }

    public string Shader
    {
        get => m_shader;
        set
        {
            m_shader = value;
            Version++;
        }
    }

    /// <summary>Draw order; from <see cref="Rendering.RenderQueue.Transparent"/> on, blended and drawn back to front.</summary>
    public int RenderQueue
    {
        get => m_renderQueue;
        set
        {
            m_renderQueue = value;
            Version++;
        }
    }

    public bool IsTransparent => m_renderQueue >= Rendering.RenderQueue.Transparent;

    /// <summary>Grows on every change.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty, Color.White);
        set => SetColor(ColorProperty, value);
    }

    public string? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public IReadOnlyDictionary<string, float> Floats => m_floats;

    /// <summary>Colours are kept as vectors (r, g, b, a).</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => m_vectors;

    public IReadOnlyDictionary<string, string?> Textures => m_textures;

    public IReadOnlyCollection<string> Keywords => m_keywords;

    public static Material Lit(Color color, string name = "Lit") => new(ShaderNames.Lit, name) { Color = color };

    public static Material Unlit(Color color, string name = "Unlit") => new(ShaderNames.Unlit, name) { Color = color };

    public void SetFloat(string name, float value)
    {
        m_floats[name] = value;
        Version++;
    }

    /// <summary>Integers travel as floats, as shaders read them.</summary>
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

    /// <summary>A texture file path, or null for none (which still overrides a global of the same name).</summary>
    public void SetTexture(string name, string? path)
    {
        m_textures[name] = path;
        Version++;
    }

    public string? GetTexture(string name) => m_textures.TryGetValue(name, out var v) ? v : null;

    public bool HasProperty(string name) => m_floats.ContainsKey(name) || m_vectors.ContainsKey(name) || m_textures.ContainsKey(name);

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

    /// <summary>An independent copy: changing it leaves this material alone.</summary>
    public Material Clone()
    {
        var copy = new Material(m_shader, Name) { m_renderQueue = m_renderQueue };
        foreach (var (k, v) in m_floats)
        {
            copy.m_floats[k] = v;
        }

        foreach (var (k, v) in m_vectors)
        {
            copy.m_vectors[k] = v;
        }

        foreach (var (k, v) in m_textures)
        {
            copy.m_textures[k] = v;
        }

        copy.m_keywords.UnionWith(m_keywords);
        return copy;
    }

    public override string ToString() => $"{Name} ({m_shader})";
}
