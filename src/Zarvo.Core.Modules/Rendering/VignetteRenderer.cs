using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Rendering;

/// <summary>
/// A screen-edge frame drawn in front of its camera: a child "Vignette" with the frame mesh and a material of its
/// own, drawn after the scene (queue 4000). The shader pulls the frame's inner edge in by "_Width".
/// </summary>
public sealed class VignetteRenderer : Component
{
    public const string ObjectName = "Vignette";
    public const int FrameQueue = 4000;

    /// <summary>"_MainTex": sampled along its width, outer edge on the left, inner edge on the right.</summary>
    public string? Texture { get; set; }

    public string Shader { get; set; } = ShaderNames.VignetteFrame;

    public Color Tint { get; set; } = new(0f, 0f, 0f, 0.6f);

    public int BlendSrc { get; set; } = (int)BlendFactor.SrcAlpha;

    public int BlendDst { get; set; } = (int)BlendFactor.OneMinusSrcAlpha;

    public float Transparency { get; private set; } = 1f;

    public float Width { get; private set; }

    public Material? Material { get; private set; }

    public Camera? Camera { get; private set; }

    public SceneObject? Root { get; private set; }

    /// <summary>Sets the start values before the component wakes (authored values).</summary>
    public void Configure(float width, float transparency)
    {
        Width = width;
        Transparency = transparency;
    }

    public void SetWidth(float value)
    {
        Width = value;
        Material?.SetFloat("_Width", value);
    }

    /// <summary>0 hides the frame object; anything else shows it.</summary>
    public void SetTransparency(float value)
    {
        Transparency = value;
        if (Root != null)
        {
            Root.SetActive(value != 0f);
        }

        Material?.SetFloat("_Transparency", value);
    }

    /// <summary>The eight-vertex frame: an outer and an inner corner at each corner of the square from -1 to 1.</summary>
    public static Mesh CreateFrameMesh()
    {
        var mesh = new Mesh("VignetteFrame");
        var corners = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) };
        var vertices = new Vector3[8];
        var normals = new Vector3[8];
        var uvs = new Vector4[8];
        for (var i = 0; i < 8; i++)
        {
            vertices[i] = corners[i / 2];
            normals[i] = Vector3.UnitZ;
            uvs[i] = i % 2 == 0 ? Vector4.Zero : Vector4.One;
        }

        int[] triangles = { 0, 1, 2, 1, 3, 2, 2, 3, 5, 2, 5, 4, 4, 5, 7, 4, 7, 6, 6, 7, 1, 6, 1, 0 };
        mesh.SetGeometry(vertices, triangles, normals);
        mesh.SetUvs(0, uvs);
        return mesh;
    }

    protected override void Awake()
    {
        Camera = GetComponent<Camera>();
        if (Camera == null)
        {
            Engine.Log.Warning($"{nameof(VignetteRenderer)} on '{SceneObject.Name}' has no camera; no frame is drawn.");
            return;
        }

        Root = Engine.CreateObject(ObjectName, SceneObject);
        Root.Transform.LocalPosition = new Vector3(0f, 0f, Camera.NearClip + 0.1f);
        Root.Layer = SceneObject.Layer;
        var aspect = Camera.Aspect;
        Material = new Material(Shader, ObjectName) { RenderQueue = FrameQueue };
        Material.SetTexture(Platform.Rendering.Material.MainTextureProperty, Texture);
        Material.SetFloat("_Ratio", aspect);
        Material.SetFloat("_Vertical", aspect <= 1f ? 1f : 0f);
        Material.SetColor("_Tint", Tint);
        Material.SetFloat("_Width", Width);
        Material.SetFloat("_BlendSrc", BlendSrc);
        Material.SetFloat("_BlendDst", BlendDst);
        var renderer = Root.AddComponent<MeshRenderer>();
        renderer.Mesh = CreateFrameMesh();
        renderer.SharedMaterial = Material;
        SetTransparency(Transparency);
    }
}
