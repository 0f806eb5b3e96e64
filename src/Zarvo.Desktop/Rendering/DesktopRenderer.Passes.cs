/*
 * Draws the sky, the particles, the text labels and the vignette with raylib. The sky and the
 * particle quads belong to one camera's view; Run draws the labels and then the vignette once, for
 * the main camera, after it has gone through the cameras, so the vignette lies over the labels.
 * The passes share raylib's global draw state and its pending batch, so their order and their
 * flushes matter. Sky and vignette set up their shaders here, while particles are streamed as
 * quads with one shared sprite.
 */
using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.Rendering;
using PMaterial = Zarvo.Platform.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace Zarvo.Desktop.Rendering;

public sealed partial class DesktopRenderer
{
    /// <summary>
    /// Kept in a field because MeshCache finds the uploaded copy by mesh instance and version: a
    /// new quad per frame would mean a new upload per frame.
    /// </summary>
    private readonly Platform.Rendering.Mesh m_skyQuad = SkyQuad();

    /// <summary>
    /// A unit square whose texture coordinates equal its corner positions; DrawSky scales it to the
    /// screen size.
    /// </summary>
    private static Platform.Rendering.Mesh SkyQuad()
    {
        var mesh = new Platform.Rendering.Mesh("SkyQuad");
        mesh.SetGeometry(
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ });
        mesh.SetUvs(0, new[] { new Vector4(0, 0, 0, 0), new Vector4(1, 0, 0, 0), new Vector4(1, 1, 0, 0), new Vector4(0, 1, 0, 0) });
        return mesh;
    }

    private void DrawSky(Platform.Rendering.Camera camera, int width, int height)
    {
        var sky = m_world.Skybox;
        var program = m_shaders.Program(sky?.Shader ?? ShaderNames.Sky);
        if (program == null)
        {
            return;
        }

        var globals = m_world.Globals;
        program.UploadGlobals(globals, m_keywords);
        program.GlobalsFrame = -1;
        program.SetVec2("u_screenSize", new Vector2(width, height));
        var material = sky;
        if (material == null)
        {
            // Without a sky the clear colour fills it; one kept material, updated only when the colour moves.
            material = m_plainSky ??= new PMaterial(ShaderNames.Sky);
            var clear = camera.ClearColor.ToVector4();
            // The HasProperty test forces the first write, whatever GetVector returns for a
            // property that was never set.
            if (material.GetVector("_TopColor") != clear || !material.HasProperty("_TopColor"))
            {
                material.SetVector("_TopColor", clear);
                material.SetVector("_BottomColor", clear);
            }
        }

        program.UploadMaterial(material, globals, m_keywords);

        // Drawn as a screen-sized mesh, not a batch rectangle, so the lookup texture binds like any material's.
        var quad = m_meshes.Get(m_skyQuad);
        if (quad == null)
        {
            return;
        }

        // Taken by ref so that BindTextures works on the program's own material and not on a copy
        // of it.
        ref var rm = ref program.RaylibMaterial;
        BindTextures(ref rm, material, globals);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // System.Numerics keeps matrices for row vectors and raylib for column vectors, hence the
        // transpose, though a pure scale comes out the same. At 1280 by 720 the corner (1, 1, 0)
        // lands on (1280, 720, 0).
        Raylib.DrawMesh(quad.Mesh, rm, Matrix4x4.Transpose(Matrix4x4.CreateScale(width, height, 1f)));
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Platform.Rendering.Camera camera)
    {
        // Made by Prepare before the first frame; a host that never prepared makes it here, still not mid-fight.
        var sprite = m_particleSprite.TextureId;
        if (m_world.Emitters.Count == 0)
        {
            return;
        }

        // Flushes what is already batched, so earlier geometry is not drawn with the culling and
        // depth settings made for particles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Particles write no depth, so one soft quad cannot cut away another drawn behind it
        // later.
        Rlgl.DisableDepthMask();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.SetTexture(sprite);
        Rlgl.Begin(DrawMode.Quads);
        var emitters = m_world.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            foreach (var p in emitter.Particles)
            {
                // Half the size, since each corner lies that far from the centre along the
                // camera's right and up axes: a size of 0.5 gives offsets of 0.25.
                var size = emitter.SizeOf(p) / 2f;
                if (size <= 0)
                {
                    continue;
                }

                var (r, g, b, a) = emitter.ColorOf(p).ToBytes();
                var dx = right * size;
                var dy = up * size;
                Rlgl.Color4ub(r, g, b, a);
                Vertex(p.Position - dx - dy, 0f, 1f);
                Vertex(p.Position - dx + dy, 0f, 0f);
                Vertex(p.Position + dx + dy, 1f, 0f);
                Vertex(p.Position + dx - dy, 1f, 1f);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be drawn before the state is restored, or they would go out with depth
        // writes and culling on.
        Rlgl.DrawRenderBatchActive();
        m_world.Stats.ParticleBatches++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        // The texture coordinate comes first: rlgl gives each vertex the coordinate and colour
        // current when Vertex3f is called.
        static void Vertex(Vector3 v, float u, float t)
        {
            Rlgl.TexCoord2f(u, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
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
        // Font sizes are meant for a screen 960 pixels high: at 1440 a size of 20 becomes 30. The
        // result is held to at least 6 pixels.
        var scale = m_engine.Screen.Height / 960f;
        var labels = m_world.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text))
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(label.WorldPosition);
            // Skips labels at or nearer than the near plane, including those behind the camera,
            // whose projected position would be meaningless.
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
                // The outline fades with its text: at a label alpha of 0.5 its own alpha is 100.
                var shadow = new RColor(0, 0, 0, (int)(200 * Math.Clamp(label.Color.A, 0f, 1f)));
                // The offset grows with the text, 2 pixels at size 28, and never drops below 1.
                // The four shifted copies go first so the text covers their middle.
                var o = MathF.Max(1f, size / 14f);
                Raylib.DrawTextEx(font, label.Text, at + new Vector2(-o, 0), size, spacing, shadow);
                Raylib.DrawTextEx(font, label.Text, at + new Vector2(o, 0), size, spacing, shadow);
                Raylib.DrawTextEx(font, label.Text, at + new Vector2(0, -o), size, spacing, shadow);
                Raylib.DrawTextEx(font, label.Text, at + new Vector2(0, o), size, spacing, shadow);
                m_world.Stats.TextDraws += 4;
            }

            Raylib.DrawTextEx(font, label.Text, at, size, spacing, ToRaylib(label.Color));
            m_world.Stats.TextDraws++;
        }
    }

    private void DrawVignette(Platform.Rendering.Camera camera)
    {
        var rig = camera.SceneObject.GetComponentInParent<CameraRig>();
        if (rig == null || !rig.IsActiveAndEnabled || !rig.Vignette.Enabled || rig.Vignette.Color.A <= 0f)
        {
            return;
        }

        // Compiled by the first frame that shows a vignette, then kept for later ones.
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
        // Switching shaders flushes the batch, so labels drawn before keep their own shader, and
        // EndShaderMode draws the rectangle before the default one returns.
        Raylib.BeginShaderMode(m_vignette.Shader);
        Raylib.DrawRectangle(0, 0, width, height, RColor.White);
        Raylib.EndShaderMode();
        m_world.Stats.ScreenPasses++;
    }
}
