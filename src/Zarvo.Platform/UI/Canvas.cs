using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. Root canvases (and nested ones with <see cref="OverrideSorting"/>)
/// draw in ascending <see cref="SortingOrder"/>, equal orders in the order they were enabled; within a canvas,
/// elements draw in hierarchy order, later siblings on top. Input goes to the topmost element.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set sorts on its own order instead of drawing inside its parent canvas.</summary>
    public bool OverrideSorting { get; set; }

    public Canvas? ParentCanvas => SceneObjectOrNull?.Parent?.GetComponentInParent<Canvas>();

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas => ParentCanvas?.RootCanvas ?? this;

    /// <summary>True when this canvas draws as its own batch (a root, or nested with override sorting).</summary>
    public bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    public int EffectiveSortingOrder => IsSortingRoot ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>Pixels per canvas unit, set by a scaler on the root canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            var screen = Engine.Screen;
            return scaler?.ComputeScaleFactor(screen.Width, screen.Height) ?? 1f;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void Awake() => RectTransform.Of(SceneObject);

    protected override void OnEnable() => Engine.Services.Get<UiSystem>().Register(this);

    protected override void OnDisable() => Engine.Services.Get<UiSystem>().Unregister(this);
}
