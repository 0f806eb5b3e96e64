using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Rendering;

/// <summary>
/// A perspective view from its object along +Z. The aspect always follows the engine's screen.
/// Matrices use row vectors (System.Numerics): clip = world × <see cref="ViewMatrix"/> × <see cref="ProjectionMatrix"/>,
/// with clip x to the right, y up and depth from −1 (near) to 1 (far).
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Cameras draw by ascending depth; the highest is the main camera.</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn, one bit per <see cref="SceneObject.Layer"/>.</summary>
    public int CullingMask { get; set; } = ~0;

    public float Aspect => Engine.Screen.Aspect;

    /// <summary>Where the view is taken from: the transform plus any camera-rig shake.</summary>
    public Vector3 ViewPosition => Transform.Position + (SceneObject.GetComponentInParent<CameraRig>()?.Offset ?? Vector3.Zero);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(ViewPosition);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A left-handed perspective: view-space +Z goes into the screen, w = view depth.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Viewport point: x and y from 0 to 1 (origin bottom-left), z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-8f)
        {
            return new Vector3(0.5f, 0.5f, 0f);
        }

        return new Vector3(((clip.X / clip.W) + 1f) / 2f, ((clip.Y / clip.W) + 1f) / 2f, clip.W);
    }

    /// <summary>Screen pixels with the origin at the top-left, like pointer input; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Engine.Screen.Width, (1f - v.Y) * Engine.Screen.Height, v.Z);
    }

    /// <summary>A ray from the camera through a top-left-origin screen pixel: origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2((2f * screen.X / Engine.Screen.Width) - 1f, 1f - (2f * screen.Y / Engine.Screen.Height));
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var local = Vector3.Normalize(new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f));
        var dir = Vector3.Transform(local, Transform.Rotation);
        return (ViewPosition + (dir * NearClip / local.Z), dir);
    }

    protected override void OnEnable() => Engine.Services.Get<RenderWorld>().Add(this);

    protected override void OnDisable() => Engine.Services.Get<RenderWorld>().Remove(this);
}
