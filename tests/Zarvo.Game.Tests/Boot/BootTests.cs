/*
 * Composes the game on a headless host, loads the boot scene and runs frames until the loading
 * controller is complete, then checks the recorded steps, the captured log and objects resolved
 * from the container. Each test goes through Boot, which hands back a Booted that owns the host,
 * the container and the preferences. Tests that need other content change the copy made by
 * CopyContent before they boot. xUnit makes a new instance for each test, so the temporary folder
 * and the captured log are shared only by boots within one test, which is how a second boot finds
 * the prefs.json of the first.
 */
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Waiting;
using Zarvo.Game.Boot;
using Zarvo.App;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Xunit.Abstractions;

namespace Zarvo.Game.Tests.Boot;

/// <summary>The whole boot, headless, from the first frame to the main module shown, with the shipped content.</summary>
public sealed class BootTests : IDisposable
{
    /// <summary>
    /// Preferences key of the user record. The corrupt-record test plants broken text under it and
    /// expects the same text back under this key with ".unreadable" added.
    /// </summary>
    private const string UserKey = "Modules.Core.Modules.Scripts.Model.User.User";

    private readonly ITestOutputHelper m_output;
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-boot-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Receives the log of each Boot call; a test that boots twice finds the entries of both here.
    /// </summary>
    private readonly CapturingLogSink m_capture = new();

    public BootTests(ITestOutputHelper output)
    {
        m_output = output;
        Directory.CreateDirectory(m_folder);
    }

    /// <summary>
    /// Runs after the test method has returned and its using declarations have disposed the boots,
    /// so the preferences are closed before their folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void A_boot_runs_its_steps_in_order_with_the_progress_steps_and_shows_the_main_module()
    {
        using var boot = Boot();
        var steps = boot.Controller.Steps.Select(s => s.Step).ToList();
        Assert.Equal(
            new[]
            {
                "language English", "splash", "loading screen", "progress 0.45", "preload", "waiters", "progress 0.75",
                "data models and modules", "progress 0.99", "show main module GameCoreModule", "main module GameCoreModule shown: True",
                "progress 1.00", "boot scene unloaded", "loading complete",
            },
            steps);
        Assert.Equal(new[] { 0.45f, 0.75f, 0.99f, 1f }, boot.Controller.LoadingScreenController!.Targets);
        var frames = boot.Controller.Steps.Select(s => s.Frame).ToList();
        // Comparing with the sorted list shows that frames never go backwards; equal neighbours
        // pass, since several steps may fall in one frame.
        Assert.Equal(frames.OrderBy(f => f), frames);

        // The splash runs its 2.5 s animation (150 frames at 60 fps), not its 3.5 s limit.
        var splash = frames[steps.IndexOf("loading screen")] - frames[steps.IndexOf("splash")];
        // Ending by the limit would take about 210 frames (3.5 x 60), so the ten frames of slack
        // cannot hide it.
        Assert.InRange(splash, 150, 160);
        Assert.False(boot.Controller.SplashScreenController!.EndedByLimit);
        Assert.True(boot.MainModule.IsShowed.CurrentValue);
        Assert.Null(boot.Host.Engine.Scenes.GetSceneByName(BootScene.Name));
        Assert.True(Log("Module GameCoreModule registered.") < Log("Boot [frame " + frames[steps.IndexOf("progress 0.99")] + "]: progress 0.99"));
        Assert.Empty(m_capture.Messages(LogLevel.Error));

        // Timed start-ups read this line: drawn in the frame the loading screen went away.
        Assert.Single(m_capture.Messages(LogLevel.Info), m => m.StartsWith($"Boot [frame {frames[^1]}]: {LoadingController.MainModuleOnScreen} ", StringComparison.Ordinal));

        // The show ran behind the loading overlay, which is down again once the module is up.
        boot.Host.RunFrames(60);
        // The end state is checked from two sides: the UI manager's own answer, and the panel
        // objects in the persistent scene, none of which may be active.
        var overlays = boot.Host.Engine.Scenes.Persistent.FindAll<Zarvo.Core.UI.Loading.LoadingPanel>(includeInactive: true);
        Assert.False(boot.Root.Resolve<Zarvo.Core.UI.UIManager>().IsShow(Zarvo.Core.UI.UIPanels.LoadingPanel));
        Assert.DoesNotContain(overlays, o => o.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_splash_time_of_0_shows_no_splash_and_the_boot_goes_on_in_the_same_order()
    {
        // Edited in a copy, because the content in the output folder is also read by the other
        // tests.
        var content = CopyContent();
        var settings = Path.Combine(content, "Configs/LoadingSettings.json");
        var json = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(settings));
        json["SplashScreenTime"] = 0;
        File.WriteAllText(settings, json.ToString());

        using var boot = Boot(contentRoot: content);

        var steps = boot.Controller.Steps.Select(s => s.Step).ToList();
        // The splash step is still recorded when the time is 0, so the list is the same as in a
        // normal boot; the frame numbers below show the difference.
        Assert.Equal(
            new[]
            {
                "language English", "splash", "loading screen", "progress 0.45", "preload", "waiters", "progress 0.75",
                "data models and modules", "progress 0.99", "show main module GameCoreModule", "main module GameCoreModule shown: True",
                "progress 1.00", "boot scene unloaded", "loading complete",
            },
            steps);
        var frames = boot.Controller.Steps.Select(s => s.Frame).ToList();
        // Both steps in one frame means that the boot spent no frame waiting on the splash.
        Assert.Equal(frames[steps.IndexOf("splash")], frames[steps.IndexOf("loading screen")]);
        var splash = boot.Controller.SplashScreenController!;
        Assert.False(splash.EndedByLimit);
        Assert.False(splash.SceneObject.ActiveSelf);
        Assert.True(boot.MainModule.IsShowed.CurrentValue);
        Assert.DoesNotContain(m_capture.Messages(LogLevel.Warning), m => m.Contains("splash", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("de", "Tippe zum Start", "GEGNER")]
    [InlineData("en", "Tap to start", "OPPONENT")]
    public void The_language_asked_for_is_the_one_the_duel_speaks(string language, string playAgain, string opponent)
    {
        using var boot = Boot(language: language);

        // Inactive labels are read too, so the check does not depend on what happens to be visible
        // when the boot ends.
        var labels = boot.Host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<Zarvo.Platform.UI.TextLabel>(includeInactive: true)).Select(l => l.Text).ToList();
        Assert.Contains(playAgain, labels);
        Assert.Contains(opponent, labels);
        Assert.DoesNotContain(m_capture.Messages(LogLevel.Warning), m => m.StartsWith("Term '", StringComparison.Ordinal));
    }

    [Fact]
    public void Progress_saved_in_one_run_is_loaded_by_the_boot_of_the_next()
    {
        // This block disposes the first boot, with its preferences, before the second opens the
        // same prefs.json. The value 42 can therefore reach the second boot only through that
        // file.
        using (var first = Boot())
        {
            var user = first.Root.Resolve<Modules.Core.Modules.Scripts.Model.User.User>();
            Assert.True(user.JustCreate);
            user.CoinsCount = 42;
            // The save has to be complete on return, because no further frame runs before this
            // boot is disposed.
            Assert.True(user.Save().IsCompleted);
        }

        using var second = Boot();
        var loaded = second.Root.Resolve<Modules.Core.Modules.Scripts.Model.User.User>();
        Assert.False(loaded.JustCreate);
        Assert.Equal(42, loaded.CoinsCount);

        // The composition handed the user its clock: a timed bonus runs in the game.
        loaded.Data.SetBonusTime(200f, 60f);
        Assert.True(loaded.Data.IsBonusTimeActive.CurrentValue);
    }

    [Fact]
    public void A_corrupt_user_record_is_kept_aside_and_the_boot_still_reaches_the_main_module()
    {
        // The preferences file itself is well formed and only the text of the user record is
        // broken, so it is loading the record that fails, not opening the file.
        using (var prefs = new FilePreferences(Path.Combine(m_folder, "prefs.json"), new Log()))
        {
            prefs.SetString(UserKey, "{ not json");
            Assert.True(prefs.TrySave(out _));
        }

        using var boot = Boot();

        Assert.True(boot.MainModule.IsShowed.CurrentValue);
        Assert.True(m_capture.Contains(LogLevel.Error, "Boot: data model User failed to load; it keeps its default record."));
        Assert.Equal("{ not json", boot.Preferences.GetString(UserKey + ".unreadable"));

        // The default record went in as a loaded one would: the fresh user has its balance, so the game can play.
        var user = boot.Root.Resolve<Modules.Core.Modules.Scripts.Model.User.User>();
        Assert.Equal(0, user.CoinsCount);
        Assert.Equal(0, user.CoinsCountReactive.CurrentValue);
    }

    [Fact]
    public void A_waiter_that_never_answers_is_ended_at_its_limit_and_named_and_the_boot_goes_on()
    {
        using var boot = Boot(context => context.CodeInstallers.Add(new WaiterInstaller()));

        Assert.True(boot.MainModule.IsShowed.CurrentValue);
        Assert.True(m_capture.Contains(LogLevel.Error, "Boot: waiter SilentWaiter did not answer within 1 s; ended without it."));
        var steps = boot.Controller.Steps;
        var waited = steps.First(s => s.Step == "progress 0.75").Frame - steps.First(s => s.Step == "waiters").Frame;
        // The limit of 1 s set by LimitsInstaller is 60 frames at 60 fps; up to two more are
        // allowed for moving from step to step.
        Assert.InRange(waited, 60, 62);
    }

    [Fact]
    public void A_module_whose_template_is_missing_ends_its_load_with_the_reason_and_the_boot_goes_on()
    {
        var content = CopyContent();
        // ModuleRef holds an id for which this test adds no manifest entry. The entry added
        // further down is for this config file, so the config can be found while its template
        // cannot.
        File.WriteAllText(Path.Combine(content, "Configs/Modules/Ghost.json"), """
            { "Name": "GhostModule", "LoadMode": "LoadOnStart, UnloadOnHide", "ModuleRef": "0123456789abcdef0123456789abcdef" }
            """);
        // Ghost stands ahead of the main module, so a failure that stopped the list would also
        // keep the main module from being shown.
        File.WriteAllText(Path.Combine(content, "Configs/LoaderConfigs.json"), """
            { "MainModuleConfig": "GameCoreModule", "Configs": [ "Configs/Modules/Ghost", "Configs/Modules/GameCoreModule" ] }
            """);
        var manifest = File.ReadAllText(Path.Combine(content, GameComposition.ManifestFile));
        // The entry is inserted as text at the head of the assets array and ends in a comma
        // because the shipped entries follow it. The manifest must spell the opening exactly as
        // searched for, spacing included, or nothing is inserted.
        manifest = manifest.Replace("\"assets\": [", """
            "assets": [ { "id": "fedcba9876543210fedcba9876543210", "address": "Configs/Modules/Ghost", "kind": "Config", "type": "LoadingModuleConfigFile", "file": "Configs/Modules/Ghost.json" },
            """, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(content, GameComposition.ManifestFile), manifest);

        using var boot = Boot(contentRoot: content);

        Assert.True(boot.MainModule.IsShowed.CurrentValue);
        Assert.True(m_capture.Contains(LogLevel.Error, "Module template 0123456789abcdef0123456789abcdef failed to load"));
        Assert.True(m_capture.Contains(LogLevel.Error, "Boot: module GhostModule failed to load; the other modules still load."));
    }

    /// <summary>
    /// Index of the first captured entry containing the fragment, or -1 if there is none; comparing
    /// two indexes gives the order in which the lines were logged.
    /// </summary>
    private int Log(string fragment) => m_capture.Entries.ToList().FindIndex(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Copies the shipped content into the test's folder, subfolders included, and returns the new
    /// root for Boot. File.Copy does not overwrite, so a second call in the same test would throw.
    /// </summary>
    private string CopyContent()
    {
        var target = Path.Combine(m_folder, "Content");
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "Content"), file);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, relative))!);
            File.Copy(file, Path.Combine(target, relative));
        }

        return target;
    }

    [Fact]
    public void The_shipped_modules_take_the_game_cores_validator_and_the_result_screens_installer_by_their_names()
    {
        using var boot = Boot();
        // ToDictionary throws on a repeated key, so two configs with the same module name would
        // fail the test here.
        var configs = boot.Root.Resolve<LoaderConfigs>().Configs.ToDictionary(c => c.Name);

        Assert.IsType<Zarvo.GameCore.Validator>(configs["GameCoreModule"].Validator);
        Assert.True(boot.Root.Resolve<ModulesController>().IsCanShow("GameCoreModule", null));
        Assert.IsAssignableFrom<Zarvo.ResultScreen.Installer>(configs["ResultScreenModule"].Installer);
        Assert.DoesNotContain(m_capture.Messages(LogLevel.Error), m => m.Contains("field 'Validator'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Composes the game and runs its boot to the end. A null contentRoot means the shipped
    /// content, and language is passed on as given: the tests use both a name such as "English" and
    /// a code such as "de". The preferences always lie at the same path in the test's folder, so a
    /// record written before the call is the one the boot loads.
    /// </summary>
    private Booted Boot(Action<RootContext>? arrange = null, string? contentRoot = null, string language = "English")
    {
        var log = new Log(m_capture);
        var host = new HeadlessHost(log);
        var prefs = new FilePreferences(Path.Combine(m_folder, "prefs.json"), log);
        var catalogue = GameComposition.LoadCatalogue(contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content"), log);
        GameScenes.Register(host.Engine, catalogue);
        var options = new GameOptions { Headless = true, PreferencesPath = Path.Combine(m_folder, "prefs.json") };
        var root = GameComposition.ComposeRoot(host, new AssetLoader(host.Engine, catalogue, readOnWorker: false), language, log, context =>
        {
            // The outside services answer on real time from sockets, which a frame-driven test cannot pace: left out here.
            context.CodeInstallers.Add(new PreferencesInstaller(prefs));
            // The service installers are matched by type, to filter them out of the game's full
            // list on the next line.
            var services = ServicesInstallers.Create(host.Engine, options, prefs).Select(i => i.GetType()).ToHashSet();
            context.CodeInstallers.AddRange(RootContext.Sorted(GameComposition.Installers(host, options, prefs).Where(i => !services.Contains(i.GetType()))));
            // Added after the game's own installers because it rebinds BootLimits; whatever
            // arrange adds comes last.
            context.CodeInstallers.Add(new LimitsInstaller());
            arrange?.Invoke(context);
        });
        host.Engine.Scenes.LoadScene(BootScene.Name);
        host.RunFrame();
        // Current is read only after one frame of the boot scene has run, and is taken to be set
        // by then.
        var controller = root.Resolve<RunningLoadingController>().Current!;
        // At most 1800 frames, which is 30 s of game time at 60 fps.
        var done = host.RunUntil(() => controller.IsComplete, 60 * 30);
        // Written before the assertion below, so that a boot that ran out of time still shows its
        // log. Info lines are kept only if they start with "Boot"; other levels are kept in full.
        foreach (var (level, message) in m_capture.Entries.Where(e => e.Level != LogLevel.Info || e.Message.StartsWith("Boot", StringComparison.Ordinal)))
        {
            m_output.WriteLine($"{level}: {message}");
        }

        Assert.True(done, "the boot did not complete within 30 s of game time");
        var module = root.Resolve<ModulesContainer>().GetModule("GameCoreModule");
        return new Booted(host, root, controller, module, prefs);
    }

    /// <summary>
    /// What a finished boot hands to a test, which must dispose it. The container goes first, while
    /// the host and the preferences it was given are still open.
    /// </summary>
    private sealed record Booted(HeadlessHost Host, DiContainer Root, LoadingController Controller, Module MainModule, FilePreferences Preferences) : IDisposable
    {
        public void Dispose()
        {
            Root.Dispose();
            Host.Dispose();
            Preferences.Dispose();
        }
    }

    /// <summary>
    /// Shortens the boot's limits so that a step that never ends costs few frames. The waiter test
    /// counts on WaiterSeconds being 1; a change here moves its expected 60 to 62 frames.
    /// </summary>
    private sealed class LimitsInstaller : Installer
    {
        public override void InstallBindings(DiContainer container) =>
            container.Rebind<BootLimits>().FromInstance(new BootLimits { WaiterSeconds = 1f, ModuleLoadSeconds = 2f, PreloadSeconds = 2f });
    }

    private sealed class WaiterInstaller : Installer
    {
        public override void InstallBindings(DiContainer container) => container.Bind<IWaiter>().To<SilentWaiter>().AsSingle();
    }

    private sealed class SilentWaiter : IWaiter
    {
        /// <summary>
        /// The action ignores its argument and does nothing, so the command never reports an end
        /// and only the waiter limit gets the boot past it.
        /// </summary>
        public AbstractCommand GetWaiter() => new ActionCommand(_ => { });
    }
}
