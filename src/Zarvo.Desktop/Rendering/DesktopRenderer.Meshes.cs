/*
 * Draws one camera's view of the world's meshes. DrawCamera has CollectItems fill and sort the
 * shared m_items, gives that list to the shadow pass, clears the background, loads the camera's
 * matrices and then sends the items one by one through Draw. Particles go in between the opaque
 * and the transparent items. Draw relies on the depth, culling and blend state DrawCamera set up
 * and puts back whatever it changes, so each item starts from the same state.
 */
using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.Rendering;
using PMaterial = Zarvo.Platform.Rendering.Material;

namespace Zarvo.Desktop.Rendering;

public sealed partial class DesktopRenderer
{
    private void DrawCamera(Platform.Rendering.Camera camera)
    {
        var width = m_engine.Screen.Width;
        var height = m_engine.Screen.Height;
        // Comes before the shadow pass and the item loop, which both read m_items; the list is
        // rebuilt for each camera.
        CollectItems(camera);
        m_shadow.Draw(camera, m_items);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                DrawSky(camera, width, height);
                m_world.Stats.ScreenPasses++;
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                break;
            default:
                // Without a depth-only clear in Raylib's 2D/3D batch, later cameras simply draw over the earlier ones.
                break;
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var cameraPos = camera.ViewPosition;
        var light = m_world.MainLight;
        // With no main light, a fixed slanting direction, a near-white colour and a bluish ambient
        // stand in, so the meshes are still lit.
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lightColor = light != null ? (light.Color * light.Intensity).ToVector4() : new Vector4(0.9f, 0.9f, 0.9f, 1);
        var ambient = light != null ? light.Ambient.ToVector4() : new Vector4(0.4f, 0.4f, 0.45f, 1);

        // Flushes what is still batched, since it would otherwise be drawn later under the
        // camera's matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Only the projection is saved, for the PopMatrix at the end; the model-view matrix is
        // not, and is left as identity. The projection and view go to Rlgl transposed, as the
        // model matrix in Draw does for DrawMesh, so the three have to stay in step.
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
        var screen = new Vector2(width, height);
        foreach (var item in m_items)
        {
            // The list is sorted by queue, so the first item at or above Transparent marks the end
            // of the opaque ones. Particles drawn here are tested against finished opaque depth,
            // and transparent items then blend over them.
            if (!particlesDrawn && item.Queue >= RenderQueue.Transparent)
            {
                DrawParticles(camera);
                particlesDrawn = true;
            }

            if (Draw(item, cameraPos, lightDir, lightColor, ambient, screen))
            {
                count++;
            }
        }

        // No item was transparent, so the loop never reached the point where particles are drawn.
        if (!particlesDrawn)
        {
            DrawParticles(camera);
        }

        // The flush has to come before the resets, so that anything still batched is drawn with
        // the camera's matrices and state.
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
        m_world.Stats.MeshDraws += count;
    }

    private void CollectItems(Platform.Rendering.Camera camera)
    {
        m_items.Clear();
        var eye = camera.ViewPosition;
        var renderers = m_world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.SharedMaterial;
            // The layer number picks one bit of the camera's mask: layer 5 is tested against 1 <<
            // 5, which is 32.
            if (r.Mesh == null || material == null || r.Mesh.TriangleCount == 0 || (camera.CullingMask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // Squared distance sorts the same as distance and spares the root. It is measured to
            // the transform's position, so a large mesh is ordered by its origin, not by its
            // nearest surface.
            m_items.Add(new DrawItem(r, material, r.RenderQueue, r.SortingOrder, Vector3.DistanceSquared(eye, r.Transform.Position)));
        }

        // Queue decides first, then sorting order, and distance only after both. List.Sort is not
        // stable, so items equal in every key may come out in either order.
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

            // Blended things far to near. Opaque ones grouped by shader to spare switches, then near to far, so the
            // depth test turns away what nearer things hide before it is shaded (a software rasteriser feels that most).
            if (a.Queue >= RenderQueue.Transparent)
            {
                return b.Distance.CompareTo(a.Distance);
            }

            var shader = string.CompareOrdinal(a.Material.Shader, b.Material.Shader);
            return shader != 0 ? shader : a.Distance.CompareTo(b.Distance);
        });
    }

    /// <summary>
    /// Returns false, with nothing drawn, when the shader has no program or the mesh no GPU copy;
    /// DrawCamera leaves such items out of its count.
    /// </summary>
    private bool Draw(DrawItem item, Vector3 cameraPos, Vector3 lightDir, Vector4 lightColor, Vector4 ambient, Vector2 screen)
    {
        var program = m_shaders.Program(item.Material.Shader);
        if (program == null)
        {
            return false;
        }

        var gpu = m_meshes.Get(item.Renderer.Mesh!);
        if (gpu == null)
        {
            return false;
        }

        var globals = m_world.Globals;
        AddKeywords(item.Material.KeywordSet);
        AddKeywords(globals.KeywordSet);

        // The program remembers the frame and globals version it last received, so later items
        // sharing it skip this block until one of the two changes.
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
            m_shadow.Upload(program);
            // The remainder keeps the value under 3600, where a float still resolves about a
            // quarter of a millisecond; 3605.5 is sent as 5.5, so shader time jumps back once an
            // hour.
            program.SetFloat("u_time", (float)(m_engine.Time.Time % 3600.0));
        }

        program.UploadMaterial(item.Material, globals, m_keywords);
        ref var material = ref program.RaylibMaterial;
        BindTextures(ref material, item.Material, globals);

        var transparent = item.Queue >= RenderQueue.Transparent;
        // Blended items still test depth but do not write it, so one cannot hide another drawn
        // after it. A material without its own factors gets ordinary alpha blending.
        if (transparent)
        {
            var src = item.Material.FloatTable.TryGetValue("_BlendSrc", out var s) ? (int)s : (int)BlendFactor.SrcAlpha;
            var dst = item.Material.FloatTable.TryGetValue("_BlendDst", out var d) ? (int)d : (int)BlendFactor.OneMinusSrcAlpha;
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

        // Undoes exactly the changes made above, under the same conditions; a state left behind
        // would leak into the next item.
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

    private void AddKeywords(KeywordSet keywords)
    {
        if (keywords.Count == 0)
        {
            return;
        }

        foreach (var k in keywords)
        {
            m_keywords.Add(k);
        }
    }

    /// <summary>
    /// Sets all three map slots on every draw, because the Raylib material belongs to the program
    /// and would otherwise keep the previous item's textures.
    /// </summary>
    private unsafe void BindTextures(ref Raylib_cs.Material material, PMaterial source, ShaderGlobals globals)
    {
        var main = source.MainTexture;
        // Without a usable main texture, Raylib's default white pixel is bound, which leaves a
        // colour multiplied by it unchanged.
        material.Maps[0].Texture = main != null && m_textures.Get(main) is { } t ? t : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // An entry in the material's own table wins over the global one, even when no texture can
        // be had for it. The slot then gets an Id of 0, which DrawMesh does not bind.
        var lutPath = source.TextureTable.TryGetValue("_ColorGrade_LUT", out var own) ? own : globals.GetTexture("_ColorGrade_LUT");
        material.Maps[1].Texture = lutPath != null && m_textures.Get(lutPath) is { } lut ? lut : default;
        material.Maps[2].Texture = m_shadow.Texture;
    }
}
