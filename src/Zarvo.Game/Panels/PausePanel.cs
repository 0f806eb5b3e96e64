using System.Numerics;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The desktop's pause: Esc, or the window losing focus or being minimised, dims the game and shows Resume,
/// Settings and Quit; game time stands still while it is up (the panel itself runs on real time). Esc or
/// Resume goes back to the game at the speed it had. Lives in the persistent scene, above every other panel.
/// </summary>
public sealed class PausePanel : Component
{
    public const Key ToggleKey = Key.Escape;
    public const string TitleTerm = "pause_title";

    // Above the game's panels and popups, under the developer overlay.
    public const int SortingOrder = 900;

    private SceneObject? m_panel;
    private SceneObject? m_settingsButton;
    private Action? m_openSettings;
    private float m_scaleBefore = 1f;
    private bool m_paused;

    /// <summary>True while the game is paused by this panel (its card may be hidden while the settings are open).</summary>
    public bool IsShown => m_paused;

    /// <summary>Whether the panel the Settings button opened is still up; the pause card steps aside meanwhile.</summary>
    public Func<bool>? IsSettingsOpen { get; set; }

    public Button? ResumeButton { get; private set; }

    public Button? SettingsButton { get; private set; }

    public Button? QuitButton { get; private set; }

    /// <summary>What the Settings button opens; the button shows only once something is set.</summary>
    public Action? OpenSettings
    {
        get => m_openSettings;
        set
        {
            m_openSettings = value;
            m_settingsButton?.SetActive(value != null);
        }
    }

    public static PausePanel Install(Engine engine)
    {
        var root = engine.Scenes.Persistent.CreateObject("PausePanel");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PanelStyle.ReferenceResolution;
        scaler.ScreenMatchMode = CanvasScreenMatchMode.Shrink;

        // The backdrop catches the pointer so nothing under the pause panel hears a click.
        var panel = PanelWidgets.Fill(root, "Panel");
        PanelWidgets.Paint(panel, PanelStyle.Backdrop, catchesPointer: true);
        var card = PanelWidgets.Card(panel.SceneObject, "Paused", new Vector2(360, 340), TitleTerm);
        var centre = new Vector2(0.5f, 0.5f);
        var size = new Vector2(260, PanelStyle.ButtonHeight);
        var resume = PanelWidgets.Button(card.SceneObject, "Resume", "Resume", PanelStyle.Confirm, centre, size, new Vector2(0, 60), "pause_resume");
        var settings = PanelWidgets.Button(card.SceneObject, "Settings", "Settings", PanelStyle.CardEdge, centre, size, new Vector2(0, -20), "pause_settings");
        var quit = PanelWidgets.Button(card.SceneObject, "Quit", "Quit", PanelStyle.Decline, centre, size, new Vector2(0, -100), "pause_quit");

        var pause = root.AddComponent<PausePanel>();
        pause.m_panel = panel.SceneObject;
        pause.m_settingsButton = settings.Button.SceneObject;
        pause.ResumeButton = resume.Button;
        pause.SettingsButton = settings.Button;
        pause.QuitButton = quit.Button;
        resume.Button.OnClick.AddListener(pause.Hide);
        settings.Button.OnClick.AddListener(() => pause.m_openSettings?.Invoke());
        quit.Button.OnClick.AddListener(engine.Application.RequestQuit);
        settings.Button.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);

        // Built outside any template: its texts get the current language here.
        Game.EngineExtensions.ObjectInjector(engine)?.InjectTree(root);

        engine.Application.Pause += paused =>
        {
            if (paused)
            {
                pause.Show();
            }
        };
        engine.Application.Focus += focused =>
        {
            if (!focused)
            {
                pause.Show();
            }
        };
        return pause;
    }

    public void Show()
    {
        if (m_panel == null || IsShown)
        {
            return;
        }

        m_scaleBefore = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0f;
        m_paused = true;
        m_panel.SetActive(true);
        Engine.Log.Info("Paused.");
    }

    public void Hide()
    {
        if (m_panel == null || !IsShown)
        {
            return;
        }

        m_paused = false;
        m_panel.SetActive(false);

        // Someone else may have changed the speed while paused (a slow-motion end, say); theirs wins.
        if (Engine.Time.TimeScale == 0f)
        {
            Engine.Time.TimeScale = m_scaleBefore;
        }

        Engine.Log.Info("Resumed.");
    }

    protected override void Update()
    {
        var settingsOpen = m_paused && (IsSettingsOpen?.Invoke() ?? false);
        if (m_panel != null && m_paused && m_panel.ActiveSelf == settingsOpen)
        {
            m_panel.SetActive(!settingsOpen);
        }

        // Esc over the settings belongs to them.
        if (Engine.Input.IsKeyPressedThisFrame(ToggleKey) && !settingsOpen)
        {
            if (IsShown)
            {
                Hide();
            }
            else
            {
                Show();
            }
        }
    }
}
