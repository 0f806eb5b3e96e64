using System.Numerics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.UI;

namespace Zarvo.Platform.Tests.UI;

/// <summary>A headless 540 x 960 screen with helpers to build canvases and elements and to tap them.</summary>
internal sealed class UiRig : IDisposable
{
    public UiRig()
    {
        T = new TestHost();
        Ui = T.Engine.Services.Get<UiSystem>();
    }

    public TestHost T { get; }

    public Engine Engine => T.Engine;

    public UiSystem Ui { get; }

    /// <summary>A root canvas at one pixel per unit.</summary>
    public Canvas Canvas(string name, int order = 0)
    {
        var o = Engine.CreateObject(name);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>An element with bottom-left anchors and pivot: <paramref name="rect"/> is its place in the parent.</summary>
    public static RectTransform Element(SceneObject parent, string name, UiRect rect)
    {
        var rt = RectTransform.CreateChild(parent, name);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rect.Min;
        rt.SizeDelta = rect.Size;
        return rt;
    }

    public static Button Button(SceneObject parent, string name, UiRect rect, List<string>? clicks = null)
    {
        var rt = Element(parent, name, rect);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        if (clicks != null)
        {
            button.OnClick.AddListener(() => clicks.Add(name));
        }

        return button;
    }

    /// <summary>Press and release at a bottom-left-origin screen point, on the next two frames.</summary>
    public void Tap(Vector2 bottomLeft) => Drag(bottomLeft, bottomLeft);

    public void Drag(Vector2 fromBottomLeft, Vector2 toBottomLeft)
    {
        var f = T.Host.Input.CurrentFrame + 1;
        T.Host.Input.PressAt(f, TopLeft(fromBottomLeft)).MoveAt(f + 1, TopLeft(toBottomLeft)).ReleaseAt(f + 2);
        T.Frames(3);
    }

    public Vector2 TopLeft(Vector2 bottomLeft) => new(bottomLeft.X, Engine.Screen.Height - bottomLeft.Y);

    public void Dispose() => T.Dispose();
}
