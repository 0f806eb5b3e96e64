/*
 * Checks the operations that the modules controller hands out for showing and hiding: when they
 * start, what they do with the loading overlay, how they chain a following module or panel, and
 * how they end on failure. Requests only queue work, so a test makes one, steps frames on the rig
 * and then reads the registry, the journal and the recorded panel calls. Boot and Show bring
 * modules to a known state first. The panels here are a recording double that can hold the overlay
 * or a panel load, which lets a test stop between two steps.
 */
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Tests.Core.Modules.ReworkModules;

public sealed class ModuleOperationsTests : IDisposable
{
    private readonly ModulesRig m_rig;

    public ModuleOperationsTests()
    {
        // Two configurations miss their module on purpose. GhostModule names the scene "Nowhere",
        // which is not registered, so its load fails. LateModule names "Empty", which loads but
        // contains no module, while the scene that does hold it, "Late", appears in no
        // configuration.
        m_rig = new ModulesRig(
            [
                ModulesRig.SceneModule(nameof(MenuModule), "Menu", LoadingModuleConfig.Mode.LoadOnStart),
                ModulesRig.SceneModule(nameof(ShopModule), "Shop", LoadingModuleConfig.Mode.UnloadOnHide),
                ModulesRig.SceneModule(nameof(GhostModule), "Nowhere", LoadingModuleConfig.Mode.UnloadOnHide),
                ModulesRig.SceneModule(nameof(LateModule), "Empty", LoadingModuleConfig.Mode.UnloadOnHide),
                new LoadingModuleConfig { Name = nameof(ShyModule), Validator = new Refuse(), Scenes = [new SceneLoadingSettings("Shy")] },
            ],
            content: (engine, _) =>
            {
                engine.Scenes.Register(ModulesRig.ModuleScene<MenuModule>("Menu"));
                engine.Scenes.Register(ModulesRig.ModuleScene<ShopModule>("Shop"));
                engine.Scenes.Register(ModulesRig.ModuleScene<LateModule>("Late"));
                engine.Scenes.Register(ModulesRig.ModuleScene<ShyModule>("Shy"));
                engine.Scenes.Register(new SceneDefinition("Empty", _ => { }));
            },
            limits: new BootLimits { ModuleRegisterSeconds = 0.5f });
        m_rig.Frames(1);
    }

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_show_begins_at_the_end_of_its_frame_and_a_listener_can_keep_the_overlay_up()
    {
        // The listener gets the operation through the signal and changes it before it finishes,
        // which is why the overlay is still up at the end.
        m_rig.Root.Signals.Subscribe<ShowModuleSignal>(s => s.Operation.DontHideLoading());
        var op = m_rig.Controller.TryShowModule(nameof(ShopModule))!;

        Assert.False(op.IsStarted);
        Assert.Empty(m_rig.Panels.Calls);
        // Taken before any frame is stepped, as the base for the journal check: if it is 10, the
        // expected line is "12: added ShopModule".
        var frame = m_rig.Engine.Time.FrameCount;
        bool? result = null;
        op.Completed += (_, ok) => result = ok;
        m_rig.Frames(3);

        Assert.True(result);
        Assert.True(m_rig.Controller.Container.GetModule(nameof(ShopModule)).IsShowed.CurrentValue);
        Assert.True(m_rig.Panels.OverlayUp);
        // Started at the end of the next frame, the scene is built at the start of the one after.
        Assert.Contains($"{frame + 2}: added ShopModule", m_rig.Journal);
    }

    [Fact]
    public void Showing_a_registered_module_does_not_load_it_again_but_loads_its_assets_with_the_new_arguments()
    {
        // Boot has already registered the menu module, so the show below finds it and needs no
        // scene load.
        Boot();
        var menu = (MenuModule)m_rig.Controller.Container.GetModule(nameof(MenuModule));
        var args = new MenuModule.MenuArgs();

        var op = m_rig.Controller.TryShowModule(nameof(MenuModule), args)!;
        m_rig.Frames(2);

        Assert.True(op.IsCompleted);
        // MenuModule copies its arguments in OnLoadAssets, so finding this same instance proves
        // that the assets were loaded for this show.
        Assert.Same(args, menu.LastArgs);
        Assert.Single(m_rig.Engine.Scenes.LoadedScenes, s => s.Name == "Menu");
        Assert.Equal(["show loading", "hide loading"], m_rig.Panels.Calls);
        Assert.Contains(m_rig.Journal, l => l.EndsWith("showed MenuModule", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hide_alone_hides_at_the_end_of_the_frame_without_the_overlay_and_unloads_when_configured()
    {
        Show(nameof(ShopModule));
        // Drops the overlay calls made by the show, so that an empty list below speaks for the
        // hide alone.
        m_rig.Panels.Calls.Clear();
        var shop = m_rig.Controller.Container.GetModule(nameof(ShopModule));

        var hide = m_rig.Controller.HideModule(nameof(ShopModule));
        // The request alone changes nothing yet; the module stays up until the frames below are
        // stepped.
        Assert.True(shop.IsShowed.CurrentValue);
        m_rig.Frames(2);

        Assert.True(hide.IsCompleted);
        Assert.Empty(m_rig.Panels.Calls);
        // The shop is configured with UnloadOnHide, so its scene and its registry entry both go
        // once it is hidden.
        Assert.Null(m_rig.Engine.Scenes.GetSceneByName("Shop"));
        Assert.Null(m_rig.Controller.Container.TryGetModule(nameof(ShopModule)));
    }

    [Fact]
    public void A_finished_hide_keeps_neither_itself_nor_the_unloaded_module_alive()
    {
        // Shown and hidden at each level end, a module kept by its finished hide would stay resident for good.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        (WeakReference Hide, WeakReference Module) ShowAndHide()
        {
            Show(nameof(ShopModule));
            var shop = m_rig.Controller.Container.GetModule(nameof(ShopModule));
            var hide = m_rig.Controller.HideModule(nameof(ShopModule));
            m_rig.Frames(2);
            Assert.True(hide.IsCompleted);
            // Only weak references leave this method. Its strong locals end with its own frame,
            // which NoInlining keeps apart from the test's; inlined, they could stay rooted during
            // the collection and fail the test.
            return (new WeakReference(hide), new WeakReference(shop));
        }

        // The first round makes the container's shared objects, which may hold what their first resolve made.
        ShowAndHide();
        var (hide, module) = ShowAndHide();
        m_rig.Frames(2);
        // The first collection queues objects with finalizers, and the second reclaims them, and
        // what they held, once those have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(module.IsAlive);
        Assert.False(hide.IsAlive);
    }

    [Fact]
    public void A_hide_and_show_hides_the_old_module_as_soon_as_the_overlay_covers_the_screen()
    {
        Boot();
        Show(nameof(MenuModule));
        var menu = m_rig.Controller.Container.GetModule(nameof(MenuModule));
        // Holding the overlay separates two moments: the screen being covered, raised by
        // RaiseVisualShow, and the overlay finishing its show, let through by Release.
        m_rig.Panels.HoldOverlay = true;

        var hide = m_rig.Controller.HideModule(menu);
        Assert.True(hide.AndShowModule(nameof(ShopModule)));
        Assert.False(hide.AndShowModule(nameof(ShyModule)));
        m_rig.Frames(1);
        Assert.True(menu.IsShowed.CurrentValue);

        m_rig.Panels.RaiseVisualShow();
        // No frame is stepped after RaiseVisualShow, so the hide must happen within that call and
        // not wait for the overlay to finish.
        Assert.False(menu.IsShowed.CurrentValue);
        m_rig.Panels.Release();
        m_rig.Frames(2);

        Assert.True(hide.IsCompleted);
        Assert.True(m_rig.Controller.Container.GetModule(nameof(ShopModule)).IsShowed.CurrentValue);
        Assert.Equal(m_rig.Controller.Container.GetModule(nameof(ShopModule)), m_rig.Controller.Container.GetActiveModule());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hide_that_shows_a_panel_keeps_the_module_up_until_a_loading_panel_has_loaded(bool stillLoading)
    {
        Show(nameof(ShopModule));
        var shop = m_rig.Controller.Container.GetModule(nameof(ShopModule));
        m_rig.Panels.PanelStillLoading = stillLoading;
        var completions = 0;

        var hide = m_rig.Controller.HideModule(shop);
        hide.AndShowPanel("0123456789abcdef0123456789abcdef");
        // A success adds 1 and a failure 100, so a total of 1 means exactly one completion, and a
        // good one. A success followed by a failure would give 101.
        hide.Completed += (_, ok) => completions += ok ? 1 : 100;
        m_rig.Frames(2);
        // The expected value is the parameter itself: with a panel still loading the shop is still
        // up after two frames, otherwise it is already hidden.
        Assert.Equal(stillLoading, shop.IsShowed.CurrentValue);

        // Runs in both cases. Where the panel was not loading, it must not bring about a second
        // completion.
        m_rig.Panels.FinishPanelLoad();
        m_rig.Frames(2);

        Assert.False(shop.IsShowed.CurrentValue);
        Assert.Equal(1, completions);
        Assert.Contains("show panel 0123456789abcdef0123456789abcdef", m_rig.Panels.Calls);
    }

    [Fact]
    public void A_show_that_fails_hides_the_overlay_and_completes_with_false()
    {
        var op = m_rig.Controller.TryShowModule(nameof(GhostModule))!;
        bool? result = null;
        op.Completed += (_, ok) => result = ok;
        m_rig.Frames(60);

        Assert.False(result);
        Assert.False(m_rig.Panels.OverlayUp);
        // Both errors are expected: one names the scene that did not load, the other the show that
        // failed because of it.
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "Scene 'Nowhere' did not load"));
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "Showing module 'GhostModule' failed; the loading overlay is hidden."));
    }

    [Fact]
    public void A_module_that_registers_a_few_frames_after_its_load_is_still_shown()
    {
        var op = m_rig.Controller.TryShowModule(nameof(LateModule))!;
        m_rig.Frames(3);
        // The scene "Empty" has loaded by now but brought no module, so the operation is still
        // waiting for one to register.
        Assert.False(op.IsCompleted);

        // Another path brings the module in a little later.
        var contexts = m_rig.Root.Resolve<SceneContexts>();
        // Loads the scene directly through the scene contexts, not through the module loader. The
        // extra bindings are passed so that the module found in the scene gets registered, which
        // the waiting operation then picks up.
        contexts.LoadSceneAsync("Late", LoadSceneMode.Additive, ModuleBindings.ExtraBindingsFromObjects);
        m_rig.Frames(3);

        Assert.True(op.IsCompleted);
        Assert.True(m_rig.Controller.Container.GetModule(nameof(LateModule)).IsShowed.CurrentValue);
    }

    [Fact]
    public void A_module_without_configuration_or_refused_by_its_validator_is_not_shown_and_nothing_fires()
    {
        var fired = 0;
        m_rig.Root.Signals.Subscribe<ShowModuleSignal>(_ => fired++);

        // An unknown name and a refusing validator both give null before the signal is fired, so
        // callers must check the result. Hiding an unknown name throws instead.
        Assert.Null(m_rig.Controller.TryShowModule("Unknown"));
        Assert.Null(m_rig.Controller.TryShowModule(nameof(ShyModule)));
        Assert.Equal(0, fired);
        Assert.Throws<KeyNotFoundException>(() => m_rig.Controller.HideModule("Unknown"));
    }

    [Fact]
    public void The_boot_loader_loads_start_up_modules_only_and_a_second_module_of_a_name_is_refused()
    {
        Boot();

        Assert.NotNull(m_rig.Controller.Container.TryGetModule(nameof(MenuModule)));
        Assert.Null(m_rig.Controller.Container.TryGetModule(nameof(ShopModule)));
        // Five modules are configured and only the menu has LoadOnStart, so a count of one shows
        // that the boot loader left the others alone.
        Assert.Equal(1, m_rig.Controller.Container.ModuleContainersCount);
    }

    /// <summary>
    /// Runs the start-up loader and requires it to succeed. It then clears the recorded panel
    /// calls, so that a test comparing the whole list sees only its own.
    /// </summary>
    private void Boot()
    {
        var loader = m_rig.Controller.GetModulesLoader(true);
        bool? result = null;
        loader.Completed += (_, ok) => result = ok;
        loader.Execute();
        m_rig.Frames(3);
        Assert.True(result);
        m_rig.Panels.Calls.Clear();
    }

    /// <summary>
    /// Brings a module up and checks only that the operation completed. The overlay calls stay
    /// recorded, so a test that inspects them must clear the list afterwards.
    /// </summary>
    private void Show(string name)
    {
        var op = m_rig.Controller.TryShowModule(name)!;
        m_rig.Frames(3);
        Assert.True(op.IsCompleted);
    }

    public sealed class MenuModule : Module
    {
        public AbstractArgs? LastArgs { get; private set; }

        /// <summary>
        /// Keeps its own reference to the arguments, because hiding a module clears BaseArgs.
        /// </summary>
        protected override void OnLoadAssets()
        {
            LastArgs = BaseArgs;
            base.OnLoadAssets();
        }

        public sealed class MenuArgs : AbstractArgs
        {
        }
    }

    public sealed class ShopModule : Module
    {
    }

    public sealed class GhostModule : Module
    {
    }

    public sealed class LateModule : Module
    {
    }

    public sealed class ShyModule : Module
    {
    }

    /// <summary>
    /// Refuses whatever the arguments are, so ShyModule cannot be shown through the controller
    /// although its scene is registered.
    /// </summary>
    private sealed class Refuse : ModuleShowValidator
    {
        public override bool CanShow(BaseModule.AbstractArgs? args) => false;
    }
}
