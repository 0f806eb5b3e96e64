using Raylib_cs;
using Zarvo.Platform;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Rendering;
using PColor = Zarvo.Platform.Rendering.Color;
using PMaterial = Zarvo.Platform.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace Zarvo.Desktop.Rendering;

/// <summary>
/// Draws the engine's render world into the window each frame: per camera (by depth) the sky, opaque
/// meshes, particles, transparent and overlay meshes; then 3D text labels, the camera rig's vignette,
/// the overlay painters (UI) and any pending screenshot. Runs in <see cref="FrameStage.Render"/>.
/// </summary>
public sealed partial class DesktopRenderer : IFrameSystem, IDisposable
{
    private const int GlFuncAdd = 0x8006;
    private const long MeshIdleFrames = 600;

    private readonly Engine m_engine;
    private readonly RenderWorld m_world;
    private readonly Dictionary<string, ShaderDefinition> m_definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProgram?> m_programs = new(StringComparer.Ordinal);
    private readonly Dictionary<Platform.Rendering.Mesh, GpuMesh> m_meshes = new();
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal) { "SCREENSPACE_FOG", "LUT", "GRAYSCALE" };
    private readonly HashSet<string> m_warned = new(StringComparer.Ordinal);
    private readonly List<(int Order, int Sequence, IOverlayPainter Painter)> m_overlays = new();
    private readonly List<DrawItem> m_items = new();

    // The painters as of the last change, walked by index so one may add or remove a painter while painting.
    private readonly List<IOverlayPainter> m_overlayOrder = new();

    // Each request waits for its own frame: an F12 shot does not cancel the one --screenshot asked for.
    private readonly List<(string Path, long Frame)> m_screenshots = new();
    private ShaderProgram? m_vignette;
    private PMaterial? m_plainSky;
    private int m_overlaySequence;
    private bool m_overlaysChanged;
    private long m_frame;

    public DesktopRenderer(Engine engine)
    {
        m_engine = engine;
        m_world = engine.Rendering();
        RegisterBuiltIns();
    }

    /// <summary>Raised after a requested screenshot was written (true) or failed (false), with its path.</summary>
    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>
    /// The font of the 3D text labels, owned by whoever loaded it (the UI painter shares its own); null draws them in
    /// raylib's built-in pixel font.
    /// </summary>
    public Func<Font>? LabelFont { get; set; }

    /// <summary>Meshes drawn in the last frame (for diagnostics and benchmarks).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Makes a shader available to materials by name; replaces one of the same name.</summary>
    public void RegisterShader(string name, ShaderDefinition definition)
    {
        m_definitions[name] = definition;
        if (m_programs.Remove(name, out var old) && old != null)
        {
            Raylib.UnloadShader(old.Shader);
        }
    }

    public void AddOverlay(IOverlayPainter painter, int order = 0)
    {
        m_overlays.Add((order, m_overlaySequence++, painter));
        m_overlaysChanged = true;
    }

    public void RemoveOverlay(IOverlayPainter painter)
    {
        for (var i = m_overlays.Count - 1; i >= 0; i--)
        {
            if (m_overlays[i].Painter == painter)
            {
                m_overlays.RemoveAt(i);
                m_overlaysChanged = true;
            }
        }
    }

    /// <summary>Writes the window's picture to a PNG at the given frame (or the next drawn one if that has passed).</summary>
    public void RequestScreenshot(string path, long frame) => m_screenshots.Add((path, frame));

    void IFrameSystem.Run(FrameStage stage)
    {
        m_frame = m_engine.Time.FrameCount;
        var stats = m_world.Stats;
        stats.Clear();
        Raylib.BeginDrawing();
        var cameras = m_world.CamerasInDrawOrder();
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(new RColor(20, 20, 24, 255));
        }

        for (var i = 0; i < cameras.Count; i++)
        {
            DrawCamera(cameras[i]);
        }

        LastDrawCount = stats.MeshDraws;
        var main = m_world.MainCamera;
        if (main != null)
        {
            DrawLabels(main);
            DrawVignette(main);
        }

        PaintOverlays();
        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < m_screenshots.Count; i++)
        {
            if (m_frame >= m_screenshots[i].Frame)
            {
                var path = m_screenshots[i].Path;
                m_screenshots.RemoveAt(i--);
                TakeScreenshot(path);
            }
        }

        Raylib.EndDrawing();
        if (m_frame % MeshIdleFrames == 0)
        {
            ReleaseIdleMeshes();
        }
    }

    public void Dispose()
    {
        foreach (var mesh in m_meshes.Values)
        {
            mesh.Unload();
        }

        m_meshes.Clear();
        foreach (var program in m_programs.Values)
        {
            if (program != null)
            {
                Raylib.UnloadShader(program.Shader);
            }
        }

        m_programs.Clear();
        foreach (var texture in m_textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        m_textures.Clear();
        UnloadShadow();
    }

    private static RColor ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private static int GlBlend(int factor) => (BlendFactor)factor switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };

    private void PaintOverlays()
    {
        if (m_overlaysChanged)
        {
            m_overlaysChanged = false;
            m_overlays.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
            m_overlayOrder.Clear();
            foreach (var (_, _, painter) in m_overlays)
            {
                m_overlayOrder.Add(painter);
            }
        }

        var count = m_overlayOrder.Count;
        for (var i = 0; i < count && i < m_overlayOrder.Count; i++)
        {
            var painter = m_overlayOrder[i];
            try
            {
                painter.Paint();
            }
            catch (Exception e)
            {
                m_engine.Log.Error($"Overlay {painter.GetType().Name} failed: {e}");
            }
        }
    }

    private void Warn(string key, string message)
    {
        if (m_warned.Add(key))
        {
            m_engine.Log.Warning(message);
        }
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, PMaterial Material, int Queue, int Order, float Distance);
}
