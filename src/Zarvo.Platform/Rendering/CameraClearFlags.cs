namespace Zarvo.Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky material, or the clear colour without one.</summary>
    Skybox,
    SolidColor,
    DepthOnly,
    Nothing,
}
