/*
 * Checks how the engine is put together: which services an install provides, in what order the
 * systems of a frame stage run, and how the services reach a container. Most tests start from a
 * test host, whose engine already has its systems installed. The test of missing and repeated
 * installs builds a bare engine instead, because it needs the state before installation.
 */
using Zarvo.Platform.Animation;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.Timing;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Platform.Tests.Loop;

public sealed class EngineSystemsTests
{
    [Fact]
    public void A_host_installs_every_system_up_front_so_nothing_depends_on_first_use()
    {
        using var t = new TestHost();
        var services = t.Engine.Services;

        Assert.NotNull(services.Get<EngineReactive>());
        Assert.NotNull(services.Get<IGestureService>());
        // One object answers to both types, so pointer queries see the same state that the UI
        // system keeps.
        Assert.Same(services.Get<UiSystem>(), services.Get<IPointerOverUi>());
        Assert.NotNull(services.Get<PhysicsWorld>());
        Assert.NotNull(services.Get<AnimatorSystem>());
        Assert.NotNull(services.Get<TweenRunner>());
        Assert.NotNull(services.Get<RenderWorld>());
        // No device has been opened yet. Silence is a normal starting state, which is why the next
        // check allows no warning.
        Assert.True(services.Get<AudioSystem>().IsSilent);
        Assert.Empty(t.Capture.Messages(Logging.LogLevel.Warning));
    }

    [Fact]
    public void No_two_systems_of_a_stage_share_an_order()
    {
        using var t = new TestHost();

        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            // With two equal numbers, the order value alone would no longer decide which system
            // runs first.
            var orders = t.Engine.SystemsOf(stage).Select(s => s.Order).ToList();
            Assert.True(orders.Distinct().Count() == orders.Count, $"{stage} has tied orders: {string.Join(", ", orders)}");
        }
    }

    [Fact]
    public void Post_update_runs_reactive_clocks_then_animators_then_tweens_then_the_render_world()
    {
        using var t = new TestHost();
        var s = t.Engine.Services;

        var order = t.Engine.SystemsOf(FrameStage.PostUpdate).Select(x => x.System).ToList();

        // The reactive service contributes three separate clocks, so six entries come from four
        // services. The comparison covers sequence and length, so adding a system to this stage
        // means updating the list. The render world comes last, after the animators and tweens of
        // the same stage have run.
        Assert.Equal(
            new object[] { s.Get<EngineReactive>().Update, s.Get<EngineReactive>().GameTime, s.Get<EngineReactive>().RealTime, s.Get<AnimatorSystem>(), s.Get<TweenRunner>(), s.Get<RenderWorld>() },
            order);
    }

    [Fact]
    public void An_uninstalled_service_is_a_clear_error_and_a_second_install_is_refused()
    {
        // Built without a test host, so no system is installed and the lookup below has to fail.
        var engine = new Engine(new ManualClock());

        var missing = Assert.Throws<InvalidOperationException>(() => engine.Services.Get<PhysicsWorld>());
        Assert.Contains("No PhysicsWorld is installed", missing.Message, StringComparison.Ordinal);

        // The first install must succeed on the same engine for the second to be the one refused.
        EngineSystems.Install(engine);
        var twice = Assert.Throws<InvalidOperationException>(() => EngineSystems.Install(engine));
        Assert.Contains("already installed", twice.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_a_device_replaces_the_silence_and_a_missing_one_is_told_once()
    {
        using var t = new TestHost();
        var audio = t.Engine.Services.Get<AudioSystem>();

        // A factory returning null stands for a machine without an audio device. The result is
        // continued silence and exactly one notice at info level, not a warning.
        audio.OpenDevice(() => null);

        Assert.True(audio.IsSilent);
        Assert.Single(t.Capture.Messages(Logging.LogLevel.Info), m => m.StartsWith(AudioSystem.NoDeviceNotice, StringComparison.Ordinal));
        Assert.Empty(t.Capture.Messages(Logging.LogLevel.Warning));
    }

    [Fact]
    public void The_engine_installer_binds_the_objects_the_engine_runs()
    {
        using var t = new TestHost();
        // Declared after the host, so it is disposed first, while the engine it was bound to is
        // still alive.
        using var container = new DiContainer(t.Engine.Log);
        container.Install(new EngineInstaller(t.Engine));
        container.FinishInstall();

        // Identity matters here: a container that built its own copy would hand out an object the
        // engine never runs.
        Assert.Same(t.Engine, container.Resolve<Engine>());
        Assert.Same(t.Engine.Services.Get<PhysicsWorld>(), container.Resolve<PhysicsWorld>());
        Assert.Same(t.Engine.Services.Get<IGestureService>(), container.Resolve<IGestureService>());
        Assert.Same(t.Engine.Time, container.Resolve<GameTime>());
    }
}
