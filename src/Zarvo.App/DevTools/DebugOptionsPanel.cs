#if DEVELOPMENT
using System.Numerics;
using Zarvo.Core.UI.Debug;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.App.DevTools;

/// <summary>
/// The developer options under the statistics overlay, toggled with it by F1: a header per category, then a row per
/// option with its name and its value or buttons (on/off, − and +, run). Only development builds have it.
/// </summary>
internal sealed class DebugOptionsPanel : Component
{
    private const float RowHeight = 30f;
    private const float Width = 524f;
    private const double RefreshSeconds = 0.25;

    private readonly List<(DebugOption Option, TextLabel Value)> m_rows = new();
    private DebugOptions? m_options;
    private SceneObject? m_panel;
    private RectTransform? m_list;
    private bool m_dirty = true;
    private double m_lastRefresh = -1;

    public bool IsShown => m_panel != null && m_panel.ActiveSelf;

    public int RowCount => m_rows.Count;

    /// <summary>Builds the panel in the persistent scene; it follows the options' list as it changes.</summary>
    public static DebugOptionsPanel Create(Engine engine, DebugOptions options, bool shown = false)
    {
        var root = engine.Scenes.Persistent.CreateObject("DebugOptions");
        root.AddComponent<Canvas>().SortingOrder = 1001;
        var panel = RectTransform.CreateChild(root, "Panel");
        panel.AnchorMin = new Vector2(0f, 1f);
        panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 1f);

        // Just below the statistics overlay (which ends 262 px from the top).
        panel.AnchoredPosition = new Vector2(8, -270);
        panel.SizeDelta = new Vector2(Math.Min(Width, engine.Screen.Width - 16), RowHeight);
        var back = panel.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#000000B0");

        var list = RectTransform.CreateChild(panel.SceneObject, "List").Stretch();
        var component = root.AddComponent<DebugOptionsPanel>();
        component.m_options = options;
        component.m_panel = panel.SceneObject;
        component.m_list = list;
        options.ListChanged += component.MarkDirty;
        options.OptionChanged += component.OnOptionChanged;
        panel.SceneObject.SetActive(shown);
        return component;
    }

    protected override void Update()
    {
        if (Engine.Input.IsKeyPressedThisFrame(DebugOverlay.ToggleKey) && m_panel != null)
        {
            m_panel.SetActive(!m_panel.ActiveSelf);
        }

        if (!IsShown || m_options == null)
        {
            return;
        }

        if (m_dirty)
        {
            Rebuild();
        }

        var now = Engine.Time.RealTime;
        if (m_lastRefresh < 0 || now - m_lastRefresh >= RefreshSeconds)
        {
            m_lastRefresh = now;
            m_options.RefreshAll();
        }
    }

    protected override void OnDestroy()
    {
        if (m_options != null)
        {
            m_options.ListChanged -= MarkDirty;
            m_options.OptionChanged -= OnOptionChanged;
        }
    }

    private void MarkDirty() => m_dirty = true;

    private void OnOptionChanged(DebugOption option)
    {
        foreach (var (o, value) in m_rows)
        {
            if (o == option)
            {
                value.Text = o.Display;
            }
        }
    }

    private void Rebuild()
    {
        m_dirty = false;
        m_rows.Clear();
        var list = m_list!;
        for (var i = list.SceneObject.Transform.ChildCount - 1; i >= 0; i--)
        {
            Engine.DestroyImmediate(list.SceneObject.Transform.GetChild(i).SceneObject);
        }

        var y = 0f;
        foreach (var category in m_options!.Categories)
        {
            var header = Row(list.SceneObject, "Category " + category, ref y);
            Text(header, category.ToUpperInvariant(), new Vector2(0f, 1f), Color.FromHex("#F2D27A"));
            foreach (var option in m_options.InCategory(category))
            {
                var row = Row(list.SceneObject, option.Name, ref y);
                Text(row, "  " + option.Name, new Vector2(0f, 0.62f), Color.FromHex("#E8E8E8"));
                var value = Text(row, option.Display, new Vector2(0.62f, 0.8f), Color.FromHex("#B8F5B0"));
                m_rows.Add((option, value));
                switch (option)
                {
                    case DebugBoolOption b:
                        Button(row, "on/off", 0.8f, 1f, b.Toggle);
                        break;
                    case DebugIntOption n:
                        Button(row, "−", 0.8f, 0.9f, n.Decrease);
                        Button(row, "+", 0.9f, 1f, n.Increase);
                        break;
                    case DebugActionOption a:
                        Button(row, "run", 0.8f, 1f, a.Invoke);
                        break;
                }
            }
        }

        var panel = m_panel!.GetComponent<RectTransform>()!;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, Math.Max(RowHeight, y + 8));
    }

    private static SceneObject Row(SceneObject list, string name, ref float y)
    {
        var row = RectTransform.CreateChild(list, name);
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.AnchoredPosition = new Vector2(0, -4 - y);
        row.SizeDelta = new Vector2(-16, RowHeight - 2);
        y += RowHeight;
        return row.SceneObject;
    }

    private static TextLabel Text(SceneObject row, string text, Vector2 span, Color color)
    {
        var rect = RectTransform.CreateChild(row, "Text");
        rect.AnchorMin = new Vector2(span.X, 0f);
        rect.AnchorMax = new Vector2(span.Y, 1f);
        rect.SizeDelta = Vector2.Zero;
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 15f;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    private static void Button(SceneObject row, string text, float from, float to, Action onClick)
    {
        var rect = RectTransform.CreateChild(row, "Button " + text);
        rect.AnchorMin = new Vector2(from, 0.1f);
        rect.AnchorMax = new Vector2(to, 0.9f);
        rect.SizeDelta = new Vector2(-4, 0);
        var face = rect.SceneObject.AddComponent<Image>();
        face.Color = Color.FromHex("#3E7CE0");
        var label = Text(rect.SceneObject, text, new Vector2(0f, 1f), Color.White);
        label.Alignment = TextAnchor.MiddleCenter;
        var button = rect.SceneObject.AddComponent<Button>();
        button.HoverTint = new Color(1.15f, 1.15f, 1.15f);
        button.OnClick.AddListener(onClick);
    }
}
#endif
