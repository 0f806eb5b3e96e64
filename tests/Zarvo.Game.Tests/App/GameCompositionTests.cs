/*
 * Checks what composing the game puts in place on a headless host: R3's defaults, the root
 * container's services, the storage's allowed types and tags, and saving and pausing when focus is
 * lost. Each test opens a HeadlessProgramHost on a preferences file in a temporary folder, calls
 * GameComposition.Compose and asserts inside the composed scope, mostly through the DiContainer
 * the engine holds as its IObjectInjector. Disposal runs backwards, first the composition, then
 * the host, then the preferences, so the store is still open while the other two close.
 */
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using R3;
using Zarvo.Analytics;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.App;
using Zarvo.Core.UI;
using Zarvo.Panels;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Tests.Support;
using Zarvo.Storage;

namespace Zarvo.Game.Tests.App;

[Collection(ProcessDefaults.Collection)]
public sealed class GameCompositionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder and no preferences
    /// carry over.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-compose-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing in this class creates the folder, so a test that fails early may leave none, and
        // Directory.Delete throws on a missing folder.
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void A_headless_composition_makes_the_engines_clocks_R3s_defaults_and_puts_the_old_ones_back()
    {
        // Taken before Compose replaces it; the check after the scope needs the very provider that
        // was in place.
        var before = ObservableSystem.DefaultFrameProvider;
        var capture = new CapturingLogSink();
        var programHost = new HeadlessProgramHost();
        var options = new GameOptions { Headless = true, Frames = 3, PreferencesPath = Path.Combine(m_folder, "prefs.json") };
        var log = new Log(capture);
        using var prefs = new FilePreferences(options.PreferencesPath!, log);
        using var host = programHost.Open(options, log);
        // The composition lives only for this block. Its disposal puts the earlier provider back,
        // so that check has to come after the closing brace.
        using (GameComposition.Compose(host, programHost, options, prefs))
        {
            var reactive = host.Engine.Services.Get<EngineReactive>();
            Assert.Same(reactive.Update, ObservableSystem.DefaultFrameProvider);
            Assert.Same(reactive.GameTime, ObservableSystem.DefaultTimeProvider);
            // Three frames run while the engine's clocks are installed, so the log checks below
            // cover running as well as composing.
            programHost.Run(host, options, prefs, host.Engine.Log);
        }

        Assert.Same(before, ObservableSystem.DefaultFrameProvider);
        Assert.Empty(capture.Messages(LogLevel.Error));

        // The shipped settings point at the local services emulator, which is not running here.
        Assert.DoesNotContain(capture.Messages(LogLevel.Warning), m => !m.StartsWith("Remote configuration fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_root_container_hands_out_the_engines_own_systems_and_injects_templates()
    {
        var programHost = new HeadlessProgramHost();
        var options = new GameOptions { Headless = true, Frames = 1, PreferencesPath = Path.Combine(m_folder, "prefs.json") };
        var log = new Log(new CapturingLogSink());

        // As the program does: the store outlives the host, whose closing saves what changed.
        using var prefs = new FilePreferences(options.PreferencesPath!, log);
        using var host = programHost.Open(options, log);
        using (GameComposition.Compose(host, programHost, options, prefs))
        {
            var injector = host.Engine.Services.Get<IObjectInjector>();
            // IsType accepts this exact type only and returns the object cast, so the line both
            // proves which injector the engine holds and gives the container to resolve from.
            var container = Assert.IsType<DiContainer>(injector);
            // Compares instances, not types: a second PhysicsWorld made by the container would
            // leave injected objects working on a world other than the engine's.
            Assert.Same(host.Engine.Services.Get<PhysicsWorld>(), container.Resolve<PhysicsWorld>());
            Assert.Same(GameComposition.UtcClock, container.Resolve<TimeProvider>());
            Assert.Equal(options.SceneName, host.Engine.Scenes.ActiveScene.Name);
        }
    }

    [Fact]
    public void The_root_container_hands_out_the_one_analytics_hub_and_the_users_stored_tags()
    {
        var programHost = new HeadlessProgramHost();
        var options = new GameOptions { Headless = true, Frames = 1, PreferencesPath = Path.Combine(m_folder, "prefs.json") };
        var log = new Log(new CapturingLogSink());
        using var prefs = new FilePreferences(options.PreferencesPath!, log);
        using var host = programHost.Open(options, log);
        using (GameComposition.Compose(host, programHost, options, prefs))
        {
            var container = Assert.IsType<DiContainer>(host.Engine.Services.Get<IObjectInjector>());

            // The process-wide hub is the container's: every backend and the remote configuration report to it.
            var hub = container.Resolve<ZarvoAdsAnalytics>();
            Assert.Same(ZarvoAdsAnalytics.Instance, hub);
            Assert.Same(hub, container.Resolve<FirebaseManager>().Hub);
            var backends = container.ResolveAll<AnalyticsManager>();
            // Assert.All passes on an empty list, so this check is what makes the next one mean
            // something.
            Assert.NotEmpty(backends);
            Assert.All(backends, b => Assert.Same(hub, b.Hub));

            // The storage's allowlist is what the installers own: the user's currencies and the shop's items, nothing
            // else; the tags it writes are the ones players' files hold.
            Assert.Equal(UserModel.StoredItemTypes.Concat(Zarvo.Game.Shop.ShopService.StoredItemTypes).ToHashSet(), container.Resolve<StoredTypeBinder>().Allowed.ToHashSet());
            var user = container.Resolve<User>();
            user.AddItem(new CoinsCurrency { Value = 5 });
            // Saved through the resolved IStorage but read below straight from the preferences
            // under the same key, so the check sees the stored text itself and not what the
            // storage would make of it.
            Assert.True(container.Resolve<IStorage>().Save(user, "composition-check"));
            var text = prefs.GetString("composition-check", string.Empty);
            // The tag is the full type name, a comma and the assembly name. A rename or move of
            // CoinsCurrency that alters this text fails here, before it meets saved files that
            // hold the old tag.
            Assert.Contains("\"$type\": \"Modules.Core.Modules.Scripts.Model.Item.Currency.CoinsCurrency, Zarvo.Core.Modules\"", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_composed_program_hands_out_its_store_writes_it_when_left_and_its_pause_panel_opens_the_settings()
    {
        var programHost = new HeadlessProgramHost();
        var options = new GameOptions { Headless = true, Frames = 1, PreferencesPath = Path.Combine(m_folder, "prefs.json") };
        var log = new Log(new CapturingLogSink());
        using var prefs = new FilePreferences(options.PreferencesPath!, log);
        // The cast gives RunFrames, SetFocus and RunUntil: this test drives the frames itself
        // instead of handing them to programHost.Run.
        using var host = (HeadlessHost)programHost.Open(options, log);
        using (GameComposition.Compose(host, programHost, options, prefs))
        {
            var container = Assert.IsType<DiContainer>(host.Engine.Services.Get<IObjectInjector>());
            Assert.Same(prefs, container.Resolve<IPreferences>());
            host.RunFrames(2);

            // Losing focus writes the store at once and pauses the game.
            prefs.SetString("left-at", "7");
            host.SetFocus(false);
            // Checked while the store, host and composition are all still open, so no closing step
            // can have cleared the flag.
            Assert.False(prefs.IsDirty);
            // The running store keeps its file locked: the bytes are read as they are.
            Assert.Contains("left-at", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(options.PreferencesPath!)), StringComparison.Ordinal);

            var pause = container.Resolve<PausePanel>();
            Assert.True(pause.IsShown);
            Assert.True(pause.SettingsButton!.SceneObject.ActiveInHierarchy);
            Assert.True(pause.SettingsButton.Click());
            var ui = container.Resolve<UIManager>();
            // Opening may take several frames, so frames run until the panel shows, up to the
            // limit of 600. An opening that waited on scaled time would never finish here, because
            // the scale is 0 while the game is paused.
            Assert.True(host.RunUntil(() => ui.IsShow(GamePanels.SettingsPanel), 600), "the settings panel did not open over the paused game");
            Assert.Equal(0f, host.Engine.Time.TimeScale);
        }
    }
}
