/*
 * Turns the shader name of a material into a compiled raylib program. The constructor and Register
 * fill the definitions; Program compiles one the first time its name is asked for and stores the
 * outcome, so later draws cost a dictionary lookup. CompileAll takes the same path ahead of time,
 * and Dispose unloads the stored programs. Compiling and unloading reach the GPU, so both need
 * raylib's window to be open.
 */
using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;

namespace Zarvo.Desktop.Rendering;

/// <summary>
/// The shaders materials may name: the built-in ones and those registered, each compiled on its first draw. A name
/// that is unknown draws as <see cref="ShaderNames.Lit"/>; one that does not compile draws nothing; either is told once.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, ShaderDefinition> m_definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// No entry means the name has not been tried yet; a null entry means it was tried and cannot
    /// be drawn. The difference keeps a broken shader from being compiled again on every draw.
    /// </summary>
    private readonly Dictionary<string, ShaderProgram?> m_programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_warned = new(StringComparer.Ordinal);
    private readonly ILog m_log;

    public ShaderLibrary(ILog log)
    {
        m_log = log;
        RegisterBuiltIns();
    }

    /// <summary>Makes a shader available by name; replaces one of the same name.</summary>
    public void Register(string name, ShaderDefinition definition)
    {
        m_definitions[name] = definition;
        // A null entry left by a failed compile is dropped too, so the name is tried again with
        // its new definition; only a real program has a shader to unload.
        if (m_programs.Remove(name, out var old) && old != null)
        {
            Raylib.UnloadShader(old.Shader);
        }
    }

    /// <summary>
    /// Writes straight to m_definitions: the constructor calls this, when there is no stored
    /// program to drop. Only sources and defaults are kept, without any raylib call.
    /// </summary>
    private void RegisterBuiltIns()
    {
        var lit = new ShaderDefinition(ShaderSources.MeshVertex, ShaderSources.LitFragment)
        {
            FloatDefaults = new Dictionary<string, float> { ["_Specular"] = 0f, ["_Rim"] = 0f, ["_Wave"] = 0f, ["_Pattern"] = 0f, ["_PatternScale"] = 2f },
            VectorDefaults = new Dictionary<string, Vector4> { ["_Color"] = Vector4.One, ["_EmissionColor"] = Vector4.Zero, ["_PatternColor"] = Vector4.Zero },
        };
        m_definitions[ShaderNames.Lit] = lit;
        m_definitions[ShaderNames.ColorMix] = new ShaderDefinition(ShaderSources.MeshVertex, ShaderSources.ColorMixFragment)
        {
            FloatDefaults = new Dictionary<string, float> { ["_Wave"] = 0f, ["_MixColorCount"] = 1f, ["_MixFinalBlend"] = 0f, ["_MixShine"] = 0f },
            VectorDefaults = new Dictionary<string, Vector4>
            {
                ["_MixColor1"] = Vector4.One, ["_MixColor2"] = Vector4.One, ["_MixColor3"] = Vector4.One, ["_MixColor4"] = Vector4.One,
                ["_MixColorRatio"] = Vector4.One, ["_MixFinalColor"] = Vector4.One,
            },
        };
        m_definitions[ShaderNames.Unlit] = new ShaderDefinition(ShaderSources.MeshVertex, ShaderSources.UnlitFragment)
        {
            FloatDefaults = new Dictionary<string, float> { ["_Wave"] = 0f },
            VectorDefaults = new Dictionary<string, Vector4> { ["_Color"] = Vector4.One },
        };
        m_definitions[ShaderNames.Sky] = new ShaderDefinition(ShaderSources.ScreenVertex, ShaderSources.SkyFragment)
        {
            VectorDefaults = new Dictionary<string, Vector4> { ["_TopColor"] = new(0.35f, 0.6f, 0.9f, 1f), ["_BottomColor"] = new(0.8f, 0.88f, 0.95f, 1f) },
            CullBack = false,
        };
        m_definitions[ShaderNames.VignetteFrame] = new ShaderDefinition(ShaderSources.VignetteFrameVertex, ShaderSources.VignetteFrameFragment)
        {
            FloatDefaults = new Dictionary<string, float> { ["_Width"] = 0f, ["_Ratio"] = 1f, ["_Vertical"] = 1f, ["_Transparency"] = 1f },
            VectorDefaults = new Dictionary<string, Vector4> { ["_Tint"] = Vector4.One },
            CullBack = false,
            IgnoreDepth = true,
        };
    }

    /// <summary>Compiles every shader known so far that has not been yet.</summary>
    public void CompileAll()
    {
        // Names already tried return from the cache at once, failed ones included, so a repeated
        // call compiles only what was registered since.
        foreach (var name in m_definitions.Keys.ToArray())
        {
            Program(name);
        }
    }

    /// <summary>The compiled program of a shader name, or null when it cannot be drawn.</summary>
    public ShaderProgram? Program(string name)
    {
        if (m_programs.TryGetValue(name, out var cached))
        {
            return cached;
        }

        ShaderProgram? program = null;
        if (!m_definitions.TryGetValue(name, out var definition))
        {
            Warn($"shader:{name}", $"Shader '{name}' is unknown; drawing with {ShaderNames.Lit}.");
            // An unknown name gets the same ShaderProgram object as Lit, compiled here if need be.
            // The check on the name ends the recursion should Lit itself have no definition.
            program = name == ShaderNames.Lit ? null : Program(ShaderNames.Lit);
        }
        else
        {
            var shader = Raylib.LoadShaderFromMemory(definition.VertexSource, definition.FragmentSource);
            if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
            {
                Warn($"shader:{name}", $"Shader '{name}' did not compile (see the Raylib log lines above).");
            }
            else
            {
                program = new ShaderProgram(name, shader, definition);
            }
        }

        m_programs[name] = program;
        return program;
    }

    /// <summary>The registered definition of a shader name (for benchmarks replaying the same draws).</summary>
    public ShaderDefinition? DefinitionOf(string name) => m_definitions.GetValueOrDefault(name);

    public void Dispose()
    {
        foreach (var program in m_programs.Values)
        {
            if (program != null)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }

        m_programs.Clear();
    }

    private void Warn(string key, string message)
    {
        // Add returns false for a key it already holds. Both messages about a shader share one
        // key, so a name is warned about at most once while the library lives.
        if (m_warned.Add(key))
        {
            m_log.Warning(message);
        }
    }
}
