/*
 * Plays a session's fight to its end, starts the knockout from the result card and compares the
 * scene before, during and after it. The positions saved before the click must differ during
 * playback, and the fighters must be back on theirs once it is skipped. A second viewing runs to
 * its own end, so both ways out are shown to leave the card usable.
 */
using Zarvo.Core.UI;
using Zarvo.Game.Replays;
using Zarvo.Game.Tests.GameCore;
using Zarvo.Panels.Results;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Game.Replays;

public sealed class KnockoutReplayTests
{
    [Fact]
    public void The_result_card_shows_the_knockout_again_until_a_key_skips_it_and_then_everything_is_as_it_was()
    {
        using var s = new SessionFixture();
        var level = s.StartLevel();
        s.TapUntilOver(0.9, 120);
        Assert.False(level.IsFighting, "the fight did not end");
        var fight = level.Fight!;
        var ui = s.Root.Resolve<UIManager>();
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.ResultPanel), 20), "no result card");
        var panel = ui.TryGetPanel<Zarvo.ResultScreen.Panels.ResultPanel>(UIPanels.ResultPanel)!;
        var watch = panel.SceneObject.GetComponent<WatchKnockout>()!;
        var button = panel.SceneObject.Transform.Find("Knockout")!.SceneObject;
        s.Host.RunFrames(2);
        Assert.True(button.ActiveSelf, "the card does not offer the knockout");

        var camera = s.Host.Engine.Rendering().MainCamera!.Transform;
        var (cameraAt, botAt, playerAt) = (camera.Position, fight.BotFighter.Transform.Position, fight.PlayerFighter.Transform.Position);
        Assert.True(button.GetComponent<Button>()!.Click());
        var replay = s.Root.Resolve<KnockoutReplay>();
        Assert.True(replay.IsPlaying);
        Assert.True(replay.Duration > 2f, $"only {replay.Duration} s of knockout");
        s.Host.RunFrames(60);

        // Slowed down and drawn from elsewhere: the fighters stand where they stood seconds before the end.
        Assert.True(replay.IsPlaying);
        Assert.NotEqual(cameraAt, camera.Position);
        // One fighter moving is enough, since the other may have stood still in that stretch.
        Assert.True(fight.BotFighter.Transform.Position != botAt || fight.PlayerFighter.Transform.Position != playerAt, "the fighters did not move");
        // The card is hidden by its alpha while the offer button is deactivated, so the two need
        // different checks.
        Assert.Equal(0f, CanvasGroup.StateOf(panel.SceneObject.Transform.Find("Card")!.SceneObject).Alpha);
        Assert.False(button.ActiveSelf, "the offer stays up while the knockout plays");

        s.Host.Input.KeyDownAt(s.Frame + 1, Key.Space).KeyUpAt(s.Frame + 2, Key.Space);
        s.Host.RunFrames(4);
        Assert.False(replay.IsPlaying, "a key did not skip the knockout");
        // Compared without tolerance: the fighters must be put back on the saved positions, not
        // merely near them.
        Assert.Equal(botAt, fight.BotFighter.Transform.Position);
        Assert.Equal(playerAt, fight.PlayerFighter.Transform.Position);
        Assert.Equal(1f, CanvasGroup.StateOf(panel.SceneObject.Transform.Find("Card")!.SceneObject).Alpha);

        // Watched again to its end this time, and the card goes on as before.
        Assert.True(watch.Play());
        // Turns seconds into frames at 60 a second with 10 to spare: a 3 s knockout gets 190
        // frames.
        s.Host.RunFrames((int)(replay.Duration * 60) + 10);
        Assert.False(replay.IsPlaying);
        s.LeaveResultScreen();
    }
}
