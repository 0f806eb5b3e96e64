/*
 * Freezes one frame of a running game and replays it with direct Raylib and Rlgl calls. The
 * constructor does the capturing: it reads the camera, light, shadow, sky and vignette settings,
 * uploads meshes, compiles shaders, then fills flat lists of meshes, particles, label texts and UI
 * operations. Draw only walks those lists, so later changes to the scene's objects do not add or
 * remove draws. Order matters in the constructor: the globals, light values and shadow target must
 * be set before the first ProgramFor call, which writes them into each shader once. It needs an
 * open window, and Dispose must run while that window still exists.
 */
using System.Numerics;
using Raylib_cs;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Rendering;
using Zarvo.Desktop.Ui;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;
using RColor = Raylib_cs.Color;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A snapshot of one frame of the game (the duel, or the menu over the fight scene) replayed with plain Raylib-cs
/// calls: the sun's shadow map, the same meshes in the renderer's order with the same shaders, values and textures
/// (compiled from the renderer's own definitions), the same sky and vignette passes, particles, label texts, and the
/// UI's rectangles, images (the same textures), texts, clips and radial fills, in the same order. What a hand-written
/// loop would work out once (uniforms that never change, text placement, fill triangles) is worked out once; each mesh
/// draw sets its colour and binds its textures.
/// </summary>
internal sealed class BareDuelFrame : IDisposable
{
    /// <summary>
    /// Held in draw order, with every opaque item before the first transparent one; Draw relies on
    /// that to place the particles.
    /// </summary>
    private readonly List<Item> m_items = new();
    private readonly List<(Vector3 Position, float Size, RColor Color)> m_particles = new();
    private readonly List<(string Text, Vector2 At, float Size, float Spacing, RColor Color)> m_texts = new();
    private readonly List<UiOp> m_ui = new();
    /// <summary>
    /// One shared pool of triangle corners for the radial fills; a UiOp points into it with
    /// FanFirst and FanCount, so entries must not be moved or removed.
    /// </summary>
    private readonly List<(Vector2 Uv, Vector2 At)> m_fans = new();
    /// <summary>
    /// Textures by sprite path. Only files that were found and loaded get an entry, and Dispose
    /// unloads what is in here.
    /// </summary>
    private readonly Dictionary<string, Texture2D> m_sprites = new(StringComparer.Ordinal);
    private readonly List<Raylib_cs.Mesh> m_meshes = new();
    /// <summary>
    /// Only appended to: Item.Shader and m_programByName hold indexes into this list.
    /// </summary>
    private readonly List<Program> m_programs = new();
    private readonly Dictionary<string, int> m_programByName = new(StringComparer.Ordinal);
    private readonly DesktopRenderer m_renderer;
    private readonly Vector3 m_lightDir;
    private readonly Vector3 m_lightColor;
    private readonly Vector3 m_ambient;
    private readonly Vector3 m_eye;
    private readonly ShaderGlobals m_globals;
    /// <summary>
    /// Borrows meshes that m_meshes owns, with transforms already transposed for raylib.
    /// </summary>
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform)> m_casters = new();
    /// <summary>
    /// Kept in the System.Numerics layout, so each use transposes it first.
    /// </summary>
    private readonly Matrix4x4 m_lightViewProjection;
    private readonly bool m_shadows;
    /// <summary>
    /// This and the shadow shader and material are filled only when m_shadows is true, and must be
    /// touched only then.
    /// </summary>
    private RenderTexture2D m_shadowTarget;
    private Shader m_shadowShader;
    private Raylib_cs.Material m_shadowMaterial;
    private readonly Shader m_sky;
    private readonly Raylib_cs.Material m_skyMaterial;
    private readonly Raylib_cs.Mesh m_skyQuad;
    private readonly Texture2D m_skyMain;
    private readonly Texture2D m_skyLut;
    private readonly Matrix4x4 m_skyTransform;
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
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column, so
        // each matrix is transposed once here instead of on every draw.
        m_view = Matrix4x4.Transpose(camera.ViewMatrix);
        m_projection = Matrix4x4.Transpose(camera.ProjectionMatrix);
        m_right = camera.Transform.Right;
        m_up = camera.Transform.Up;
        var (cr, cg, cb, ca) = camera.ClearColor.ToBytes();
        m_clear = new RColor(cr, cg, cb, ca);
        // Must be set before the label and UI captures, which measure their texts with it. Without
        // a LabelFont, raylib's built-in font is used.
        m_font = host.Renderer.LabelFont?.Invoke() ?? Raylib.GetFontDefault();

        m_renderer = host.Renderer;
        m_globals = world.Globals;
        m_eye = camera.ViewPosition;
        var light = world.MainLight;
        // With no main light a fixed direction, colour and ambient stand in, and shadows stay off
        // because they need a light's rotation.
        m_lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lightColor = light != null ? (light.Color * light.Intensity).ToVector4() : new Vector4(0.9f, 0.9f, 0.9f, 1);
        var ambient = light != null ? light.Ambient.ToVector4() : new Vector4(0.4f, 0.4f, 0.45f, 1);
        m_lightColor = new Vector3(lightColor.X, lightColor.Y, lightColor.Z);
        m_ambient = new Vector3(ambient.X, ambient.Y, ambient.Z);

        // The sun's shadow map, as the renderer makes it: opaque lit meshes drawn from the light into a square target of the renderer's size.
        m_shadows = light != null && world.ShadowDistance > 0f;
        // Runs before any ProgramFor call, since a program receives the light matrix and the
        // shadow texture only at the moment it is compiled.
        if (m_shadows)
        {
            m_lightViewProjection = ShadowPass.LightViewProjection(camera.ViewPosition, camera.Transform.Forward, light!.Transform.Rotation, world.ShadowDistance);
            m_shadowShader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.ShadowDepthFragment);
            m_shadowTarget = Raylib.LoadRenderTexture(ShadowPass.ShadowMapSize, ShadowPass.ShadowMapSize);
            // Point filtering returns stored texels unblended, and clamping makes a lookup past
            // the edge read the border texel instead of wrapping round to the opposite side.
            Raylib.SetTextureFilter(m_shadowTarget.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(m_shadowTarget.Texture, TextureWrap.Clamp);
            m_shadowMaterial = Raylib.LoadMaterialDefault();
            m_shadowMaterial.Shader = m_shadowShader;
        }

        // The sky with its own shader and values, set once: nothing about it changes between the replayed frames.
        var sky = world.Skybox ?? new Zarvo.Platform.Rendering.Material(ShaderNames.Sky);
        // Without a skybox both gradient ends take the clear colour, so the same sky path runs in
        // either case. The world's own Skybox is not changed.
        if (world.Skybox == null)
        {
            sky.SetColor("_TopColor", camera.ClearColor);
            sky.SetColor("_BottomColor", camera.ClearColor);
        }

        // The sky's shader comes from the shared program list, so it gets the same globals as the
        // meshes and is unloaded with them in Dispose.
        var skyProgram = m_programs[ProgramFor(sky.Shader)];
        m_sky = skyProgram.Shader;
        m_skyMaterial = skyProgram.Material;
        m_skyMain = SpriteFor(sky.MainTexture) ?? DefaultTexture();
        // The material's own colour grade wins over the global one. If neither gives a loadable
        // file the texture keeps id 0, and DrawMesh binds no texture with that id.
        m_skyLut = SpriteFor(sky.Textures.TryGetValue("_ColorGrade_LUT", out var skyLut) ? skyLut : world.Globals.GetTexture("_ColorGrade_LUT")) ?? default;
        var quad = new Zarvo.Platform.Rendering.Mesh("SkyQuad");
        // A unit square of two triangles that share the diagonal from corner 0 to corner 2.
        quad.SetGeometry(
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ });
        quad.SetUvs(0, new[] { new Vector4(0, 0, 0, 0), new Vector4(1, 0, 0, 0), new Vector4(1, 1, 0, 0), new Vector4(0, 1, 0, 0) });
        m_skyQuad = GpuMesh.Upload(quad).Mesh;
        m_meshes.Add(m_skyQuad);
        // Stretches the unit square to pixels under raylib's 2D projection, whose origin is the
        // top left: on a 540 by 960 screen the corner (1, 1) lands on (540, 960).
        m_skyTransform = Matrix4x4.Transpose(Matrix4x4.CreateScale(m_width, m_height, 1f));
        var (skyValues, skyFloats) = ValuesOf(skyProgram, sky);
        // Uniform values stay with a shader program until they are set again, so these are written
        // here and not in Draw.
        foreach (var (location, value) in skyValues)
        {
            Raylib.SetShaderValue(m_sky, location, value, ShaderUniformDataType.Vec4);
        }

        foreach (var (location, value) in skyFloats)
        {
            Raylib.SetShaderValue(m_sky, location, value, ShaderUniformDataType.Float);
        }

        var rig = camera.SceneObject.GetComponentInParent<CameraRig>();
        // The rig is looked up from the camera through its parents. If it is missing, inactive,
        // switched off or fully transparent, m_vignette stays null and Draw skips the pass.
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
        // Needs m_shadows already decided, because it also collects the shadow casters.
        CaptureMeshes(world, camera);
        CaptureParticles(world);
        CaptureLabels(world, camera, engine.Screen.Height);
        CaptureUi(engine.Services.Get<UiSystem>());
    }

    /// <summary>
    /// Counts neither the sky quad nor the shadow map's draws; the latter are in ShadowCasters.
    /// </summary>
    public int MeshDraws => m_items.Count;

    /// <summary>
    /// Label texts only, with an outlined label counting as five: four dark copies and the face. UI
    /// texts are counted in UiDraws.
    /// </summary>
    public int TextDraws => m_texts.Count;

    public int UiDraws => m_ui.Count;

    public int ShadowCasters => m_casters.Count;

    /// <summary>When the last <see cref="Draw"/> had issued everything, before the frame was handed to the window.</summary>
    public long SubmittedAt { get; private set; }

    /// <param name="shot">Where to save a picture of this frame, if anywhere.</param>
    public void Draw(string? shot = null)
    {
        Raylib.BeginDrawing();
        // The map has to be filled before any mesh that samples it is drawn.
        if (m_shadows)
        {
            DrawShadowMap();
        }

        Raylib.ClearBackground(m_clear);
        // A screen-sized mesh, so the colour grade binds as a material's texture does.
        var sky = m_skyMaterial;
        // The local is a copy, as a readonly field cannot be passed by ref here. Both copies point
        // at the same map array, so the texture is set for either.
        Raylib.SetMaterialTexture(ref sky, MaterialMapIndex.Albedo, m_skyMain);
        Raylib.SetMaterialTexture(ref sky, MaterialMapIndex.Metalness, m_skyLut);
        // With y pointing down the quad's winding turns clockwise on screen, so culling would drop
        // it. With the depth test off the sky also writes no depth, and every mesh can draw over
        // it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.DrawMesh(m_skyQuad, sky, m_skyTransform);
        Rlgl.EnableBackfaceCulling();

        // Batched vertices are drawn with the matrices in force when the batch is flushed, so
        // anything pending goes out before the 3D matrices are loaded.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection, which the matching PopMatrix after the meshes brings back. The
        // model-view matrix is not saved; it is reset to identity afterwards.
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
            // Particles go in once, between the last opaque item and the first transparent one. If
            // no item is transparent, the check after the loop draws them instead.
            if (item.Transparent && !particlesDrawn)
            {
                DrawParticles();
                particlesDrawn = true;
            }

            var program = m_programs[item.Shader];
            // Items can share one program, and a uniform keeps its last value, so each item writes
            // its own set before drawing.
            foreach (var (location, value) in item.Values)
            {
                Raylib.SetShaderValue(program.Shader, location, value, ShaderUniformDataType.Vec4);
            }

            foreach (var (location, value) in item.Floats)
            {
                Raylib.SetShaderValue(program.Shader, location, value, ShaderUniformDataType.Float);
            }

            if (item.Transparent)
            {
                // The factors have to be given before the custom mode is chosen, because choosing
                // it applies them; 0x8006 is OpenGL's additive blend equation. Turning the depth
                // mask off keeps a transparent surface from hiding what is drawn behind it later.
                Rlgl.SetBlendFactors(item.BlendSrc, item.BlendDst, 0x8006);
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

            // The material's own image and colour grade, bound per draw (the maps are shared, so this sets them in place).
            var material = program.Material;
            Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, item.Main);
            Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Metalness, item.Lut);
            Raylib.DrawMesh(item.Mesh, material, item.Transform);
            // Each state changed for this item is put back, so the next one starts from alpha
            // blending, depth writes, culling and depth testing.
            if (item.Transparent)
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
        }

        if (!particlesDrawn)
        {
            DrawParticles();
        }

        // Flushes under the 3D projection before it is popped. From here on the depth test is off,
        // so texts and UI cover each other purely in list order.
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

        // Drawn after the labels and before the UI, so it lies over the former and under the
        // latter.
        if (m_vignette is { } vignette)
        {
            Raylib.BeginShaderMode(vignette);
            Raylib.DrawRectangle(0, 0, m_width, m_height, RColor.White);
            Raylib.EndShaderMode();
        }

        DrawUi();
        // Pushes out the last batched UI vertices so the time stamp covers them. The optional
        // screenshot comes after the stamp and so does not count towards it, but before
        // EndDrawing, while the finished picture is still in the back buffer.
        Rlgl.DrawRenderBatchActive();
        SubmittedAt = Stats.Now();
        if (shot != null)
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }

        Raylib.EndDrawing();
    }

    /// <summary>
    /// Each GPU object is freed through the one list or field that owns it: the sky quad is in
    /// m_meshes and the sky shader in m_programs. The font is left alone, as it came from the host
    /// or from raylib.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in m_meshes)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var program in m_programs)
        {
            Raylib.UnloadShader(program.Shader);
        }

        if (m_shadows)
        {
            Raylib.UnloadRenderTexture(m_shadowTarget);
            Raylib.UnloadShader(m_shadowShader);
        }

        foreach (var t in m_sprites.Values)
        {
            Raylib.UnloadTexture(t);
        }

        if (m_vignette is { } v)
        {
            Raylib.UnloadShader(v);
        }
    }

    /// <summary>
    /// Finds the uniform by name on each call, which suits setup rather than the draw loop. A name
    /// the shader lacks gives location -1, and nothing is set.
    /// </summary>
    private static void Set(Shader s, string name, float value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Float);

    private static void Set(Shader s, string name, Vector2 value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec2);

    private static void Set(Shader s, string name, Vector3 value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec3);

    private static void Set(Shader s, string name, Vector4 value) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Called once per program as it is compiled, so the replay keeps the globals of that moment.
    /// Keywords become floats: with LUT enabled, kw_LUT is 1, otherwise 0.
    /// </summary>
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
        var found = new List<(Item Item, int Queue, int Order, float Distance, string ShaderName)>();
        foreach (var r in world.Renderers)
        {
            var material = r.SharedMaterial;
            // The mask has one bit per layer, so layer 3 is tested against the value 8. There is
            // no check here of whether the mesh lies inside the view.
            if (r.Mesh == null || material == null || r.Mesh.TriangleCount == 0 || (camera.CullingMask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // Renderers that share a mesh share one upload, which also means Dispose unloads it
            // once.
            if (!uploaded.TryGetValue(r.Mesh, out var mesh))
            {
                mesh = GpuMesh.Upload(r.Mesh).Mesh;
                uploaded[r.Mesh] = mesh;
                m_meshes.Add(mesh);
            }

            var shader = ProgramFor(material.Shader);
            var queue = r.RenderQueue;
            var (values, floats) = ValuesOf(m_programs[shader], material);
            // When the material names no factors, the defaults equal SrcAlpha and OneMinusSrcAlpha
            // in the Blend table, which is ordinary alpha blending.
            var src = material.Floats.TryGetValue("_BlendSrc", out var bs) ? Blend((int)bs) : 0x0302;
            var dst = material.Floats.TryGetValue("_BlendDst", out var bd) ? Blend((int)bd) : 0x0303;
            var main = SpriteFor(material.MainTexture) ?? DefaultTexture();
            var lut = SpriteFor(material.Textures.TryGetValue("_ColorGrade_LUT", out var own) ? own : world.Globals.GetTexture("_ColorGrade_LUT")) ?? default;
            var item = new Item(mesh, shader, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), values, floats, queue >= RenderQueue.Transparent, src, dst, main, lut);
            // The squared distance sorts the same way as the distance and saves a square root.
            found.Add((item, queue, r.SortingOrder, Vector3.DistanceSquared(eye, r.Transform.Position), material.Shader));
            // Only opaque meshes with the Lit or ColorMix shader cast shadows; the transform is
            // reused in its transposed form.
            if (m_shadows && queue < RenderQueue.Transparent && (material.Shader == ShaderNames.Lit || material.Shader == ShaderNames.ColorMix))
            {
                m_casters.Add((mesh, item.Transform));
            }
        }

        // In the renderer's order (the same comparison, so the same sort of the same list): how much each mesh
        // hides of the next ones decides what the depth test saves.
        found.Sort(static (a, b) =>
        {
            if (a.Queue != b.Queue)
            {
                return a.Queue.CompareTo(b.Queue);
            }

            if (a.Order != b.Order)
            {
                return a.Order.CompareTo(b.Order);
            }

            // Transparent items go far to near so that blending layers correctly; opaque ones are
            // grouped by shader name, then near to far. With squared distances 4 and 25, the
            // transparent pair draws 25 first and an opaque pair of one shader draws 4 first.
            if (a.Queue >= RenderQueue.Transparent)
            {
                return b.Distance.CompareTo(a.Distance);
            }

            var shader = string.CompareOrdinal(a.ShaderName, b.ShaderName);
            return shader != 0 ? shader : a.Distance.CompareTo(b.Distance);
        });
        foreach (var f in found)
        {
            m_items.Add(f.Item);
        }
    }

    private void CaptureParticles(RenderWorld world)
    {
        foreach (var e in world.Emitters)
        {
            foreach (var p in e.Particles)
            {
                var (r, g, b, a) = e.ColorOf(p).ToBytes();
                // Stores half the size, because DrawParticles steps that far from the centre in
                // each direction: a size of 0.4 becomes 0.2 either way.
                m_particles.Add((p.Position, e.SizeOf(p) / 2f, new RColor(r, g, b, a)));
            }
        }
    }

    private void CaptureLabels(RenderWorld world, Zarvo.Platform.Rendering.Camera camera, int screenHeight)
    {
        // Font sizes are meant for a screen 960 high. At a height of 1920 a size of 24 becomes 48,
        // with a spacing of 1.5.
        var scale = screenHeight / 960f;
        foreach (var label in world.Labels)
        {
            var p = camera.WorldToScreenPoint(label.WorldPosition);
            // Empty labels and points at or before the near plane are left out; a point behind the
            // camera would otherwise still project to some place on the screen.
            if (string.IsNullOrEmpty(label.Text) || p.Z <= camera.NearClip)
            {
                continue;
            }

            var size = MathF.Max(6f, label.FontSize * scale);
            var spacing = size / 32f;
            var extent = Raylib.MeasureTextEx(m_font, label.Text, size, spacing);
            // Centres the text on the projected point.
            var at = new Vector2(p.X - (extent.X / 2f), p.Y - (extent.Y / 2f));
            if (label.Outline)
            {
                // The outline is four dark copies shifted by at least one pixel, and by 2 at size
                // 28. They are added before the face so that it ends up on top.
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

    /// <summary>
    /// The UI as a hand-written loop would keep it: each image's texture and source rectangle, each text's font and
    /// placement within its box, each clip rectangle and each radial fill's triangles worked out once.
    /// </summary>
    private void CaptureUi(UiSystem ui)
    {
        var commands = new List<UiDrawCommand>();
        ui.BuildDrawList(commands);
        foreach (var c in commands)
        {
            var (r, g, b, a) = c.Color.ToBytes();
            var color = new RColor(r, g, b, a);
            // The scissor takes whole pixels: the corner is rounded down and the size up, so x
            // 10.6 with width 20.2 becomes 10 and 21. Null means no clipping.
            var clip = c.Clip is { } k ? ((int)MathF.Floor(k.X), (int)MathF.Floor(k.Y), (int)MathF.Ceiling(k.Width), (int)MathF.Ceiling(k.Height)) : ((int, int, int, int)?)null;
            var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
            if (c.Kind == UiDrawKind.Text)
            {
                var spacing = RaylibUiPainter.Spacing(c.FontSize);
                var extent = Raylib.MeasureTextEx(m_font, c.Text!, c.FontSize, spacing);
                // Shares out the free space by alignment: a text 120 wide in a box of 200 with a
                // share of 0.5 starts 40 in. It is stored negated because DrawTextPro subtracts
                // the origin, which also keeps the rotation about the box's corner.
                var offset = (c.Size - extent) * c.Alignment.ToShares();
                m_ui.Add(new UiOp(UiDrawKind.Text, clip, dest, default, null, c.Text, -offset, c.Rotation, c.FontSize, spacing, color, 0, 0));
                continue;
            }

            var texture = SpriteFor(c.Sprite);
            if (c.IsRadial)
            {
                var fan = RadialFill.Fan(c.FillAmount, c.FillOrigin, c.FillClockwise);
                var first = m_fans.Count;
                // Splits the fan into triangles that all start at its first point, so 5 points
                // give 3 triangles and 9 stored corners.
                for (var i = 1; i < fan.Count - 1; i++)
                {
                    var p0 = fan[0];
                    var p1 = fan[i];
                    var p2 = fan[i + 1];
                    // With y pointing down a positive cross product means clockwise on screen,
                    // which culling would drop, so two corners are swapped. For (0,0), (1,0),
                    // (1,1) it is 1, and the swap happens.
                    if ((((p1.X - p0.X) * (p2.Y - p0.Y)) - ((p1.Y - p0.Y) * (p2.X - p0.X))) > 0)
                    {
                        (p1, p2) = (p2, p1);
                    }

                    foreach (var p in new[] { p0, p1, p2 })
                    {
                        // Fan points are shares of the box: scaled to its size, turned about its
                        // position, and mapped by the same shares into the sprite's Uv rectangle.
                        var (sin, cos) = MathF.SinCos(c.Rotation * (MathF.PI / 180f));
                        var local = p * c.Size;
                        var at = c.Position + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
                        m_fans.Add((new Vector2(c.Uv.X + (p.X * c.Uv.Width), c.Uv.Y + (p.Y * c.Uv.Height)), at));
                    }
                }

                m_ui.Add(new UiOp(UiDrawKind.Rect, clip, dest, default, texture, null, default, 0f, 0f, 0f, color, first, m_fans.Count - first));
                continue;
            }

            // Uv is in shares of the texture while raylib wants pixels: a Uv width of 0.5 on a
            // texture 256 wide is 128. A sprite that could not be loaded is drawn as a plain
            // rectangle.
            var source = texture is { } t ? new Rectangle(c.Uv.X * t.Width, c.Uv.Y * t.Height, c.Uv.Width * t.Width, c.Uv.Height * t.Height) : default;
            m_ui.Add(new UiOp(texture == null ? UiDrawKind.Rect : UiDrawKind.Image, clip, dest, source, texture, null, default, c.Rotation, 0f, 0f, color, 0, 0));
        }
    }

    /// <summary>
    /// Raylib's own white pixel, which leaves a material's colour unchanged. It is kept out of
    /// m_sprites so that Dispose does not unload it.
    /// </summary>
    private static Texture2D DefaultTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// Returns null for no name or a missing file and leaves the fallback to the caller. Relative
    /// paths are taken from the program's folder.
    /// </summary>
    private Texture2D? SpriteFor(string? sprite)
    {
        if (sprite == null)
        {
            return null;
        }

        if (!m_sprites.TryGetValue(sprite, out var texture))
        {
            var full = Path.IsPathRooted(sprite) ? sprite : Path.Combine(AppContext.BaseDirectory, sprite);
            if (!File.Exists(full))
            {
                return null;
            }

            // Filtered as the game's images are.
            texture = Raylib.LoadTexture(full);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            m_sprites[sprite] = texture;
        }

        return texture;
    }

    private void DrawUi()
    {
        (int X, int Y, int Width, int Height)? scissor = null;
        foreach (var op in m_ui)
        {
            // The scissor changes only when the clip differs from the previous operation's, so a
            // run of operations with equal clips shares one.
            if (op.Clip != scissor)
            {
                if (scissor != null)
                {
                    Raylib.EndScissorMode();
                }

                scissor = op.Clip;
                if (op.Clip is { } k)
                {
                    Raylib.BeginScissorMode(k.X, k.Y, k.Width, k.Height);
                }
            }

            // Tested before Kind, because a radial fill is stored with Kind Rect and is recognised
            // only by its corner count.
            if (op.FanCount > 0)
            {
                Rlgl.SetTexture(op.Texture?.Id ?? Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                for (var i = op.FanFirst; i < op.FanFirst + op.FanCount; i++)
                {
                    var (uv, at) = m_fans[i];
                    Rlgl.TexCoord2f(uv.X, uv.Y);
                    Rlgl.Vertex2f(at.X, at.Y);
                }

                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            else if (op.Kind == UiDrawKind.Text)
            {
                Raylib.DrawTextPro(m_font, op.Text!, new Vector2(op.Dest.X, op.Dest.Y), op.Origin, op.Rotation, op.FontSize, op.Spacing, op.Color);
            }
            else if (op.Texture is { } texture)
            {
                Raylib.DrawTexturePro(texture, op.Source, op.Dest, Vector2.Zero, op.Rotation, op.Color);
            }
            else
            {
                Raylib.DrawRectanglePro(op.Dest, Vector2.Zero, op.Rotation, op.Color);
            }
        }

        // Closes a clip left open by the last operation, which would otherwise cut off later
        // drawing.
        if (scissor != null)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Slots 0 and 1 hold the image and the colour grade, so the shadow map takes slot 2. This is
    /// done once per program, as the per-draw binds leave that slot alone.
    /// </summary>
    private void SetShadowMap(ref Raylib_cs.Material material) => Raylib.SetMaterialTexture(ref material, (MaterialMapIndex)2, m_shadowTarget.Texture);

    private void DrawShadowMap()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(m_shadowTarget);
        Raylib.ClearBackground(new RColor(255, 255, 255, 255));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m_lightViewProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Without blending, the shader's output is stored exactly as written instead of being
        // mixed with the cleared colour by its alpha.
        Rlgl.DisableColorBlend();
        foreach (var (mesh, transform) in m_casters)
        {
            Raylib.DrawMesh(mesh, m_shadowMaterial, transform);
        }

        // Flushes and restores blending, culling and the projection before the target is left. The
        // depth test stays on; Draw switches it off for the sky.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
    }

    private void DrawParticles()
    {
        if (m_particles.Count == 0)
        {
            return;
        }

        // Batched quads are drawn with the state in force at the flush, so the batch is emptied
        // both before culling and depth writes go off and again before they come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (p, size, color) in m_particles)
        {
            // Offsets along the camera's right and up vectors make each quad face the camera. The
            // depth test still applies, so opaque meshes can hide particles.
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

    /// <summary>
    /// Translates the engine's blend factors to OpenGL's constants; a number outside the list
    /// counts as One.
    /// </summary>
    private static int Blend(int factor) => (BlendFactor)factor switch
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

    /// <summary>The program of a shader name, compiled from the renderer's own definition the first time.</summary>
    private int ProgramFor(string name)
    {
        if (m_programByName.TryGetValue(name, out var index))
        {
            return index;
        }

        // A name the renderer does not know is compiled from the Lit definition, but still cached
        // under its own name.
        var definition = m_renderer.DefinitionOf(name) ?? m_renderer.DefinitionOf(ShaderNames.Lit)!;
        var shader = Raylib.LoadShaderFromMemory(definition.VertexSource, definition.FragmentSource);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // These are the same for every draw of the replayed frame, so they are written once here
        // and stay out of each item's value lists.
        SetGlobals(shader, m_globals, m_eye);
        Set(shader, "u_lightDir", m_lightDir);
        Set(shader, "u_lightColor", m_lightColor);
        Set(shader, "u_ambient", m_ambient);
        if (m_shadows)
        {
            Raylib.SetShaderValueMatrix(shader, Raylib.GetShaderLocation(shader, "u_lightVP"), Matrix4x4.Transpose(m_lightViewProjection));
            Set(shader, "u_shadowOn", 1f);
            Set(shader, "u_shadowTexel", 1f / ShadowPass.ShadowMapSize);
            Set(shader, "u_shadowStrength", 0.72f);
            SetShadowMap(ref material);
        }

        m_programs.Add(new Program(shader, material, definition));
        index = m_programs.Count - 1;
        m_programByName[name] = index;
        return index;
    }

    /// <summary>What a hand-written loop sets per draw: the shader's declared values and the material's own ones.</summary>
    private (List<(int, Vector4)> Values, List<(int, float)> Floats) ValuesOf(Program program, Zarvo.Platform.Rendering.Material material)
    {
        var values = new List<(int, Vector4)>();
        var floats = new List<(int, float)>();
        var definition = program.Definition;
        foreach (var (name, fallback) in definition.VectorDefaults)
        {
            // The material's value wins, then the global one, then the definition's default.
            values.Add((Raylib.GetShaderLocation(program.Shader, name), material.Vectors.TryGetValue(name, out var v) ? v : m_globals.Vectors.TryGetValue(name, out var g) ? g : fallback));
        }

        foreach (var (name, fallback) in definition.FloatDefaults)
        {
            floats.Add((Raylib.GetShaderLocation(program.Shader, name), material.Floats.TryGetValue(name, out var f) ? f : m_globals.Floats.TryGetValue(name, out var g) ? g : fallback));
        }

        foreach (var (name, v) in material.Vectors)
        {
            var location = Raylib.GetShaderLocation(program.Shader, name);
            // Adds what the material sets beyond the declared values, but only where the shader
            // has such a uniform, so no location is listed twice.
            if (location >= 0 && !definition.VectorDefaults.ContainsKey(name))
            {
                values.Add((location, v));
            }
        }

        foreach (var (name, v) in material.Floats)
        {
            var location = Raylib.GetShaderLocation(program.Shader, name);
            if (location >= 0 && !definition.FloatDefaults.ContainsKey(name))
            {
                floats.Add((location, v));
            }
        }

        // A keyword counts as on if either the globals or the material enable it; Distinct keeps
        // one named by both from being set twice.
        foreach (var keyword in new[] { "SCREENSPACE_FOG", "LUT", "GRAYSCALE" }.Concat(material.Keywords).Distinct())
        {
            var location = Raylib.GetShaderLocation(program.Shader, "kw_" + keyword);
            if (location >= 0)
            {
                floats.Add((location, m_globals.IsKeywordEnabled(keyword) || material.IsKeywordEnabled(keyword) ? 1f : 0f));
            }
        }

        // Declared values whose uniform the compiled shader does not have are dropped, so Draw
        // spends no calls on them.
        values.RemoveAll(x => x.Item1 < 0);
        floats.RemoveAll(x => x.Item1 < 0);
        return (values, floats);
    }

    private sealed record Program(Shader Shader, Raylib_cs.Material Material, ShaderDefinition Definition)
    {
        public bool CullBack => Definition.CullBack;

        public bool IgnoreDepth => Definition.IgnoreDepth;
    }

    /// <summary>
    /// A FanCount of 0 means no radial fill. Origin, FontSize and Spacing matter only for texts,
    /// and Source only for images.
    /// </summary>
    private readonly record struct UiOp(UiDrawKind Kind, (int X, int Y, int Width, int Height)? Clip, Rectangle Dest, Rectangle Source, Texture2D? Texture, string? Text, Vector2 Origin, float Rotation, float FontSize, float Spacing, RColor Color, int FanFirst, int FanCount);

    /// <summary>
    /// Shader is an index into m_programs, Transform is already transposed, and each pair in Values
    /// and Floats is a uniform location with its value.
    /// </summary>
    private readonly record struct Item(Raylib_cs.Mesh Mesh, int Shader, Matrix4x4 Transform, List<(int, Vector4)> Values, List<(int, float)> Floats, bool Transparent, int BlendSrc, int BlendDst, Texture2D Main, Texture2D Lut);
}
