/*
 * Drives the settings panel in a headless engine in two ways: built straight from its template
 * with a small container of its own, and opened through the UI manager of a session. The first
 * test clicks the switches, saves the preferences, then opens the same file twice more to check
 * the stored values and the language a new start picks. The second stops game time and checks that
 * the panel still opens and closes. The fixture's constructor makes a temporary folder for the
 * preferences file, and Dispose deletes it.
 */
using Zarvo.Core.Localization;
using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Game.Content;
using Zarvo.App;
using Zarvo.Panels;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Panels;

/// <summary>The settings panel's switches, what they store, and what the next start makes of the stored language.</summary>
[Collection(App.ProcessDefaults.Collection)]
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the fresh GUID gives each one its own folder.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsPanelTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void Clicks_switch_sound_music_and_language_and_the_store_keeps_them_for_the_next_start()
    {
        var capture = new CapturingLogSink();
        var log = new Log(capture);
        var path = Path.Combine(m_folder, "prefs.json");
        // Host and store are disposed at the end of this block, so the stores opened later get
        // their values from the file and not from this object.
        using (var host = new HeadlessHost(log))
        using (var prefs = new FilePreferences(path, log))
        {
            var catalogue = GameComposition.LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "Content"), log);
            var loader = new Platform.Assets.AssetLoader(host.Engine, catalogue, readOnWorker: false);
            var localization = new LocalizationService(LocalizationService.ReadTables(catalogue), log);
            localization.ChooseLanguage();
            var container = new DiContainer(log);
            container.BindInstance(loader);
            container.BindInstance<IPreferences>(prefs);
            container.BindInstance<ILocalization>(localization);
            container.Install(GameAudio.Installer(host.Engine, catalogue, log));
            container.DeclareSignal<Core.UI.Commands.ShowPanelSignal>().OptionalSubscriber();
            container.DeclareSignal<Core.UI.Commands.HidePanelSignal>().OptionalSubscriber();
            container.FinishInstall();
            var audio = container.Resolve<IAudioManager>();
            var root = SettingsPanelTemplate.Template.Instantiate(host.Engine, null, container);
            var panel = root.GetComponent<SettingsPanel>()!;
            panel.ShowPanel(true);
            Assert.Equal("SOUND: ON", panel.SoundLabel!.Text);

            Click(panel.SoundButton);
            // Music is clicked twice and ends on again, while sound is clicked once and ends off,
            // so a switch that only turns off would be caught.
            Click(panel.MusicButton);
            Click(panel.MusicButton);
            Click(panel.LanguageButton);
            Assert.False(audio.IsSoundActive);
            Assert.True(audio.IsMusicActive);
            Assert.Equal("German", localization.CurrentLanguage);
            // Sound was switched off while the panel was still English, so the language click has
            // to rewrite labels whose own value did not change.
            Assert.Equal("TON: AUS", panel.SoundLabel.Text);
            Assert.Equal("MUSIK: AN", panel.MusicLabel!.Text);
            Assert.Equal("SPRACHE: Deutsch", panel.LanguageLabel!.Text);

            // The card's own texts follow the language at once.
            Assert.Contains(root.GetComponentsInChildren<TextLabel>(), l => l.Text == "ZURÜCK");
            Assert.True(prefs.TrySave(out var error), error);
        }

        using (var prefs = new FilePreferences(path, log))
        {
            // The fallback of -1 is neither off (0) nor on (1), so a missing key can't pass for a
            // stored one.
            Assert.Equal(0, prefs.GetInt(AudioManager.SoundActiveKey, -1));
            Assert.Equal(1, prefs.GetInt(AudioManager.MusicActiveKey, -1));
            Assert.Equal("German", SettingsPanel.StoredLanguage(prefs));
        }

        // The next start speaks German without being told; the command line still wins.
        using (var prefs = new FilePreferences(path, log))
        {
            var tables = LocalizationService.ReadTables(GameComposition.LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "Content"), log));
            // The last argument names the other language in both cases, so the expected result can
            // come only from StartLanguage.
            Assert.Equal("German", new LocalizationService(tables, log, GameComposition.StartLanguage(new GameOptions(), prefs), "en").ChooseLanguage());
            Assert.Equal("English", new LocalizationService(tables, log, GameComposition.StartLanguage(new GameOptions { Language = "en" }, prefs), "de").ChooseLanguage());
        }
    }

    [Fact]
    public void The_settings_open_and_close_over_a_paused_game()
    {
        using var s = new GameCore.SessionFixture();
        var ui = s.Root.Resolve<Core.UI.UIManager>();
        // At scale 0 scaled time stands still, so an opening or closing that waited for it would
        // never end.
        s.Host.Engine.Time.TimeScale = 0f;
        ui.ShowPanel(GamePanels.SettingsPanel);
        Assert.True(s.RunUntil(() => ui.IsShow(GamePanels.SettingsPanel), 2), "the settings did not open while the game was paused");
        var panel = ui.TryGetPanel<SettingsPanel>(GamePanels.SettingsPanel)!;
        Click(panel.CloseButton);
        Assert.True(s.RunUntil(() => !ui.IsShow(GamePanels.SettingsPanel), 2), "the settings did not close while the game was paused");
    }

    /// <summary>
    /// A button missing from the template is null here and fails the test with a
    /// NullReferenceException.
    /// </summary>
    private static void Click(Button? button) => button!.OnClick.Invoke();
}
