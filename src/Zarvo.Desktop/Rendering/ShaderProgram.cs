/*
 * Keeps one shader's uniforms in step with the global values and with the material being drawn.
 * The float and vector setters turn a name into a slot index and hand the value, padded to four
 * components, to Set, which compares it with the slot's last value before calling Raylib.
 * UploadGlobals has to come before UploadMaterial: the material pass writes its overrides on top
 * and notes them, so that the next material can undo them. The slots stand for what the driver
 * holds, so these uniforms must be written through this class alone.
 */
using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.Rendering;

namespace Zarvo.Desktop.Rendering;

/// <summary>
/// A compiled shader with its uniforms resolved once to slots, and the material properties it resets per draw.
/// Every slot remembers the value last sent, so a draw pushes only what changed: most draws send a colour or nothing.
/// </summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> m_slotByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_slotByKeyword = new(StringComparer.Ordinal);
    private readonly (int Slot, string Name, float Fallback)[] m_floatDefaults;
    private readonly (int Slot, string Name, Vector4 Fallback)[] m_vectorDefaults;
    /// <summary>
    /// Names that have a default. UploadMaterial resolves them again on every call, so its loops
    /// over the material's own properties skip them.
    /// </summary>
    private readonly HashSet<string> m_declared = new(StringComparer.Ordinal);
    /// <summary>
    /// Undeclared properties the last material wrote; the next UploadMaterial goes through them to
    /// bring the global values back.
    /// </summary>
    private readonly List<string> m_fromMaterial = new();
    private readonly Material4 m_material;
    private Slot[] m_slots = new Slot[16];
    private int m_slotCount;

    public ShaderProgram(string name, Shader shader, ShaderDefinition definition)
    {
        Name = name;
        // Must be assigned before the loops below, because SlotOf asks this shader for the
        // location.
        Shader = shader;
        CullBack = definition.CullBack;
        IgnoreDepth = definition.IgnoreDepth;
        m_material = new Material4(shader);

        m_floatDefaults = new (int, string, float)[definition.FloatDefaults.Count];
        var i = 0;
        foreach (var (uniform, fallback) in definition.FloatDefaults)
        {
            m_floatDefaults[i++] = (SlotOf(uniform), uniform, fallback);
            m_declared.Add(uniform);
        }

        m_vectorDefaults = new (int, string, Vector4)[definition.VectorDefaults.Count];
        i = 0;
        foreach (var (uniform, fallback) in definition.VectorDefaults)
        {
            m_vectorDefaults[i++] = (SlotOf(uniform), uniform, fallback);
            m_declared.Add(uniform);
        }
    }

    /// <summary>
    /// Tells Set which Raylib type to send, since a slot stores a Vector4 whatever the uniform's
    /// size.
    /// </summary>
    private enum Kind
    {
        Float,
        Vec2,
        Vec3,
        Vec4,
    }

    public string Name { get; }

    public Shader Shader { get; }

    public bool CullBack { get; }

    public bool IgnoreDepth { get; }

    /// <summary>The frame whose globals were last uploaded.</summary>
    public long GlobalsFrame { get; set; } = -1;

    /// <summary>
    /// Starts at -1 and is not touched by UploadGlobals, so the caller has to record the version it
    /// uploaded.
    /// </summary>
    public int GlobalsVersion { get; set; } = -1;

    /// <summary>Uniform values actually sent to the driver so far (unchanged values are not sent again).</summary>
    public long Uploads { get; private set; }

    /// <summary>
    /// Returned by reference, so a caller's changes land in the material held here and not in a
    /// copy.
    /// </summary>
    public ref Raylib_cs.Material RaylibMaterial => ref m_material.Value;

    /// <summary>The uniform's slot, looked up in the shader the first time its name is seen.</summary>
    public int SlotOf(string uniform)
    {
        if (!m_slotByName.TryGetValue(uniform, out var slot))
        {
            // A uniform the shader lacks gets a slot too, with location -1, so later calls find it
            // in the dictionary instead of asking the driver again.
            slot = AddSlot(Raylib.GetShaderLocation(Shader, uniform));
            m_slotByName[uniform] = slot;
        }

        return slot;
    }

    public int Location(string uniform) => m_slots[SlotOf(uniform)].Location;

    public void SetFloat(string uniform, float value) => Set(SlotOf(uniform), new Vector4(value, 0, 0, 0), Kind.Float);

    public void SetVec2(string uniform, Vector2 value) => Set(SlotOf(uniform), new Vector4(value, 0, 0), Kind.Vec2);

    public void SetVec3(string uniform, Vector3 value) => Set(SlotOf(uniform), new Vector4(value, 0), Kind.Vec3);

    public void SetVec4(string uniform, Vector4 value) => Set(SlotOf(uniform), value, Kind.Vec4);

    /// <summary>A matrix in the shader's column order (transpose ours first); sent every call, so once per frame.</summary>
    public void SetMatrix(string uniform, Matrix4x4 value)
    {
        var location = Location(uniform);
        if (location >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, location, value);
            Uploads++;
        }
    }

    /// <summary>Uploads every global value the shader has a uniform for, and each known keyword as its global state.</summary>
    public void UploadGlobals(ShaderGlobals globals, HashSet<string> knownKeywords)
    {
        foreach (var (name, v) in globals.FloatTable)
        {
            SetFloat(name, v);
        }

        foreach (var (name, v) in globals.VectorTable)
        {
            SetVec4(name, v);
        }

        foreach (var keyword in knownKeywords)
        {
            Set(KeywordSlot(keyword), new Vector4(globals.IsKeywordEnabled(keyword) ? 1f : 0f, 0, 0, 0), Kind.Float);
        }
    }

    /// <summary>
    /// Sets a material's values: declared defaults first, then its own properties. Values a previous
    /// material set over a global are put back to the global first.
    /// </summary>
    public void UploadMaterial(Platform.Rendering.Material material, ShaderGlobals globals, HashSet<string> knownKeywords)
    {
        var floats = material.FloatTable;
        var vectors = material.VectorTable;
        var globalFloats = globals.FloatTable;
        var globalVectors = globals.VectorTable;
        for (var i = 0; i < m_fromMaterial.Count; i++)
        {
            var name = m_fromMaterial[i];
            // A property the new material also has is written further down; restoring it here
            // would only cost an extra upload.
            if (!material.HasProperty(name))
            {
                if (globalFloats.TryGetValue(name, out var f))
                {
                    SetFloat(name, f);
                }
                else if (globalVectors.TryGetValue(name, out var v))
                {
                    SetVec4(name, v);
                }
            }
        }

        m_fromMaterial.Clear();
        foreach (var (slot, name, fallback) in m_floatDefaults)
        {
            // The material wins over the global, and the global over the default: with a default
            // of 0.5 and a global of 0.2, a material without the property gets 0.2.
            var value = floats.TryGetValue(name, out var f) ? f : globalFloats.TryGetValue(name, out var g) ? g : fallback;
            Set(slot, new Vector4(value, 0, 0, 0), Kind.Float);
        }

        foreach (var (slot, name, fallback) in m_vectorDefaults)
        {
            Set(slot, vectors.TryGetValue(name, out var v) ? v : globalVectors.TryGetValue(name, out var g) ? g : fallback, Kind.Vec4);
        }

        foreach (var (name, v) in floats)
        {
            if (!m_declared.Contains(name) && Location(name) >= 0)
            {
                SetFloat(name, v);
                m_fromMaterial.Add(name);
            }
        }

        foreach (var (name, v) in vectors)
        {
            if (!m_declared.Contains(name) && Location(name) >= 0)
            {
                SetVec4(name, v);
                m_fromMaterial.Add(name);
            }
        }

        foreach (var keyword in knownKeywords)
        {
            // Either side can switch a keyword on, and a material cannot switch off a global one.
            // Sending the 0 matters too: it clears what the previous material turned on.
            var on = globals.IsKeywordEnabled(keyword) || material.IsKeywordEnabled(keyword);
            Set(KeywordSlot(keyword), new Vector4(on ? 1f : 0f, 0, 0, 0), Kind.Float);
        }
    }

    private int KeywordSlot(string keyword)
    {
        if (!m_slotByKeyword.TryGetValue(keyword, out var slot))
        {
            // The prefixed name is built once per keyword, which keeps string building out of the
            // per-draw path.
            slot = SlotOf("kw_" + keyword);
            m_slotByKeyword[keyword] = slot;
        }

        return slot;
    }

    private int AddSlot(int location)
    {
        if (m_slotCount == m_slots.Length)
        {
            // Growing keeps the order, so indices already handed out stay valid: the 17th slot
            // takes the array from 16 to 32. A ref into the old array would not follow, so take
            // one only after SlotOf has returned.
            Array.Resize(ref m_slots, m_slots.Length * 2);
        }

        m_slots[m_slotCount] = new Slot { Location = location };
        return m_slotCount++;
    }

    private void Set(int slot, Vector4 value, Kind kind)
    {
        ref var s = ref m_slots[slot];
        // IsSet tells a slot never sent from one that holds zero, so a first value of 0 still goes
        // out. The comparison does not look at the kind, so a uniform has to keep to one setter
        // type.
        if (s.Location < 0 || (s.IsSet && s.Value == value))
        {
            return;
        }

        s.Value = value;
        s.IsSet = true;
        Uploads++;
        switch (kind)
        {
            case Kind.Float:
                Raylib.SetShaderValue(Shader, s.Location, value.X, ShaderUniformDataType.Float);
                break;
            case Kind.Vec2:
                Raylib.SetShaderValue(Shader, s.Location, new Vector2(value.X, value.Y), ShaderUniformDataType.Vec2);
                break;
            case Kind.Vec3:
                Raylib.SetShaderValue(Shader, s.Location, new Vector3(value.X, value.Y, value.Z), ShaderUniformDataType.Vec3);
                break;
            default:
                Raylib.SetShaderValue(Shader, s.Location, value, ShaderUniformDataType.Vec4);
                break;
        }
    }

    private struct Slot
    {
        public int Location;
        public bool IsSet;
        public Vector4 Value;
    }

    /// <summary>
    /// A class, so that the Raylib struct lives in a field RaylibMaterial can return by reference.
    /// The default material supplies the maps, and only its shader is replaced.
    /// </summary>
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
