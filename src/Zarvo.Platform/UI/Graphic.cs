using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>Something drawn on a canvas: it has a colour and, when <see cref="RaycastTarget"/> is set, catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Adds this graphic's draw commands; the context carries the groups' alpha and the clip.</summary>
    public abstract void Populate(UiDrawContext context, List<UiDrawCommand> into);

    protected override void Awake() => RectTransform.Of(SceneObject);

    protected Color Faded(UiDrawContext context) => Color.WithAlpha(Color.A * context.Alpha);
}
