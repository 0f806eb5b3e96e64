/*
 * Loads the demo scene, taps it once and reads the effects from the RenderWorld: shortly after the
 * tap, while they run, and again sixty frames later, when they must be over.
 */
using Zarvo.App;
using Zarvo.App.DevTools;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.App.DevTools;

public class DemoSceneTests
{
    [Fact]
    public void A_tap_shakes_the_camera_flashes_the_vignette_and_bursts_dust()
    {
        using var t = new TestHost();
        ProgramScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());
        t.Engine.Scenes.LoadScene(DemoScene.Name);
        var world = t.Engine.Services.Get<RenderWorld>();
        var camera = world.MainCamera!;
        var rig = camera.SceneObject.GetComponentInParent<CameraRig>()!;
        var dust = world.Emitters.Single();
        t.Frames(3);

        t.Host.Input.PressAt(5, new System.Numerics.Vector2(270, 600)).ReleaseAt(7);
        // Three frames have already run, so these four carry the host past the press set for frame
        // 5.
        t.Frames(4);

        Assert.True(rig.Vignette.Enabled);
        Assert.Equal(1, world.Impulses.ActiveCount);
        Assert.Contains(world.Labels, l => l.Text == "Hp 2 .");
        // The tap must bring at least two full bursts; the message gives the real count.
        Assert.True(dust.ParticleCount >= 2 * dust.BurstCount, $"{dust.ParticleCount} particles: the tap did not burst");

        t.Frames(60);
        Assert.False(rig.Vignette.Enabled);
        Assert.Equal(0, world.Impulses.ActiveCount);
        Assert.Empty(t.Capture.Messages(Platform.Logging.LogLevel.Error));
    }
}
