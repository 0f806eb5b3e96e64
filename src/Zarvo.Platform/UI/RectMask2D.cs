using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>Clips drawing and pointer hits of everything below to this element's rectangle (its screen bounds).</summary>
public sealed class RectMask2D : Component
{
    protected override void Awake() => RectTransform.Of(SceneObject);
}
