using System.Numerics;
using Raylib_cs;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;

namespace Zarvo.Desktop.Rendering;

/// <summary>
/// The main light's shadow map: before a camera draws, its opaque lit meshes are drawn once more from the light
/// into a square target covering the shadow distance in front of the camera, depth packed into the colour.
/// Lit shaders then compare against it (3 x 3 taps). The target, its shader and material are made once.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    internal const int ShadowMapSize = 512;

    private readonly RenderWorld m_world;
    private readonly MeshCache m_meshes;
    private readonly ILog m_log;
    private RenderTexture2D m_shadowTarget;
    private Shader m_shadowShader;
    private Raylib_cs.Material m_shadowMaterial;
    private bool m_shadowReady;
    private bool m_shadowFailed;
    private bool m_shadowOn;
    private Matrix4x4 m_lightViewProjection = Matrix4x4.Identity;

    public ShadowPass(RenderWorld world, MeshCache meshes, ILog log)
    {
        m_world = world;
        m_meshes = meshes;
        m_log = log;
    }

    /// <summary>The map drawn for the current camera, or none when this camera draws without shadows.</summary>
    public Texture2D Texture => m_shadowOn ? m_shadowTarget.Texture : default;

    /// <summary>The light's view-projection (row-vector convention), fitted to a sphere of the shadow distance's half in front of the camera.</summary>
    internal static Matrix4x4 LightViewProjection(Vector3 cameraPos, Vector3 cameraForward, Quaternion lightRotation, float shadowDistance)
    {
        var radius = shadowDistance * 0.5f;
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var center = new Vector3(cameraPos.X, 0f, cameraPos.Z) + (flat * radius);
        var forward = Vector3.Transform(Vector3.UnitZ, lightRotation);
        var eye = center - (forward * radius * 2f);
        var world = Matrix4x4.CreateFromQuaternion(lightRotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var view);
        var near = 0.1f;
        var far = radius * 4f;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        return view * projection;
    }

    /// <summary>Draws the opaque lit items among <paramref name="items"/> (sorted for the camera) into the map.</summary>
    public void Draw(Platform.Rendering.Camera camera, List<DesktopRenderer.DrawItem> items)
    {
        m_shadowOn = false;
        var light = m_world.MainLight;
        var distance = m_world.ShadowDistance;
        if (light == null || distance <= 0f || !Prepare())
        {
            return;
        }

        m_lightViewProjection = LightViewProjection(camera.ViewPosition, camera.Transform.Forward, light.Transform.Rotation, distance);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(m_shadowTarget);
        Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m_lightViewProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var casters = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Queue >= RenderQueue.Transparent || !CastsShadow(item.Material.Shader))
            {
                continue;
            }

            var gpu = m_meshes.Get(item.Renderer.Mesh!);
            if (gpu == null)
            {
                continue;
            }

            Raylib.DrawMesh(gpu.Mesh, m_shadowMaterial, Matrix4x4.Transpose(item.Renderer.Transform.LocalToWorldMatrix));
            casters++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
        m_world.Stats.ShadowCasters += casters;
        m_shadowOn = true;
    }

    private static bool CastsShadow(string shader) => shader == ShaderNames.Lit || shader == ShaderNames.ColorMix;

    /// <summary>Makes the target, its shader and material once; false (told once) when they cannot be made.</summary>
    public bool Prepare()
    {
        if (m_shadowReady || m_shadowFailed)
        {
            return m_shadowReady;
        }

        m_shadowShader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.ShadowDepthFragment);
        m_shadowTarget = Raylib.LoadRenderTexture(ShadowMapSize, ShadowMapSize);
        if (m_shadowShader.Id == 0 || m_shadowTarget.Id == 0)
        {
            m_shadowFailed = true;
            m_log.Warning("The shadow map could not be made; drawing without shadows.");
            return false;
        }

        Raylib.SetTextureFilter(m_shadowTarget.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(m_shadowTarget.Texture, TextureWrap.Clamp);
        m_shadowMaterial = Raylib.LoadMaterialDefault();
        m_shadowMaterial.Shader = m_shadowShader;
        m_shadowReady = true;
        return true;
    }

    public void Upload(ShaderProgram program)
    {
        program.SetMatrix("u_lightVP", Matrix4x4.Transpose(m_lightViewProjection));
        program.SetFloat("u_shadowOn", m_shadowOn ? 1f : 0f);
        program.SetFloat("u_shadowTexel", 1f / ShadowMapSize);
        program.SetFloat("u_shadowStrength", 0.72f);
    }

    public void Dispose()
    {
        if (m_shadowReady)
        {
            Raylib.UnloadRenderTexture(m_shadowTarget);
            Raylib.UnloadShader(m_shadowShader);
            m_shadowReady = false;
        }
    }
}
