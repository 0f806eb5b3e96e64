/*
 * Runs the debug overlay in a headless test host and reads its text after simulated key presses.
 * Messages reach the panel through a RecentLogSink, which has to be added to the log before they
 * are written. One press of the key shows the panel, and a second one, after another scene load,
 * hides it.
 */
using Zarvo.App.DevTools;
using Zarvo.Game.Sandbox;
using Zarvo.App;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.App.DevTools;

public sealed class DebugOverlayTests
{
    [Fact]
    public void F1_toggles_the_panel_which_reports_the_frame_rate_and_latest_warnings_and_survives_scene_loads()
    {
        using var t = new TestHost();
        // Holds two entries, yet the warning and the error must both survive the info message
        // logged after them, so that message may not take a place.
        var recent = new RecentLogSink(capacity: 2);
        ((Log)t.Engine.Log).AddSink(recent);
        var overlay = DebugOverlay.Create(t.Engine, recent, t.Engine.Services.Get<PhysicsWorld>(), t.Engine.Services.Get<RenderWorld>());
        GameScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());
        t.Engine.Scenes.LoadScene(DuelScene.Name);
        Assert.False(overlay.IsShown);

        t.Host.Input.KeyDownAt(2, DebugOverlay.ToggleKey).KeyUpAt(3, DebugOverlay.ToggleKey);
        t.Engine.Log.Warning("first warning");
        t.Engine.Log.Error("boom\n   at some stack frame");
        t.Engine.Log.Info("not shown");
        t.Frames(40);

        Assert.True(overlay.IsShown);
        Assert.Contains("60 fps", overlay.Text);
        Assert.Contains("scenes " + DuelScene.Name, overlay.Text);
        Assert.Contains("draws 0 (meshes 0", overlay.Text);
        Assert.Contains("W first warning", overlay.Text);
        Assert.Contains("E boom", overlay.Text);
        Assert.DoesNotContain("stack frame", overlay.Text);
        Assert.DoesNotContain("not shown", overlay.Text);

        t.Engine.Scenes.LoadSceneAsync(DuelScene.Name);
        t.Host.Input.KeyDownAt(50, Key.F1).KeyUpAt(51, Key.F1);
        t.Frames(20);
        Assert.False(overlay.IsDestroyed);
        Assert.False(overlay.IsShown);
    }
}
