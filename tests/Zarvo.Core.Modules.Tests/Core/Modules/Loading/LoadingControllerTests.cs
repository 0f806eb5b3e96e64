/*
 * Boots a rig through a scene holding a LoadingController and checks how long the boot waits, at
 * what frame rate, and that a single controller survives. HoldingModule keeps the loading screen
 * up for a set number of polls, which gives the tests a wait of known length. The boot tests load
 * the Boot scene, step one frame so that RunningLoadingController has its Current, then run until
 * that controller is complete. Timings are read from the controller's recorded steps or from
 * sampled frame rates.
 */
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Loading;

public sealed class LoadingControllerTests
{
    /// <summary>
    /// At 60 frames a second the 1 s limit is 60 frames. A hold of 30 frames ends by itself after
    /// 30 to 33; a hold of 100000 is cut off after 60 to 63.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(100000, true)]
    public void A_module_that_holds_the_loading_screen_keeps_the_boot_at_its_waiters_stage_within_the_limit(int holdFrames, bool cutOff)
    {
        using var rig = new ModulesRig(
            [ModulesRig.SceneModule(nameof(HoldingModule), "Holding", LoadingModuleConfig.Mode.LoadOnStart)],
            main: nameof(HoldingModule),
            content: (engine, _) =>
            {
                engine.Scenes.Register(new SceneDefinition("Boot", s => s.CreateObject("Loading").AddComponent<LoadingController>().UseVantrelLoadings = false));
                engine.Scenes.Register(ModulesRig.ModuleScene<HoldingModule>("Holding", root => root.GetComponent<HoldingModule>()!.HoldFrames = holdFrames));
            },
            limits: new BootLimits { ModuleLoadSeconds = 1f });
        rig.Engine.Scenes.LoadScene("Boot");
        rig.Frames(1);
        var controller = rig.Root.Resolve<RunningLoadingController>().Current!;
        Assert.True(rig.Host.Host.RunUntil(() => controller.IsComplete, 600));

        var steps = controller.Steps;
        // The wait is the distance in frames between the first records of these two steps, so
        // renaming either step breaks the measurement.
        var held = steps.First(s => s.Step == "progress 0.99").Frame - steps.First(s => s.Step == "data models and modules").Frame;
        Assert.InRange(held, cutOff ? 60 : 30, cutOff ? 63 : 33);
        // Compares both ways: the error must be there when the wait is cut off and absent when the
        // module lets go in time.
        Assert.Equal(cutOff, rig.Log.Contains(LogLevel.Error, "Boot: module HoldingModule held the loading screen for 1 s; the boot goes on."));
        Assert.True(rig.Controller.Container.GetModule(nameof(HoldingModule)).IsShowed.CurrentValue);
        Assert.Contains(steps, s => s.Step == "no splash or loading screen");
    }

    /// <summary>
    /// With a hold of 60 frames, about 15 pass unpaced and about 45 at the frame rate, which lies
    /// within 40 to 60.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(60, 40, 60)]
    public void A_loading_step_waits_unpaced_for_a_quarter_second_then_at_the_frame_rate_and_the_rate_is_back_once_loaded(int holdFrames, int pacedAtLeast, int pacedAtMost)
    {
        using var rig = new ModulesRig(
            [ModulesRig.SceneModule(nameof(HoldingModule), "Holding", LoadingModuleConfig.Mode.LoadOnStart)],
            main: nameof(HoldingModule),
            content: (engine, _) =>
            {
                engine.Scenes.Register(new SceneDefinition("Boot", s => s.CreateObject("Loading").AddComponent<LoadingController>().UseVantrelLoadings = false));
                engine.Scenes.Register(ModulesRig.ModuleScene<HoldingModule>("Holding", root => root.GetComponent<HoldingModule>()!.HoldFrames = holdFrames));
            });
        rig.Engine.Scenes.LoadScene("Boot");
        rig.Frames(1);
        var controller = rig.Root.Resolve<RunningLoadingController>().Current!;
        var rates = new List<int>();
        Assert.True(rig.Host.Host.RunUntil(() =>
        {
            // Sampling inside the condition records the rate during the boot. The last sample is
            // taken when the controller is already complete, so it is dropped before the rates are
            // counted.
            rates.Add(rig.Engine.Time.TargetFrameRate);
            return controller.IsComplete;
        }, 600));

        // A module holding the loading screen for ten frames (a sixth of a second) is waited for unpaced throughout;
        // one holding it for a second only for the step's first quarter second (15 frames at 60 fps).
        var loading = rates.SkipLast(1).ToList();
        Assert.Equal(0, loading[0]);
        Assert.InRange(loading.Count(r => r == LoadingController.FrameRate), pacedAtLeast, pacedAtMost);
        Assert.All(loading, r => Assert.True(r == 0 || r == LoadingController.FrameRate, $"rate {r}"));
        Assert.Equal(LoadingController.FrameRate, rig.Engine.Time.TargetFrameRate);
        Assert.False(rig.Engine.Time.VSync);
    }

    [Fact]
    public void A_second_loading_controller_destroys_its_own_object()
    {
        using var rig = new ModulesRig([], content: (engine, _) =>
            engine.Scenes.Register(new SceneDefinition("Boot", s => s.CreateObject("Loading").AddComponent<LoadingController>().UseVantrelLoadings = false)));
        rig.Engine.Scenes.LoadScene("Boot");
        rig.Frames(1);
        var first = rig.Root.Resolve<RunningLoadingController>().Current;
        Assert.NotNull(first);
        // Loading additively keeps the first Boot scene and its controller alive, so that two
        // controllers meet.
        rig.Engine.Scenes.LoadSceneAsync("Boot", LoadSceneMode.Additive);
        rig.Frames(3);

        Assert.Same(first, rig.Root.Resolve<RunningLoadingController>().Current);
        // The persistent scene and inactive objects are searched too, so a leftover controller
        // cannot hide there from the count.
        Assert.Single(rig.Engine.Scenes.LoadedScenes.Append(rig.Engine.Scenes.Persistent).SelectMany(s => s.FindAll<LoadingController>(includeInactive: true)));
    }

    public sealed class HoldingModule : Module, ILoadingWaiter
    {
        public int HoldFrames { get; set; }

        /// <summary>
        /// Each call uses up one unit: with HoldFrames at 2 the answers are true, true, false. The
        /// setting equals a number of frames as long as the module is asked once a frame.
        /// </summary>
        public bool NeedWaitLoadingScreen() => HoldFrames-- > 0;
    }
}
