using System.Numerics;
using Raylib_cs;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Rendering;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;
using RColor = Raylib_cs.Color;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A snapshot of one duel frame replayed with plain Raylib-cs calls: the same meshes with the same shaders (compiled
/// from the same sources), the same sky and vignette passes, particles, label texts and UI rectangles and texts, in the
/// same order (UI images with the same textures). Uniforms that never change are set once; each mesh draw sets its
/// colour, as a hand-written loop would.
/// </summary>
internal sealed class BareDuelFrame : IDisposable
{
    private readonly List<Item> m_items = new();
    private readonly List<(Vector3 Position, float Size, RColor Color)> m_particles = new();
    private readonly List<(string Text, Vector2 At, float Size, float Spacing, RColor Color)> m_texts = new();
    private readonly List<UiDrawCommand> m_ui = new();
    private readonly Dictionary<string, Texture2D> m_sprites = new(StringComparer.Ordinal);
    private readonly List<Raylib_cs.Mesh> m_meshes = new();
    private readonly Shader[] m_shaders;
    private readonly Raylib_cs.Material[] m_materials;
    private readonly int[] m_colorLocations;
    private readonly Shader m_sky;
    private readonly Shader? m_vignette;
    private readonly Font m_font;
    private readonly Matrix4x4 m_view;
    private readonly Matrix4x4 m_projection;
    private readonly Vector3 m_right;
    private readonly Vector3 m_up;
    private readonly RColor m_clear;
    private readonly int m_width;
    private readonly int m_height;

    public BareDuelFrame(DesktopHost host)
    {
        var engine = host.Engine;
        var world = engine.Services.Get<RenderWorld>();
        var camera = world.MainCamera ?? throw new InvalidOperationException("The duel has no camera.");
        m_width = engine.Screen.Width;
        m_height = engine.Screen.Height;
        m_view = Matrix4x4.Transpose(camera.ViewMatrix);
        m_projection = Matrix4x4.Transpose(camera.ProjectionMatrix);
        m_right = camera.Transform.Right;
        m_up = camera.Transform.Up;
        var (cr, cg, cb, ca) = camera.ClearColor.ToBytes();
        m_clear = new RColor(cr, cg, cb, ca);
        m_font = host.Renderer.LabelFont?.Invoke() ?? Raylib.GetFontDefault();

        m_shaders = new[]
        {
            Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment),
            Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.UnlitFragment),
        };
        m_materials = new Raylib_cs.Material[m_shaders.Length];
        m_colorLocations = new int[m_shaders.Length];
        var light = world.MainLight;
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lightColor = light != null ? (light.Color * light.Intensity).ToVector4() : new Vector4(0.9f, 0.9f, 0.9f, 1);
        var ambient = light != null ? light.Ambient.ToVector4() : new Vector4(0.4f, 0.4f, 0.45f, 1);
        for (var i = 0; i < m_shaders.Length; i++)
        {
            var s = m_shaders[i];
            m_materials[i] = Raylib.LoadMaterialDefault();
            m_materials[i].Shader = s;
            m_colorLocations[i] = Raylib.GetShaderLocation(s, "_Color");
            SetGlobals(s, world.Globals, camera.ViewPosition);
            Set(s, "u_lightDir", lightDir);
            Set(s, "u_lightColor", new Vector3(lightColor.X, lightColor.Y, lightColor.Z));
            Set(s, "u_ambient", new Vector3(ambient.X, ambient.Y, ambient.Z));
            Set(s, "_Specular", 0f);
            Set(s, "_EmissionColor", Vector4.Zero);
        }

        m_sky = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.SkyFragment);
        SetGlobals(m_sky, world.Globals, camera.ViewPosition);
        var sky = world.Skybox;
        Set(m_sky, "_TopColor", sky?.GetVector("_TopColor") ?? camera.ClearColor.ToVector4());
        Set(m_sky, "_BottomColor", sky?.GetVector("_BottomColor") ?? camera.ClearColor.ToVector4());

        var rig = camera.SceneObject.GetComponentInParent<CameraRig>();
        if (rig != null && rig.IsActiveAndEnabled && rig.Vignette.Enabled && rig.Vignette.Color.A > 0f)
        {
            var v = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.VignetteOverlayFragment);
            Set(v, "u_screenSize", new Vector2(m_width, m_height));
            Set(v, "u_color", rig.Vignette.Color.ToVector4());
            Set(v, "u_radius", rig.Vignette.Radius);
            Set(v, "u_smoothness", rig.Vignette.Smoothness);
            m_vignette = v;
        }

        // Raylib's frame cap is global: the bare frames run uncapped like the game's.
        Raylib.SetTargetFPS(0);
        CaptureMeshes(world, camera);
        CaptureParticles(world);
        CaptureLabels(world, camera, engine.Screen.Height);
        engine.Services.Get<UiSystem>().BuildDrawList(m_ui);
        foreach (var c in m_ui)
        {
            var full = c.Sprite == null ? null : Path.Combine(AppContext.BaseDirectory, c.Sprite);
            if (c.Sprite != null && !m_sprites.ContainsKey(c.Sprite) && File.Exists(full))
            {
                m_sprites[c.Sprite] = Raylib.LoadTexture(full);
            }
        }
    }

    public int MeshDraws => m_items.Count;

    public int TextDraws => m_texts.Count;

    public int UiDraws => m_ui.Count;

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(m_clear);
        Raylib.BeginShaderMode(m_sky);
        Raylib.DrawRectangle(0, 0, m_width, m_height, RColor.White);
        Raylib.EndShaderMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(m_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(m_view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        var particlesDrawn = false;
        foreach (var item in m_items)
        {
            if (item.Transparent && !particlesDrawn)
            {
                DrawParticles();
                particlesDrawn = true;
            }

            Raylib.SetShaderValue(m_shaders[item.Shader], m_colorLocations[item.Shader], item.Color, ShaderUniformDataType.Vec4);
            if (item.Transparent)
            {
                Rlgl.DisableDepthMask();
            }

            Raylib.DrawMesh(item.Mesh, m_materials[item.Shader], item.Transform);
            if (item.Transparent)
            {
                Rlgl.EnableDepthMask();
            }
        }

        if (!particlesDrawn)
        {
            DrawParticles();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        foreach (var (text, at, size, spacing, color) in m_texts)
        {
            Raylib.DrawTextEx(m_font, text, at, size, spacing, color);
        }

        if (m_vignette is { } vignette)
        {
            Raylib.BeginShaderMode(vignette);
            Raylib.DrawRectangle(0, 0, m_width, m_height, RColor.White);
            Raylib.EndShaderMode();
        }

        foreach (var c in m_ui)
        {
            var (r, g, b, a) = c.Color.ToBytes();
            if (c.Kind == UiDrawKind.Text)
            {
                Raylib.DrawTextPro(m_font, c.Text!, c.Position, Vector2.Zero, c.Rotation, c.FontSize, c.FontSize / 32f, new RColor(r, g, b, a));
            }
            else if (c.Sprite != null && m_sprites.TryGetValue(c.Sprite, out var texture))
            {
                var source = new Rectangle(c.Uv.X * texture.Width, c.Uv.Y * texture.Height, c.Uv.Width * texture.Width, c.Uv.Height * texture.Height);
                Raylib.DrawTexturePro(texture, source, new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), Vector2.Zero, c.Rotation, new RColor(r, g, b, a));
            }
            else
            {
                Raylib.DrawRectanglePro(new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), Vector2.Zero, c.Rotation, new RColor(r, g, b, a));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var m in m_meshes)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var s in m_shaders)
        {
            Raylib.UnloadShader(s);
        }

        Raylib.UnloadShader(m_sky);
        foreach (var t in m_sprites.Values)
        {
            Raylib.UnloadTexture(t);
        }

        if (m_vignette is { } v)
        {
            Raylib.UnloadShader(v);
        }
    }

    private static void Set(Shader s, string name, float value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Float);

    private static void Set(Shader s, string name, Vector2 value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec2);

    private static void Set(Shader s, string name, Vector3 value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec3);

    private static void Set(Shader s, string name, Vector4 value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec4);

    private void SetGlobals(Shader s, ShaderGlobals globals, Vector3 eye)
    {
        foreach (var (name, v) in globals.Floats)
        {
            Set(s, name, v);
        }

        foreach (var (name, v) in globals.Vectors)
        {
            Set(s, name, v);
        }

        foreach (var keyword in new[] { "SCREENSPACE_FOG", "LUT", "GRAYSCALE" })
        {
            Set(s, "kw_" + keyword, globals.IsKeywordEnabled(keyword) ? 1f : 0f);
        }

        Set(s, "u_screenSize", new Vector2(m_width, m_height));
        Set(s, "u_cameraPos", eye);
    }

    private void CaptureMeshes(RenderWorld world, Zarvo.Platform.Rendering.Camera camera)
    {
        var uploaded = new Dictionary<Zarvo.Platform.Rendering.Mesh, Raylib_cs.Mesh>();
        var eye = camera.ViewPosition;
        var found = new List<(Item Item, int Queue, float Distance)>();
        foreach (var r in world.Renderers)
        {
            var material = r.SharedMaterial;
            if (r.Mesh == null || material == null || r.Mesh.TriangleCount == 0 || (camera.CullingMask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (!uploaded.TryGetValue(r.Mesh, out var mesh))
            {
                mesh = GpuMesh.Upload(r.Mesh).Mesh;
                uploaded[r.Mesh] = mesh;
                m_meshes.Add(mesh);
            }

            var shader = material.Shader == ShaderNames.Unlit ? 1 : 0;
            var queue = r.RenderQueue;
            var item = new Item(mesh, shader, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), material.Color.ToVector4(), queue >= RenderQueue.Transparent);
            found.Add((item, queue, queue >= RenderQueue.Transparent ? -Vector3.DistanceSquared(eye, r.Transform.Position) : 0f));
        }

        foreach (var (item, _, _) in found.OrderBy(f => f.Queue).ThenBy(f => f.Distance).ThenBy(f => f.Item.Shader))
        {
            m_items.Add(item);
        }
    }

    private void CaptureParticles(RenderWorld world)
    {
        foreach (var e in world.Emitters)
        {
            foreach (var p in e.Particles)
            {
                var (r, g, b, a) = e.ColorOf(p).ToBytes();
                m_particles.Add((p.Position, e.SizeOf(p) / 2f, new RColor(r, g, b, a)));
            }
        }
    }

    private void CaptureLabels(RenderWorld world, Zarvo.Platform.Rendering.Camera camera, int screenHeight)
    {
        var scale = screenHeight / 960f;
        foreach (var label in world.Labels)
        {
            var p = camera.WorldToScreenPoint(label.WorldPosition);
            if (string.IsNullOrEmpty(label.Text) || p.Z <= camera.NearClip)
            {
                continue;
            }

            var size = MathF.Max(6f, label.FontSize * scale);
            var spacing = size / 32f;
            var extent = Raylib.MeasureTextEx(m_font, label.Text, size, spacing);
            var at = new Vector2(p.X - (extent.X / 2f), p.Y - (extent.Y / 2f));
            if (label.Outline)
            {
                var o = MathF.Max(1f, size / 14f);
                var shadow = new RColor(0, 0, 0, 200);
                m_texts.Add((label.Text, at + new Vector2(-o, 0), size, spacing, shadow));
                m_texts.Add((label.Text, at + new Vector2(o, 0), size, spacing, shadow));
                m_texts.Add((label.Text, at + new Vector2(0, -o), size, spacing, shadow));
                m_texts.Add((label.Text, at + new Vector2(0, o), size, spacing, shadow));
            }

            var (r, g, b, a) = label.Color.ToBytes();
            m_texts.Add((label.Text, at, size, spacing, new RColor(r, g, b, a)));
        }
    }

    private void DrawParticles()
    {
        if (m_particles.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (p, size, color) in m_particles)
        {
            var dx = m_right * size;
            var dy = m_up * size;
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(p - dx - dy);
            Vertex(p - dx + dy);
            Vertex(p + dx + dy);
            Vertex(p + dx - dy);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private readonly record struct Item(Raylib_cs.Mesh Mesh, int Shader, Matrix4x4 Transform, Vector4 Color, bool Transparent);
}
