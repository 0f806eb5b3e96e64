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

    private readonly Engine m_engine;
    private readonly RenderWorld m_world;
    private readonly ShaderLibrary m_shaders;
    private readonly MeshCache m_meshes = new();
    private readonly TextureCache m_textures;
    private readonly ShadowPass m_shadow;
    private readonly ScreenshotCapture m_screenshots;
    private readonly LastFrame m_lastFrame;
    private readonly ParticleSprite m_particleSprite = new();
    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal) { "SCREENSPACE_FOG", "LUT", "GRAYSCALE" };
    private readonly HashSet<string> m_warned = new(StringComparer.Ordinal);
    private readonly List<(int Order, int Sequence, IOverlayPainter Painter)> m_overlays = new();
    // Sized for a busy fight frame and more: growing it mid-fight (the frame a wall and a stone's dust are both up)
    // allocated a copy in the middle of play.
    private readonly List<DrawItem> m_items = new(capacity: 256);

    // The painters as of the last change, walked by index so one may add or remove a painter while painting.
    private readonly List<IOverlayPainter> m_overlayOrder = new();
    private ShaderProgram? m_vignette;
    private PMaterial? m_plainSky;
    private int m_overlaySequence;
    private bool m_overlaysChanged;
    private long m_frame;

    public DesktopRenderer(Engine engine)
    {
        m_engine = engine;
        m_world = engine.Rendering();
        m_shaders = new ShaderLibrary(engine.Log);
        m_textures = new TextureCache(engine.Log);
        m_shadow = new ShadowPass(m_world, m_meshes, engine.Log);
        m_screenshots = new ScreenshotCapture(engine.Log);
        m_lastFrame = new LastFrame(engine.Log);
    }

    /// <summary>Raised after a requested screenshot was written (true) or failed (false), with its path.</summary>
    public event Action<string, bool>? ScreenshotTaken
    {
        add => m_screenshots.Taken += value;
        remove => m_screenshots.Taken -= value;
    }

    /// <summary>
    /// The font of the 3D text labels, owned by whoever loaded it (the UI painter shares its own); null draws them in
    /// raylib's built-in pixel font.
    /// </summary>
    public Func<Font>? LabelFont { get; set; }

    /// <summary>Meshes drawn in the last frame (for diagnostics and benchmarks).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// Compiles the built-in shaders, makes the shadow map's target and the particle sprite before the first frame,
    /// which would otherwise wait on each as it first draws with it. Touches nothing of the engine: it may run while
    /// the game is composed.
    /// </summary>
    public void Prepare()
    {
        m_shaders.CompileAll();
        m_shadow.Prepare();
        _ = m_particleSprite.TextureId;
    }

    /// <summary>Makes a shader available to materials by name; replaces one of the same name.</summary>
    public void RegisterShader(string name, ShaderDefinition definition) => m_shaders.Register(name, definition);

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
    public void RequestScreenshot(string path, long frame) => m_screenshots.Request(path, frame);

    /// <summary>Writes the last frame drawn to a PNG now, between frames (a crash's report); false when there is none.</summary>
    public bool WriteLastFrame(string path) => m_lastFrame.Write(path);

    /// <summary>The registered definition of a shader name (for benchmarks replaying the same draws).</summary>
    internal ShaderDefinition? DefinitionOf(string name) => m_shaders.DefinitionOf(name);

    void IFrameSystem.Run(FrameStage stage)
    {
        m_frame = m_engine.Time.FrameCount;
        m_meshes.BeginFrame(m_frame);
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
        m_screenshots.TakeDue(m_frame);
        m_lastFrame.Keep();
        Raylib.EndDrawing();
        if (m_frame % MeshCache.IdleFrames == 0)
        {
            m_meshes.ReleaseIdle();
        }
    }

    public void Dispose()
    {
        m_meshes.Dispose();
        m_shaders.Dispose();
        m_textures.Dispose();
        m_shadow.Dispose();
        m_particleSprite.Dispose();
        m_lastFrame.Dispose();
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

    internal readonly record struct DrawItem(MeshRenderer Renderer, PMaterial Material, int Queue, int Order, float Distance);
}
