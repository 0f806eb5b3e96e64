using System.Numerics;
using Zarvo.Core.Utils;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Utils;

/// <summary>
/// Fits a full-screen element to the screen's safe area (notches, rounded corners) on the sides that follow it,
/// when created and whenever the resolution or orientation changes. A screen without size leaves the element as it is.
/// </summary>
public sealed class UIScreenSafeArea : Component
{
    public CanvasScaler? CanvasScaler { get; set; }

    public RectTransform? Target { get; set; }

    public bool LeftSide { get; set; } = true;

    public bool RightSide { get; set; } = true;

    public bool UpSide { get; set; } = true;

    public bool BottomSide { get; set; } = true;

    /// <summary>Applies the current safe area now.</summary>
    public void Fit()
    {
        var scaler = CanvasScaler;
        var target = Target;
        if (scaler == null || target == null)
        {
            return;
        }

        var screen = Engine.Screen;
        float w = screen.Width;
        float h = screen.Height;
        var (x, y, width, height) = screen.SafeArea;
        if (w <= 0 || h <= 0 || !float.IsFinite(x + y + width + height))
        {
            return;
        }

        var reference = scaler.ReferenceResolution;
        target.OffsetMin = new Vector2(
            LeftSide ? x / w * reference.X : 0f,
            BottomSide ? y / h * reference.Y : 0f);
        target.OffsetMax = new Vector2(
            RightSide ? -(w - width - x) / w * reference.X : 0f,
            UpSide ? -(h - height - y) / h * reference.Y : 0f);
    }

    protected override void Awake()
    {
        CanvasScaler ??= SceneObject.GetComponentInParent<CanvasScaler>();
        Target ??= GetComponent<RectTransform>();
        Fit();
    }

    protected override void OnEnable()
    {
        DeviceChange.OnResolutionChange += OnResolutionChange;
        DeviceChange.OnOrientationChange += OnOrientationChange;
    }

    protected override void OnDisable()
    {
        DeviceChange.OnResolutionChange -= OnResolutionChange;
        DeviceChange.OnOrientationChange -= OnOrientationChange;
    }

    private void OnResolutionChange(Vector2 resolution) => Fit();

    private void OnOrientationChange(DeviceOrientation orientation) => Fit();
}
