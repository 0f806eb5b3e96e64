using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;

namespace Zarvo.Desktop.Rendering;

/// <summary>A compiled shader with its uniform locations and the material properties it resets per draw.</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> m_locations = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_fromMaterial = new(StringComparer.Ordinal);
    private readonly Material4 m_material;

    public ShaderProgram(string name, Shader shader, ShaderDefinition definition)
    {
        Name = name;
        Shader = shader;
        FloatDefaults = definition.FloatDefaults;
        VectorDefaults = definition.VectorDefaults;
        CullBack = definition.CullBack;
        IgnoreDepth = definition.IgnoreDepth;

        m_material = new Material4(shader);
    }

    public string Name { get; }

    public Shader Shader { get; }

    /// <summary>Per-material values every draw sets, so one material's value never leaks into the next.</summary>
    public IReadOnlyDictionary<string, float> FloatDefaults { get; }

    public IReadOnlyDictionary<string, Vector4> VectorDefaults { get; }

    public bool CullBack { get; }

    public bool IgnoreDepth { get; }

    /// <summary>The frame whose globals were last uploaded.</summary>
    public long GlobalsFrame { get; set; } = -1;

    public int GlobalsVersion { get; set; } = -1;

    public ref Raylib_cs.Material RaylibMaterial => ref m_material.Value;

    public int Location(string uniform)
    {
        if (!m_locations.TryGetValue(uniform, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            m_locations[uniform] = loc;
        }

        return loc;
    }

    public void SetFloat(string uniform, float value)
    {
        var loc = Location(uniform);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
        }
    }

    public void SetVec2(string uniform, Vector2 value)
    {
        var loc = Location(uniform);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
        }
    }

    public void SetVec3(string uniform, Vector3 value)
    {
        var loc = Location(uniform);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
        }
    }

    public void SetVec4(string uniform, Vector4 value)
    {
        var loc = Location(uniform);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Uploads every global value the shader has a uniform for.</summary>
    public void UploadGlobals(ShaderGlobals globals, IEnumerable<string> knownKeywords)
    {
        foreach (var (name, v) in globals.Floats)
        {
            SetFloat(name, v);
        }

        foreach (var (name, v) in globals.Vectors)
        {
            SetVec4(name, v);
        }

        foreach (var keyword in knownKeywords)
        {
            SetFloat("kw_" + keyword, globals.IsKeywordEnabled(keyword) ? 1f : 0f);
        }

    }

    /// <summary>
    /// Sets a material's values: declared defaults first, then its own properties. Values a previous
    /// material set over a global are put back to the global first.
    /// </summary>
    public void UploadMaterial(Platform.Rendering.Material material, ShaderGlobals globals, IEnumerable<string> knownKeywords)
    {
        foreach (var name in m_fromMaterial)
        {
            if (!material.HasProperty(name))
            {
                if (globals.Floats.TryGetValue(name, out var f))
                {
                    SetFloat(name, f);
                }
                else if (globals.Vectors.TryGetValue(name, out var v))
                {
                    SetVec4(name, v);
                }
            }
        }

        m_fromMaterial.Clear();
        foreach (var (name, fallback) in FloatDefaults)
        {
            SetFloat(name, material.Floats.TryGetValue(name, out var f) ? f : globals.Floats.TryGetValue(name, out var g) ? g : fallback);
        }

        foreach (var (name, fallback) in VectorDefaults)
        {
            SetVec4(name, material.Vectors.TryGetValue(name, out var v) ? v : globals.Vectors.TryGetValue(name, out var g) ? g : fallback);
        }

        foreach (var (name, v) in material.Floats)
        {
            if (!IsDeclared(name) && Location(name) >= 0)
            {
                SetFloat(name, v);
                m_fromMaterial.Add(name);
            }
        }

        foreach (var (name, v) in material.Vectors)
        {
            if (!IsDeclared(name) && Location(name) >= 0)
            {
                SetVec4(name, v);
                m_fromMaterial.Add(name);
            }
        }

        foreach (var keyword in knownKeywords)
        {
            SetFloat("kw_" + keyword, globals.IsKeywordEnabled(keyword) || material.IsKeywordEnabled(keyword) ? 1f : 0f);
        }
    }

    private bool IsDeclared(string name) => FloatDefaults.ContainsKey(name) || VectorDefaults.ContainsKey(name);

    private sealed class Material4
    {
        public Raylib_cs.Material Value;

        public Material4(Shader shader)
        {
            Value = Raylib.LoadMaterialDefault();
            Value.Shader = shader;
        }
    }
}
