using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>Keeps a graphic's alpha equal to another's, so a caption fades in and out with its background.</summary>
internal sealed class FadeWith : Component
{
    public Graphic? Source { get; set; }

    public Graphic? Target { get; set; }

    protected override void LateUpdate()
    {
        if (Source != null && Target != null)
        {
            Target.Color = Target.Color.WithAlpha(Source.Color.A);
        }
    }
}
