namespace Zarvo.Platform.Rendering;

/// <summary>
/// A shader by name and the values it draws with; keywords switch shader features on per material.
/// Textures are file paths.
/// </summary>
public sealed class Material : ShaderValues
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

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
            Changed();
        }
    }

    /// <summary>Draw order; from <see cref="Rendering.RenderQueue.Transparent"/> on, blended and drawn back to front.</summary>
    public int RenderQueue
    {
        get => m_renderQueue;
        set
        {
            m_renderQueue = value;
            Changed();
        }
    }

    public bool IsTransparent => m_renderQueue >= Rendering.RenderQueue.Transparent;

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

    public static Material Lit(Color color, string name = "Lit") => new(ShaderNames.Lit, name) { Color = color };

    public static Material Unlit(Color color, string name = "Unlit") => new(ShaderNames.Unlit, name) { Color = color };

    /// <summary>An independent copy: changing it leaves this material alone.</summary>
    public Material Clone()
    {
        var copy = new Material(m_shader, Name) { m_renderQueue = m_renderQueue };
        CopyValuesTo(copy);
        return copy;
    }

    public override string ToString() => $"{Name} ({m_shader})";
}
