/*
 * Plays the duel scene through simulated input and checks its two overlays: the controls hint at
 * the start and the result panel between fights. Start loads the scene at a fixed frame time and
 * runs two frames, after which the tests find the objects by type or name. Time passes only
 * through Frames and RunUntil, so limits in seconds are turned into frame counts.
 */
using System.Numerics;
using Zarvo.Game.Sandbox;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Game.Sandbox;

public sealed class ControlsHintTests
{
    /// <summary>
    /// The host steps by this much per frame, which lets seconds be divided by it to get frames:
    /// one second is 60.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hint_shows_at_the_start_and_fades_for_good_after_the_first_touch_or_a_few_seconds(bool touch)
    {
        using var t = Start();
        var hint = t.Engine.Scenes.ActiveScene.FindAll<ControlsHint>().Single();
        var group = hint.SceneObject.GetComponent<CanvasGroup>()!;
        var text = hint.SceneObject.GetComponentsInChildren<TextLabel>().Single();
        Assert.Contains("summon", text.Text, StringComparison.Ordinal);
        Assert.Contains("dodge", text.Text, StringComparison.Ordinal);

        // Well short of the time limit, untouched, it stays fully visible.
        t.Frames(60);
        Assert.Equal(1f, group.Alpha);
        Assert.True(hint.SceneObject.ActiveInHierarchy);

        if (touch)
        {
            // Input is queued by frame number and must lie ahead of the current frame. The press
            // lands on the next frame and the release two frames after it.
            t.Host.Input.PressAt(t.Host.Input.CurrentFrame + 1, new Vector2(270, 700)).ReleaseAt(t.Host.Input.CurrentFrame + 3);
        }

        // After a touch the fade must begin within 5 frames. Untouched, the full show time is
        // allowed again although 62 frames have already run, so the limit has slack of about a
        // second.
        var limit = touch ? 5 : (int)(ControlsHint.ShowSeconds / FrameTime);
        Assert.True(t.Host.RunUntil(() => group.Alpha < 1f, limit), "the hint did not start to fade");
        // The three extra frames absorb rounding in the division and the frame in which the object
        // is switched off.
        Assert.True(t.Host.RunUntil(() => !hint.SceneObject.ActiveInHierarchy, (int)(ControlsHint.FadeSeconds / FrameTime) + 3));
        Assert.Equal(0f, group.Alpha);

        // A new fight does not bring it back.
        t.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().Single().NewFight();
        t.Frames(5);
        Assert.False(hint.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_result_panel_appears_only_between_fights_and_says_how_to_go_on()
    {
        using var t = Start();
        var sandbox = t.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().Single();
        // The panel is inactive during a fight, so the search has to include inactive objects to
        // find it.
        var panel = t.Engine.Scenes.ActiveScene.FindAll<Image>(includeInactive: true).Single(i => i.SceneObject.Name == "ResultPanel").SceneObject;
        Assert.False(panel.ActiveInHierarchy);

        // Setting the health directly ends the fight without playing it. The bot is the one down,
        // so the panel must show the win text.
        sandbox.Level!.BotFighter.Hp = 0;
        t.Frames(2);

        Assert.True(panel.ActiveInHierarchy);
        var texts = panel.GetComponentsInChildren<TextLabel>().Select(l => l.Text).ToList();
        Assert.Equal(new[] { DuelSandbox.WinText, "Tap to play again" }, texts);

        t.Host.Input.KeyDownAt(t.Host.Input.CurrentFrame + 1, Zarvo.Platform.Input.Key.R);
        Assert.True(t.Host.RunUntil(() => sandbox.Fights == 2, 5));
        Assert.False(panel.ActiveInHierarchy);
    }

    private static TestHost Start()
    {
        var t = new TestHost(FrameTime);
        GameScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());
        t.Engine.Scenes.LoadScene(DuelScene.Name);
        t.Frames(2);
        return t;
    }
}
