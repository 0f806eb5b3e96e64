/*
 * Drives the whole duel scene from start to restart, by touch and by the R key. The tests register
 * the scenes, load the duel and let a few frames pass before they look for the sandbox, then end
 * the fight by writing a fighter's health. Input is scheduled for coming frames, and the sandbox's
 * fight count tells when the restart has happened.
 */
using Zarvo.Game;
using Zarvo.Game.Sandbox;
using Zarvo.Platform.Input;
using Zarvo.Platform.UI;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game.Sandbox;

public sealed class DuelSceneTests
{
    [Theory]
    [InlineData(false, DuelSandbox.WinText)]
    [InlineData(true, DuelSandbox.LoseText)]
    public void The_sandbox_announces_the_winner_and_a_click_starts_a_fresh_fight(bool playerDown, string banner)
    {
        using var t = new TestHost();
        GameScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());
        t.Engine.Scenes.LoadScene(DuelScene.Name);
        t.Frames(3);
        var sandbox = t.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().Single();
        // The first fight's level is kept because the sandbox holds a different one after the
        // restart, and the old controllers can then be checked only through this reference.
        var first = sandbox.Level!;
        Assert.True(first.Player.IsActiveAndEnabled && first.Bot.IsActiveAndEnabled);

        // A stone is left in the scene on purpose, so that the later check for an empty arena has
        // something the restart must clear.
        first.BotFighter.TryCreateBigStone();
        (playerDown ? first.PlayerFighter : first.BotFighter).Hp = 0;
        t.Frames(2);

        Assert.True(sandbox.IsOver);
        Assert.False(first.Player.Enabled || first.Bot.Enabled);
        var label = t.Engine.Scenes.ActiveScene.FindAll<TextLabel>().Single(l => l.SceneObject.Name == "Banner");
        Assert.StartsWith(banner, label.Text, StringComparison.Ordinal);

        // A release without a press seen first does not restart.
        t.Frames(30);
        // The count starts at 1 for the fight made on load, so 1 after 30 idle frames means that a
        // finished fight does not restart by itself.
        Assert.Equal(1, sandbox.Fights);
        t.Host.Input.PressAt(t.Host.Input.CurrentFrame + 1, new System.Numerics.Vector2(270, 480)).ReleaseAt(t.Host.Input.CurrentFrame + 4);
        Assert.True(t.Host.RunUntil(() => sandbox.Fights == 2, 10));

        // The fresh fight stands on the last one's fighters, with controllers of its own.
        Assert.True(first.Player.IsDestroyed && first.Bot.IsDestroyed);
        Assert.True(sandbox.Level!.Player.IsActiveAndEnabled && sandbox.Level.Bot.IsActiveAndEnabled);
        Assert.Empty(t.Engine.Scenes.ActiveScene.FindAll<Stone>());
        // Health is back at 10 for both, including the fighter who was set to 0 to end the first
        // fight.
        Assert.Equal(10, sandbox.Level!.PlayerFighter.Hp);
        Assert.Equal(10, sandbox.Level.BotFighter.Hp);
        Assert.Equal(string.Empty, label.Text);
        Assert.False(sandbox.IsOver);
    }

    [Fact]
    public void The_R_key_restarts_a_finished_fight()
    {
        using var t = new TestHost();
        GameScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());
        t.Engine.Scenes.LoadScene(DuelScene.Name);
        t.Frames(3);
        var sandbox = t.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().Single();
        // Health below zero must finish the fight just as exactly zero does.
        sandbox.Level!.PlayerFighter.Hp = -1;
        t.Frames(2);

        t.Host.Input.KeyDownAt(t.Host.Input.CurrentFrame + 1, Key.R);
        Assert.True(t.Host.RunUntil(() => sandbox.Fights == 2, 5));
        Assert.True(sandbox.Level!.Player.IsActiveAndEnabled);
    }
}
