/*
 * Checks the order in which a scene module is loaded, shown, hidden and removed. The constructor
 * builds a rig with three modules and registers a scene for each, whose builder attaches the
 * objects and probes that the tests read later. A test first calls Load, which runs the module
 * loader and fetches the module from the registry, then calls LoadAssets, Show and Hide itself, in
 * that order. The probes store what was true at the moment they were woken or disabled, so a wrong
 * order shows up as a wrong stored value. xUnit creates the class anew for each test case, so no
 * rig is shared between cases.
 */
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Tests.Core.Modules.ReworkModules;

public sealed class ModuleLifecycleTests : IDisposable
{
    private readonly ModulesRig m_rig;

    public ModuleLifecycleTests()
    {
        m_rig = new ModulesRig(
            [ModulesRig.SceneModule(nameof(PlainModule), "Plain"), ModulesRig.SceneModule(nameof(ArgsModule), "Args"), ModulesRig.SceneModule(nameof(UiModule), "Ui")],
            content: (engine, _) =>
            {
                // The builder expects the module component to be on the root already, which is why
                // it fetches the module instead of adding it, then gives it a camera and an
                // environment to switch on and off.
                engine.Scenes.Register(ModulesRig.ModuleScene<PlainModule>("Plain", root =>
                {
                    var module = root.GetComponent<PlainModule>()!;
                    module.Camera = root.CreateChild("Camera").AddComponent<Camera>();
                    module.Environment = root.CreateChild("Environment");
                    // The probe sits on the environment itself, so it can only wake once the
                    // module activates that object.
                    module.Environment.AddComponent<WakeProbe>();
                }));
                engine.Scenes.Register(ModulesRig.ModuleScene<ArgsModule>("Args", root =>
                {
                    var module = root.GetComponent<ArgsModule>()!;
                    module.Camera = root.CreateChild("Camera").AddComponent<Camera>();
                    module.Environment = root.CreateChild("Environment");
                    // The probe needs its module before the environment can be disabled, because
                    // it reads the arguments from inside OnDisable.
                    module.Environment.AddComponent<ArgsProbe>().Module = module;
                }));
                // No start panel is set here. Each UI test assigns its own reference after the
                // module is loaded and before LoadAssets.
                engine.Scenes.Register(ModulesRig.ModuleScene<UiModule>("Ui", root => root.AddComponent<UiModuleUi>()));
            });
    }

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_scene_module_is_injected_initialised_and_registered_before_any_of_its_objects_wakes()
    {
        var module = Load<PlainModule>("Plain");

        // This value was stored during OnInit, so it proves that injection came before
        // initialisation and not merely before this check.
        Assert.True(module.InitSawInjected);
        Assert.Equal(Zarvo.Core.Waiting.SubscriptionStage.Inactive, module.CurrentSubscriptionStage);
        Assert.False(module.Camera!.Enabled);
        Assert.False(module.Environment!.ActiveSelf);
        Assert.False(module.Environment.GetComponent<WakeProbe>()!.Awoken);
        Assert.Same(module, module.Container!.ResolveId<Module>(nameof(PlainModule)));
        Assert.Same(module, module.Container.Resolve<PlainModule>());
        Assert.IsType<SceneContext>(module.Context);
    }

    [Fact]
    public void A_module_without_ui_loads_at_once_and_calls_its_show_callback_before_it_counts_as_shown()
    {
        var module = Load<PlainModule>("Plain");
        (bool, BaseModule)? loaded = null;
        // No frame is stepped before the result is read, so the load has to finish inside this
        // call.
        module.LoadAssets(null, (ok, m) => loaded = (ok, m));
        Assert.Equal((true, (BaseModule)module), loaded);

        // Starts as null so that a callback that never runs fails the check below, since
        // Assert.False rejects null as well as true.
        bool? showedWhenCalled = null;
        module.Show(() => showedWhenCalled = module.IsShowed.CurrentValue);

        Assert.False(showedWhenCalled);
        Assert.True(module.IsShowed.CurrentValue);
        Assert.True(module.Camera!.Enabled);
        Assert.True(module.Environment!.ActiveSelf);
        Assert.True(module.Environment.GetComponent<WakeProbe>()!.Awoken);
    }

    [Fact]
    public void Hiding_a_module_with_arguments_clears_them_before_its_camera_goes_off()
    {
        var module = Load<ArgsModule>("Args");
        var args = new ArgsModule.Args1();
        module.LoadAssets(args);
        module.Show();
        Assert.Same(args, module.Args);

        module.Hide();

        // The environment goes off after the camera, so by then the arguments must be gone.
        var probe = module.Environment!.GetComponent<ArgsProbe>()!;
        Assert.True(probe.Disabled);
        Assert.Null(probe.ArgsWhenDisabled);
        Assert.Null(module.BaseArgs);
        Assert.False(module.Camera!.Enabled);
        Assert.Equal(Zarvo.Core.Waiting.SubscriptionStage.Inactive, module.CurrentSubscriptionStage);
    }

    // No reference, an empty one, and references that name no valid asset: the UI has no start panel.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Tests/Panels/Start")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void A_ui_without_a_valid_start_panel_finishes_the_load_but_never_the_show(string? reference)
    {
        // The last two cases miss narrowly: one has 32 hex digits but in capitals, the other is
        // lowercase but has only 31 characters.
        var module = Load<UiModule>("Ui");
        var ui = m_rig.Controller.Container.GetContainer(nameof(UiModule)).Ui;
        Assert.IsType<UiModuleUi>(ui);
        ((UiModuleUi)ui!).StartPanelRef = reference == null ? null : new PanelAssetRef(reference);
        // Drops whatever was recorded while the module loaded, so the final check covers only
        // LoadAssets, Show and Hide.
        m_rig.Panels.Calls.Clear();
        Assert.True(module.Dependent);

        bool? loaded = null;
        module.LoadAssets(null, (ok, _) => loaded = ok);
        var showed = false;
        module.Show(() => showed = true);

        Assert.True(loaded);
        // The UI counts as shown although the module's show callback has not run. That callback
        // waits for a start panel to show, and here there is none.
        Assert.True(ui!.IsShowed.CurrentValue);
        Assert.False(showed);

        module.Hide();
        Assert.False(ui.IsShowed.CurrentValue);
        Assert.Empty(m_rig.Panels.Calls);
    }

    [Fact]
    public void A_ui_start_panel_is_loaded_once_shown_with_the_module_and_its_showing_completes_the_module_show()
    {
        var module = Load<UiModule>("Ui");
        var ui = (UiModuleUi)m_rig.Controller.Container.GetContainer(nameof(UiModule)).Ui!;
        // A reference of 32 lowercase hex digits is accepted as a panel id, and the same text
        // appears in the recorded calls.
        ui.StartPanelRef = new PanelAssetRef("0123456789abcdef0123456789abcdef");
        m_rig.Panels.Calls.Clear();

        module.LoadAssets();
        var showed = false;
        module.Show(() => showed = true);
        module.Hide();

        Assert.True(showed);
        // The whole list is compared, so a second load during Show, a missing hide or a changed
        // order would fail.
        Assert.Equal(["load 0123456789abcdef0123456789abcdef", "show 0123456789abcdef0123456789abcdef", "hide 0123456789abcdef0123456789abcdef"], m_rig.Panels.Calls);
    }

    [Fact]
    public void A_module_leaves_the_registry_when_its_scene_unloads()
    {
        Load<PlainModule>("Plain");
        m_rig.Engine.Scenes.UnloadSceneAsync(m_rig.Engine.Scenes.GetSceneByName("Plain")!);
        // The unload is asynchronous, so frames must pass before the registry and the journal are
        // checked.
        m_rig.Frames(2);

        Assert.Null(m_rig.Controller.Container.TryGetModule(nameof(PlainModule)));
        Assert.Contains(m_rig.Journal, l => l.EndsWith("removed PlainModule", StringComparison.Ordinal));
    }

    /// <summary>
    /// Loads the module registered under the type's name and returns the instance held by the
    /// registry. A load that fails, or has not completed within two frames, fails the calling test
    /// here.
    /// </summary>
    private T Load<T>(string scene)
        where T : Module
    {
        var load = m_rig.Controller.Loader.GetModuleLoader(typeof(T).Name);
        bool? result = null;
        // Subscribed before Execute so that a load completing inside that call is not missed.
        load.Completed += (_, ok) => result = ok;
        load.Execute();
        m_rig.Frames(2);
        Assert.True(result);
        return (T)m_rig.Controller.Container.GetModule(typeof(T).Name);
    }

    public sealed class PlainModule : Module
    {
        /// <summary>
        /// Starts as null and is set only by injection, which lets OnInit tell whether injection
        /// has already happened.
        /// </summary>
        [Inject]
        private readonly ILog? m_log = null;

        public bool InitSawInjected { get; private set; }

        protected override void OnInit()
        {
            // Read before the base call, so the value reflects the state in which OnInit was
            // entered.
            InitSawInjected = m_log != null && Context != null;
            base.OnInit();
        }
    }

    public sealed class ArgsModule : ModuleWithArgs<ArgsModule.Args1>
    {
        public sealed class Args1 : AbstractArgs
        {
        }
    }

    public sealed class ArgsProbe : Component
    {
        public ArgsModule? Module { get; set; }

        public bool Disabled { get; private set; }

        public object? ArgsWhenDisabled { get; private set; }

        protected override void OnDisable()
        {
            // Recorded separately because null arguments alone could also mean that OnDisable
            // never ran.
            Disabled = true;
            ArgsWhenDisabled = Module?.Args;
        }
    }

    public sealed class UiModule : Module
    {
    }

    public sealed class UiModuleUi : ModuleUi<UiModule>
    {
    }

    /// <summary>
    /// Remembers that it was woken, which tells an environment that was never activated from one
    /// that was.
    /// </summary>
    public sealed class WakeProbe : Component
    {
        public bool Awoken { get; private set; }

        protected override void Awake() => Awoken = true;
    }
}
