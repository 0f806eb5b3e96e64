using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>What a layout group should make of this element: leave it out, or use a preferred size.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    /// <summary>Negative: no preference (the text's or current size is used).</summary>
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;
}
