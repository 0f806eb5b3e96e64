using System.Numerics;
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
public sealed class DesktopRenderer : IFrameSystem, IDisposable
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
    private ShaderProgram? m_vignette;
    private int m_overlaySequence;
    private long m_frame;
    private (string Path, long Frame)? m_screenshot;

    public DesktopRenderer(Engine engine)
    {
        m_engine = engine;
        m_world = RenderWorld.Of(engine);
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

    public void AddOverlay(IOverlayPainter painter, int order = 0) => m_overlays.Add((order, m_overlaySequence++, painter));

    public void RemoveOverlay(IOverlayPainter painter) => m_overlays.RemoveAll(o => o.Painter == painter);

    /// <summary>Writes the window's picture to a PNG at the given frame (or the next drawn one if that has passed).</summary>
    public void RequestScreenshot(string path, long frame) => m_screenshot = (path, frame);

    void IFrameSystem.Run(FrameStage stage)
    {
        m_frame = m_engine.Time.FrameCount;
        Raylib.BeginDrawing();
        var cameras = m_world.CamerasInDrawOrder();
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(new RColor(20, 20, 24, 255));
        }

        var drawn = 0;
        foreach (var camera in cameras)
        {
            drawn += DrawCamera(camera);
        }

        LastDrawCount = drawn;
        var main = m_world.MainCamera;
        if (main != null)
        {
            DrawLabels(main);
            DrawVignette(main);
        }

        m_overlays.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        foreach (var (_, _, painter) in m_overlays.ToArray())
        {
            try
            {
                painter.Paint();
            }
            catch (Exception e)
            {
                m_engine.Log.Error($"Overlay {painter.GetType().Name} failed: {e}");
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (m_screenshot is { } shot && m_frame >= shot.Frame)
        {
            m_screenshot = null;
            TakeScreenshot(shot.Path);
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

    private void RegisterBuiltIns()
    {
        var lit = new ShaderDefinition(ShaderSources.MeshVertex, ShaderSources.LitFragment)
        {
            FloatDefaults = new Dictionary<string, float> { ["_Specular"] = 0f },
            VectorDefaults = new Dictionary<string, Vector4> { ["_Color"] = Vector4.One, ["_EmissionColor"] = Vector4.Zero },
        };
        m_definitions[ShaderNames.Lit] = lit;
        m_definitions[ShaderNames.Unlit] = new ShaderDefinition(ShaderSources.MeshVertex, ShaderSources.UnlitFragment)
        {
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

    private ShaderProgram? Program(string name)
    {
        if (m_programs.TryGetValue(name, out var cached))
        {
            return cached;
        }

        ShaderProgram? program = null;
        if (!m_definitions.TryGetValue(name, out var definition))
        {
            Warn($"shader:{name}", $"Shader '{name}' is unknown; drawing with {ShaderNames.Lit}.");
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

    private void Warn(string key, string message)
    {
        if (m_warned.Add(key))
        {
            m_engine.Log.Warning(message);
        }
    }

    private int DrawCamera(Platform.Rendering.Camera camera)
    {
        var width = m_engine.Screen.Width;
        var height = m_engine.Screen.Height;
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                DrawSky(camera, width, height);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                break;
            default:
                // Without a depth-only clear in Raylib's 2D/3D batch, later cameras simply draw over the earlier ones.
                break;
        }

        CollectItems(camera);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var cameraPos = camera.ViewPosition;
        var light = m_world.MainLight;
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lightColor = light != null ? (light.Color * light.Intensity).ToVector4() : new Vector4(0.9f, 0.9f, 0.9f, 1);
        var ambient = light != null ? light.Ambient.ToVector4() : new Vector4(0.4f, 0.4f, 0.45f, 1);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var particlesDrawn = false;
        var count = 0;
        foreach (var item in m_items)
        {
            if (!particlesDrawn && item.Queue >= RenderQueue.Transparent)
            {
                DrawParticles(camera);
                particlesDrawn = true;
            }

            if (Draw(item, cameraPos, lightDir, lightColor, ambient, new Vector2(width, height)))
            {
                count++;
            }
        }

        if (!particlesDrawn)
        {
            DrawParticles(camera);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        return count;
    }

    private void CollectItems(Platform.Rendering.Camera camera)
    {
        m_items.Clear();
        var eye = camera.ViewPosition;
        foreach (var r in m_world.Renderers)
        {
            var material = r.SharedMaterial;
            if (r.Mesh == null || material == null || r.Mesh.TriangleCount == 0 || (camera.CullingMask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var queue = r.RenderQueue;
            var distance = queue >= RenderQueue.Transparent ? Vector3.DistanceSquared(eye, r.Transform.Position) : 0f;
            m_items.Add(new DrawItem(r, material, queue, r.SortingOrder, distance));
        }

        m_items.Sort(static (a, b) =>
        {
            if (a.Queue != b.Queue)
            {
                return a.Queue.CompareTo(b.Queue);
            }

            if (a.Order != b.Order)
            {
                return a.Order.CompareTo(b.Order);
            }

            // Blended things far to near; opaque ones grouped by shader to spare switches.
            return a.Queue >= RenderQueue.Transparent ? b.Distance.CompareTo(a.Distance) : string.CompareOrdinal(a.Material.Shader, b.Material.Shader);
        });
    }

    private bool Draw(DrawItem item, Vector3 cameraPos, Vector3 lightDir, Vector4 lightColor, Vector4 ambient, Vector2 screen)
    {
        var program = Program(item.Material.Shader);
        if (program == null)
        {
            return false;
        }

        var gpu = Gpu(item.Renderer.Mesh!);
        if (gpu == null)
        {
            return false;
        }

        var globals = m_world.Globals;
        foreach (var k in item.Material.Keywords)
        {
            m_keywords.Add(k);
        }

        foreach (var k in globals.Keywords)
        {
            m_keywords.Add(k);
        }

        if (program.GlobalsFrame != m_frame || program.GlobalsVersion != globals.Version)
        {
            program.GlobalsFrame = m_frame;
            program.GlobalsVersion = globals.Version;
            program.UploadGlobals(globals, m_keywords);
            program.SetVec3("u_cameraPos", cameraPos);
            program.SetVec3("u_lightDir", lightDir);
            program.SetVec3("u_lightColor", new Vector3(lightColor.X, lightColor.Y, lightColor.Z));
            program.SetVec3("u_ambient", new Vector3(ambient.X, ambient.Y, ambient.Z));
            program.SetVec2("u_screenSize", screen);
        }

        program.UploadMaterial(item.Material, globals, m_keywords);
        ref var material = ref program.RaylibMaterial;
        BindTextures(ref material, item.Material, globals);

        var transparent = item.Queue >= RenderQueue.Transparent;
        if (transparent)
        {
            var src = item.Material.Floats.TryGetValue("_BlendSrc", out var s) ? (int)s : (int)BlendFactor.SrcAlpha;
            var dst = item.Material.Floats.TryGetValue("_BlendDst", out var d) ? (int)d : (int)BlendFactor.OneMinusSrcAlpha;
            Rlgl.SetBlendFactors(GlBlend(src), GlBlend(dst), GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
            Rlgl.DisableDepthMask();
        }

        if (!program.CullBack)
        {
            Rlgl.DisableBackfaceCulling();
        }

        if (program.IgnoreDepth)
        {
            Rlgl.DisableDepthTest();
        }

        Raylib.DrawMesh(gpu.Mesh, material, Matrix4x4.Transpose(item.Renderer.Transform.LocalToWorldMatrix));

        if (transparent)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }

        if (!program.CullBack)
        {
            Rlgl.EnableBackfaceCulling();
        }

        if (program.IgnoreDepth)
        {
            Rlgl.EnableDepthTest();
        }

        return true;
    }

    private unsafe void BindTextures(ref Raylib_cs.Material material, PMaterial source, ShaderGlobals globals)
    {
        var main = source.MainTexture;
        material.Maps[0].Texture = main != null && Texture(main) is { } t ? t : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var lutPath = source.Textures.TryGetValue("_ColorGrade_LUT", out var own) ? own : globals.GetTexture("_ColorGrade_LUT");
        material.Maps[1].Texture = lutPath != null && Texture(lutPath) is { } lut ? lut : default;
    }

    private Texture2D? Texture(string path)
    {
        if (m_textures.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        Texture2D? texture = null;
        if (File.Exists(full))
        {
            var t = Raylib.LoadTexture(full);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
        }

        if (texture == null)
        {
            m_engine.Log.Warning($"Texture '{path}' could not be loaded; drawing without it.");
        }

        m_textures[path] = texture;
        return texture;
    }

    private GpuMesh? Gpu(Platform.Rendering.Mesh mesh)
    {
        if (m_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                gpu.LastUsedFrame = m_frame;
                return gpu;
            }

            gpu.Unload();
            m_meshes.Remove(mesh);
        }

        gpu = GpuMesh.Upload(mesh);
        gpu.LastUsedFrame = m_frame;
        m_meshes[mesh] = gpu;
        return gpu;
    }

    private void ReleaseIdleMeshes()
    {
        foreach (var (mesh, gpu) in m_meshes.ToArray())
        {
            if (m_frame - gpu.LastUsedFrame > MeshIdleFrames)
            {
                gpu.Unload();
                m_meshes.Remove(mesh);
            }
        }
    }

    private void DrawSky(Platform.Rendering.Camera camera, int width, int height)
    {
        var sky = m_world.Skybox;
        var program = Program(sky?.Shader ?? ShaderNames.Sky);
        if (program == null)
        {
            return;
        }

        var globals = m_world.Globals;
        program.UploadGlobals(globals, m_keywords);
        program.GlobalsFrame = -1;
        program.SetVec2("u_screenSize", new Vector2(width, height));
        var material = sky ?? new PMaterial(ShaderNames.Sky);
        if (sky == null)
        {
            material.SetColor("_TopColor", camera.ClearColor);
            material.SetColor("_BottomColor", camera.ClearColor);
        }

        program.UploadMaterial(material, globals, m_keywords);
        Raylib.BeginShaderMode(program.Shader);
        Raylib.DrawRectangle(0, 0, width, height, RColor.White);
        Raylib.EndShaderMode();
    }

    private void DrawParticles(Platform.Rendering.Camera camera)
    {
        if (m_world.Emitters.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.Begin(DrawMode.Quads);
        foreach (var emitter in m_world.Emitters)
        {
            foreach (var p in emitter.Particles)
            {
                var size = emitter.SizeOf(p) / 2f;
                if (size <= 0)
                {
                    continue;
                }

                var (r, g, b, a) = emitter.ColorOf(p).ToBytes();
                var dx = right * size;
                var dy = up * size;
                Rlgl.Color4ub(r, g, b, a);
                Vertex(p.Position - dx - dy);
                Vertex(p.Position - dx + dy);
                Vertex(p.Position + dx + dy);
                Vertex(p.Position + dx - dy);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void DrawLabels(Platform.Rendering.Camera camera)
    {
        if (m_world.Labels.Count == 0)
        {
            return;
        }

        var builtIn = Raylib.GetFontDefault();
        var font = LabelFont?.Invoke() ?? builtIn;

        // The pixel font needs wide gaps to read; a smooth font wants only a touch of air.
        var spacingPerSize = font.Texture.Id == builtIn.Texture.Id ? 1f / 10f : 1f / 32f;
        var scale = m_engine.Screen.Height / 960f;
        foreach (var label in m_world.Labels)
        {
            if (string.IsNullOrEmpty(label.Text))
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(label.WorldPosition);
            if (p.Z <= camera.NearClip)
            {
                continue;
            }

            var size = MathF.Max(6f, label.FontSize * scale);
            var spacing = size * spacingPerSize;
            var extent = Raylib.MeasureTextEx(font, label.Text, size, spacing);
            var at = new Vector2(p.X - (extent.X / 2f), p.Y - (extent.Y / 2f));
            if (label.Outline)
            {
                var shadow = new RColor(0, 0, 0, (int)(200 * Math.Clamp(label.Color.A, 0f, 1f)));
                var o = MathF.Max(1f, size / 14f);
                foreach (var d in new[] { new Vector2(-o, 0), new Vector2(o, 0), new Vector2(0, -o), new Vector2(0, o) })
                {
                    Raylib.DrawTextEx(font, label.Text, at + d, size, spacing, shadow);
                }
            }

            Raylib.DrawTextEx(font, label.Text, at, size, spacing, ToRaylib(label.Color));
        }
    }

    private void DrawVignette(Platform.Rendering.Camera camera)
    {
        var rig = camera.SceneObject.GetComponentInParent<CameraRig>();
        if (rig == null || !rig.IsActiveAndEnabled || !rig.Vignette.Enabled || rig.Vignette.Color.A <= 0f)
        {
            return;
        }

        if (m_vignette == null)
        {
            var shader = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.VignetteOverlayFragment);
            if (shader.Id == 0)
            {
                Warn("vignette", "The vignette shader did not compile.");
                return;
            }

            m_vignette = new ShaderProgram("vignette", shader, new ShaderDefinition(string.Empty, string.Empty));
        }

        var v = rig.Vignette;
        var width = m_engine.Screen.Width;
        var height = m_engine.Screen.Height;
        m_vignette.SetVec2("u_screenSize", new Vector2(width, height));
        m_vignette.SetVec4("u_color", v.Color.ToVector4());
        m_vignette.SetFloat("u_radius", v.Radius);
        m_vignette.SetFloat("u_smoothness", v.Smoothness);
        Raylib.BeginShaderMode(m_vignette.Shader);
        Raylib.DrawRectangle(0, 0, width, height, RColor.White);
        Raylib.EndShaderMode();
    }

    private void TakeScreenshot(string path)
    {
        var ok = false;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            m_engine.Log.Error($"Screenshot '{path}' failed: {e.Message}");
        }

        if (ok)
        {
            m_engine.Log.Info($"Screenshot written to {path} at frame {m_frame}.");
        }
        else
        {
            m_engine.Log.Error($"Screenshot '{path}' could not be written.");
        }

        ScreenshotTaken?.Invoke(path, ok);
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, PMaterial Material, int Queue, int Order, float Distance);
}
