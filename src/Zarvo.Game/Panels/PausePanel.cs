using System.Numerics;
using Zarvo.GameCore;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The desktop's pause: Esc, or the window losing focus or being minimised, dims the game and shows Resume,
/// Settings, Menu and Quit, and the keys that play; game time stands still while it is up (the panel itself runs on real time). Esc or
/// Resume goes back to the game at the speed it had. Lives in the persistent scene, above every other panel.
/// </summary>
public sealed class PausePanel : Component
{
    public const Key ToggleKey = Key.Escape;
    public const string TitleTerm = "pause_title";

    // Above the game's panels and popups, under the developer overlay.
    public const int SortingOrder = 900;

    private SceneObject? m_panel;
    public const string MenuText = "Menu";
    public const string MenuTerm = "pause_menu";

    private IPauseSettings? m_settings;
    private ILevelExit? m_exit;
    private float m_scaleBefore = 1f;
    private bool m_paused;

    /// <summary>True while the game is paused by this panel (its card may be hidden while the settings are open).</summary>
    public bool IsShown => m_paused;

    public Button? ResumeButton { get; private set; }

    public Button? SettingsButton { get; private set; }

    public Button? QuitButton { get; private set; }

    public Button? MenuButton { get; private set; }

    /// <summary>
    /// Builds the panel in the persistent scene; without <paramref name="settings"/> it has no Settings button, and
    /// without <paramref name="exit"/> (no game flow, e.g. a developer scene) no Menu button.
    /// </summary>
    public static PausePanel Create(Engine engine, IPauseSettings? settings, ILevelExit? exit = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.Scenes.Persistent.CreateObject("PausePanel");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PanelStyle.ReferenceResolution;
        scaler.ScreenMatchMode = CanvasScreenMatchMode.Shrink;

        // The backdrop catches the pointer so nothing under the pause panel hears a click.
        var panel = PanelWidgets.Fill(root, "Panel");
        PanelWidgets.Paint(panel, PanelStyle.Backdrop, catchesPointer: true);
        var card = PanelWidgets.Card(panel.SceneObject, "Paused", new Vector2(400, 560), TitleTerm);
        var centre = new Vector2(0.5f, 0.5f);
        var size = new Vector2(260, PanelStyle.ButtonHeight);
        var resume = PanelWidgets.Button(card.SceneObject, "Resume", "Resume", PanelStyle.Confirm, centre, size, new Vector2(0, 150), "pause_resume", PanelIcons.Play);
        var settingsButton = PanelWidgets.Button(card.SceneObject, "Settings", "Settings", PanelStyle.CardEdge, centre, size, new Vector2(0, 70), "pause_settings", PanelIcons.Gear);
        var menu = PanelWidgets.Button(card.SceneObject, "Menu", MenuText, PanelStyle.CardEdge, centre, size, new Vector2(0, -10), MenuTerm);
        var quit = PanelWidgets.Button(card.SceneObject, "Quit", "Quit", PanelStyle.Decline, centre, size, new Vector2(0, -90), "pause_quit", PanelIcons.Close);
        var keys = PanelWidgets.At(card.SceneObject, "Keys", centre, new Vector2(380, 120), new Vector2(0, -200));
        var keysLabel = PanelWidgets.Label(keys.SceneObject, "Text", Game.KeyboardControls.Text, 20f, PanelStyle.Ink);
        keysLabel.RaycastTarget = false;
        Game.Content.LocalizedText.Attach(keysLabel, Game.KeyboardControls.Term);

        var pause = root.AddComponent<PausePanel>();
        pause.m_panel = panel.SceneObject;
        pause.m_settings = settings;
        pause.m_exit = exit;
        pause.ResumeButton = resume.Button;
        pause.SettingsButton = settingsButton.Button;
        pause.QuitButton = quit.Button;
        pause.MenuButton = menu.Button;
        resume.Button.OnClick.AddListener(pause.Hide);
        settingsButton.Button.OnClick.AddListener(() => pause.m_settings?.Open());
        quit.Button.OnClick.AddListener(engine.Application.RequestQuit);
        menu.Button.OnClick.AddListener(() =>
        {
            // Back to the game's speed first: the menu and the level behind it run on game time.
            pause.Hide();
            pause.m_exit?.OnReturnToMenu();
        });
        settingsButton.Button.SceneObject.SetActive(settings != null);
        menu.Button.SceneObject.SetActive(exit != null);
        panel.SceneObject.SetActive(false);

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
        var settingsOpen = m_paused && (m_settings?.IsOpen ?? false);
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
