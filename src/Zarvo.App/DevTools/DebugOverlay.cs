using System.Globalization;
using System.Numerics;
using System.Text;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.App.DevTools;

/// <summary>
/// Developer overlay, toggled with F1: frame rate, worst frame, game clock, physics bodies, draw calls, scenes and the
/// latest warnings. Lives in the persistent scene so it survives scene loads.
/// </summary>
internal sealed class DebugOverlay : Component
{
    internal const Key ToggleKey = Key.F1;

    // Refreshing a few times a second keeps the numbers readable and the string work off most frames.
    private const double RefreshSeconds = 0.25;

    private readonly StringBuilder m_text = new();
    private TextLabel? m_label;
    private SceneObject? m_panel;
    private RecentLogSink? m_recent;
    private PhysicsWorld? m_physics;
    private RenderWorld? m_render;
    private double m_windowStart = -1;
    private int m_windowFrames;
    private float m_worstMs;

    public bool IsShown => m_panel != null && m_panel.ActiveSelf;

    /// <summary>The text the panel shows now (empty until the first refresh).</summary>
    public string Text => m_label?.Text ?? string.Empty;

    /// <summary>Builds the overlay in the persistent scene, counting the given worlds' bodies and draws.</summary>
    public static DebugOverlay Create(Engine engine, RecentLogSink recent, PhysicsWorld? physics, RenderWorld? render, bool shown = false)
    {
        var root = engine.Scenes.Persistent.CreateObject("DebugOverlay");
        root.AddComponent<Canvas>().SortingOrder = 1000;

        var panel = RectTransform.CreateChild(root, "Panel");
        // Top left, under where games put their HUD bars, clear of the fighters.
        panel.AnchorMin = new Vector2(0f, 1f);
        panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 1f);
        panel.AnchoredPosition = new Vector2(8, -112);
        panel.SizeDelta = new Vector2(Math.Min(524, engine.Screen.Width - 16), 150);
        var back = panel.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#000000B0");
        back.RaycastTarget = false;

        var textRect = RectTransform.CreateChild(panel.SceneObject, "Text");
        textRect.Stretch();
        textRect.SizeDelta = new Vector2(-16, -12);
        var label = textRect.SceneObject.AddComponent<TextLabel>();
        label.FontSize = 15f;
        label.Alignment = TextAnchor.UpperLeft;
        label.Color = Color.FromHex("#B8F5B0");
        label.RaycastTarget = false;

        var overlay = root.AddComponent<DebugOverlay>();
        overlay.m_label = label;
        overlay.m_panel = panel.SceneObject;
        overlay.m_recent = recent;
        overlay.m_physics = physics;
        overlay.m_render = render;
        panel.SceneObject.SetActive(shown);
        return overlay;
    }

    protected override void Update()
    {
        if (Engine.Input.IsKeyPressedThisFrame(ToggleKey) && m_panel != null)
        {
            m_panel.SetActive(!m_panel.ActiveSelf);
        }

        var now = Engine.Time.RealTime;
        if (m_windowStart < 0)
        {
            m_windowStart = now;
        }

        m_windowFrames++;
        m_worstMs = Math.Max(m_worstMs, Engine.Time.UnscaledDeltaTime * 1000f);
        var elapsed = now - m_windowStart;
        if (elapsed < RefreshSeconds)
        {
            return;
        }

        if (IsShown)
        {
            Refresh(m_windowFrames / elapsed);
        }

        m_windowStart = now;
        m_windowFrames = 0;
        m_worstMs = 0;
    }

    private void Refresh(double fps)
    {
        var time = Engine.Time;
        var c = CultureInfo.InvariantCulture;
        m_text.Clear();
        m_text.Append(c, $"{fps:0} fps   worst {m_worstMs:0.0} ms   frame {time.FrameCount}\n");
        m_text.Append(c, $"game {time.Time:0.0} s   real {time.RealTime:0.0} s   scale {time.TimeScale:0.##}\n");
        var bodies = m_physics is { } world ? world.BodyCount.ToString(c) : "-";
        m_text.Append(c, $"bodies {bodies}   routines {Engine.Routines.RunningCount}   step {time.FixedDeltaTime * 1000f:0} ms\n");
        if (m_render is { } render)
        {
            var stats = render.Stats;
            m_text.Append(c, $"draws {stats.DrawCalls} (meshes {stats.MeshDraws}, passes {stats.ScreenPasses}, particles {stats.ParticleBatches}, text {stats.TextDraws})\n");
        }

        m_text.Append("scenes ").AppendJoin(", ", Engine.Scenes.LoadedScenes.Select(s => s.Name)).Append('\n');
        foreach (var line in m_recent?.Snapshot() ?? Array.Empty<string>())
        {
            m_text.Append(line).Append('\n');
        }

        m_label!.Text = m_text.ToString().TrimEnd();
    }
}
