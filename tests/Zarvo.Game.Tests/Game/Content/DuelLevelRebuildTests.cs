using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game.Content;

/// <summary>
/// The next fight (a new round or level) is built on the last one's objects: its fighters come back as they stand at a
/// fight's start, dressed in the looks and level of the new build, and the build makes a fraction of a fresh one.
/// </summary>
public sealed class DuelLevelRebuildTests
{
    [Fact]
    public void A_fight_built_on_the_last_keeps_its_fighters_set_back_to_the_start_in_the_new_looks_and_level()
    {
        using var t = new TestHost(1f / 60f);
        var scene = t.Engine.Scenes.ActiveScene;
        ArenaBuilder.Build(scene);
        var root = scene.CreateObject("Fight");
        var red = new DuelLooks(FighterSkin.Default with { Body = new Color(0.9f, 0.1f, 0.1f, 1f) }, StoneLook.Default, ArenaTheme.Default);
        var first = DuelLevel.Build(root, new FightLevelConfig { PlayerHp = 4, OpponentHp = 12 }, red);
        first.SetControllersEnabled(true);
        t.Frames(30);

        // The last fight as it ended: a stone up, a hit taken, the fighters pushed about and turned.
        var (player, bot) = (first.PlayerFighter, first.BotFighter);
        player.TryCreateBigStone();
        player.View!.IsBlock = true;
        bot.Hp = 3;
        player.Transform.Position = new Vector3(3f, 0f, -1f);
        player.Transform.LocalEulerAngles = new Vector3(0, 70f, 0);
        player.Body!.Velocity = new Vector3(4f, 0f, 2f);
        t.Frames(2);
        first.SetControllersEnabled(false);

        var blue = new DuelLooks(FighterSkin.Default with { Body = new Color(0.1f, 0.2f, 0.9f, 1f) }, StoneLook.Default, ArenaTheme.Default);
        var level = new FightLevelConfig { PlayerHp = 7, OpponentHp = 9, OpponentColor = "#20A040" };
        var mark = ThreadBytes.Mark();
        var next = DuelLevel.Build(root, level, blue, first);
        var rebuilt = ThreadBytes.Since(mark);

        Assert.Same(player, next.PlayerFighter);
        Assert.Same(bot, next.BotFighter);
        Assert.True(first.Player.IsDestroyed && first.Bot.IsDestroyed, "the last fight's controllers are still there");
        foreach (var fighter in new[] { player, bot })
        {
            Assert.Single(fighter.SceneObject.GetComponents<Player>().Cast<object>().Concat(fighter.SceneObject.GetComponents<Bot>()));
            Assert.Single(fighter.SceneObject.GetComponents<HitFeedback>());
            Assert.Null(fighter.Stone);
            Assert.False(fighter.View!.IsBlock || fighter.View.IsSummon);
            Assert.Equal(Vector3.Zero, fighter.Body!.Velocity);
        }

        Assert.Single(root.GetComponentsInChildren<Zarvo.Platform.UI.Canvas>(includeInactive: true));
        Assert.Equal((7, 7, 9, 9), (player.Hp, player.MaxHp, bot.Hp, bot.MaxHp));
        Assert.Equal(new Vector3(0, 0, -DuelLevel.StartDistance / 2f), player.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, player.Transform.LocalRotation);
        Assert.Equal(blue.PlayerSkin.Body, Cloth(player));
        Assert.Equal(level.OpponentCloth, Cloth(bot));

        // The bodies went with them and at rest: the physics keeps both where the fight starts.
        t.Frames(10);
        Assert.InRange(Vector3.Distance(new Vector3(0, 0, -DuelLevel.StartDistance / 2f), player.Transform.Position), 0f, 0.02f);
        Assert.InRange(Vector3.Distance(new Vector3(0, 0, DuelLevel.StartDistance / 2f), bot.Transform.Position), 0f, 0.02f);

        // And a stone still hurts the kept opponent (a full-size one may take two).
        Zarvo.Game.Tests.Support.StoneThrower.AtChest(t.Engine, bot, fullSize: true);
        Assert.True(t.Host.RunUntil(() => bot.Hp < 9, 120), "the stone did not hit the kept opponent");
        Assert.InRange(bot.Hp, 7, 8);

        // A fresh fight, built warm beside it (its meshes already made), makes several times what the rebuild made.
        mark = ThreadBytes.Mark();
        DuelLevel.Build(scene.CreateObject("Fresh"), level, blue);
        var fresh = ThreadBytes.Since(mark);
        Assert.True(rebuilt * 3 < fresh, $"the rebuild made {rebuilt:N0} B, a fresh build {fresh:N0} B");
    }

    private static Color Cloth(Fighter fighter) =>
        fighter.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.SharedMaterial).First(m => m is { Name: "Cloth" })!.Color;
}
