using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// One fight's objects: the player's and the opponent's fighters with their controllers, both disabled
/// until the fight begins. Stones and blocks live outside it, at the top of the scene.
/// </summary>
internal sealed class DuelLevel
{
    public const float StartDistance = 12f;

    private DuelLevel(SceneObject root, Player player, Bot bot, SceneObject? hud)
    {
        Root = root;
        Player = player;
        Bot = bot;
        Hud = hud;
    }

    public SceneObject Root { get; }

    /// <summary>The fight's own HUD canvas (the opponent's bar).</summary>
    public SceneObject? Hud { get; }

    public Player Player { get; }

    public Bot Bot { get; }

    public Fighter PlayerFighter => Player.Fighter!;

    public Fighter BotFighter => Bot.Fighter!;

    /// <summary>True once either fighter is down; both down counts as the player's loss.</summary>
    public bool IsOver => PlayerFighter.Hp <= 0 || BotFighter.Hp <= 0;

    public bool PlayerWon => PlayerFighter.Hp > 0 && BotFighter.Hp <= 0;

    public static DuelLevel Build(Scene scene) => Build(scene.CreateObject("Level"), null);

    /// <summary>
    /// A fight under <paramref name="root"/>, with the level's hit points and opponent when one is given. Given the
    /// last fight built under the same root, the next one keeps its fighters (their figures are most of what a
    /// fight makes), set back to a fight's start and dressed in this build's looks; their controllers and the bar
    /// are made anew.
    /// </summary>
    public static DuelLevel Build(SceneObject root, FightLevelConfig? config, DuelLooks? looks = null, DuelLevel? previous = null)
    {
        looks ??= DuelLooks.Default;
        DuelPhysics.Configure(root.Engine);
        root.SetActive(false);
        var (keptPlayer, keptBot) = previous != null && previous.Root == root && !root.IsDestroyed ? previous.TakeFighters() : (null, null);

        var playerFighter = Fighter(root, keptPlayer, "PlayerFighter", looks.PlayerSkin);
        playerFighter.Transform.LocalPosition = new Vector3(0, 0, -StartDistance / 2f);

        // Over the player's head its label would sit on the stone it holds, as the camera sees it.
        playerFighter.InfoText!.Transform.LocalPosition = new Vector3(0.95f, 1.05f, 0);
        // The opponent keeps its level's cloth, with a fiercer face than the player's default.
        var botSkin = FighterTemplate.SkinIn(config?.OpponentCloth ?? DuelPalette.BotCloth) with { Id = "skin_opponent", Face = FighterFaces.Fierce };
        var botFighter = Fighter(root, keptBot, "BotFighter", botSkin);
        botFighter.Transform.LocalPosition = new Vector3(0, 0, StartDistance / 2f);
        botFighter.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
        botFighter.InfoText!.Color = Color.FromHex("#FFD8D0");

        // Stones come from one pool for both: each fighter dresses the ones it takes, the player's in its look.
        playerFighter.StoneSkin = StoneSkin.Of(looks.PlayerStones);
        botFighter.StoneSkin = StoneSkin.Default;

        var player = playerFighter.SceneObject.AddComponent<Player>();
        var bot = botFighter.SceneObject.AddComponent<Bot>();
        player.Configure(playerFighter, bot);
        var bar = HealthBar.Build(root);
        bot.Configure(player, botFighter, bar);

        // Between the two distances the opponent holds its ground; it closes in once the player has
        // backed off past the far one and gives way inside the near one.
        bot.SetSpacing(nearDistance: 10.5f, farDistance: 13.5f, nearForce: 520f, farForce: 520f);
        if (config != null)
        {
            playerFighter.SetMaxHp(config.PlayerHp);
            botFighter.SetMaxHp(config.OpponentHp);
            var opponent = config.Opponent;
            bot.SetSettings(opponent);
            bot.SetSpacing(opponent.NearDistance, opponent.FarDistance, opponent.NearForce, opponent.FarForce);
            if (config.Opponent.DodgeForce > 0f)
            {
                botFighter.SetPushForce(config.Opponent.DodgeForce);
            }
        }

        // After the level's hit points are set: the badge's texts are made for the opponent's maximum.
        bar.SceneObject.Parent?.GetComponent<HealthNumbers>()?.Watch(botFighter);

        player.Enabled = false;
        bot.Enabled = false;
        // A bonus hit costs two; two numbers may be on show at once, a third while the first fades.
        HitFeedback.Attach(playerFighter).Warm(3, 2);
        HitFeedback.Attach(botFighter).Warm(3, 2);

        // The fight's first summons and hits reuse effects made now rather than making their own.
        var effects = EffectPool.Of(root.Scene);
        effects.Warm(StoneTemplates.RiseDust, 4);
        effects.Warm(StoneTemplates.Shards, 4);
        effects.Warm(StoneTemplates.Clash, 2);
        effects.Warm(StoneTemplates.Impact, 4);

        // And their stones and slabs: each fighter holds one stone while one or two more are in flight, and a
        // released slab sinks for two seconds while the next may rise.
        // Both fighters share one injector in a fight, so the warm counts add up: 3 + 3 stones, 2 + 2 slabs.
        playerFighter.WarmSummons(3, 2);
        botFighter.WarmSummons(6, 4);

        root.SetActive(true);
        return new DuelLevel(root, player, bot, bar.SceneObject.GetComponentInParent<Platform.UI.Canvas>()?.SceneObject);
    }

    private static Fighter Fighter(SceneObject root, Fighter? kept, string name, FighterSkin skin)
    {
        if (kept == null)
        {
            return FighterTemplate.Instantiate(root, name, skin);
        }

        FighterTemplate.Dress(kept, name, skin);
        return kept;
    }

    /// <summary>This fight's fighters, back at a fight's start, with its controllers and bar gone.</summary>
    private (Fighter? Player, Fighter? Bot) TakeFighters()
    {
        var engine = Root.Engine;
        var player = Player.IsDestroyed ? null : Player.Fighter;
        var bot = Bot.IsDestroyed ? null : Bot.Fighter;
        engine.DestroyImmediate(Player);
        engine.DestroyImmediate(Bot);
        if (Hud != null && Hud.Transform.Parent == Root.Transform)
        {
            engine.DestroyImmediate(Hud);
        }

        player?.ResetForFight(FighterTemplate.MaxHp, FighterTemplate.DodgeForce);
        bot?.ResetForFight(FighterTemplate.MaxHp, FighterTemplate.DodgeForce);

        return (player is { IsDestroyed: false } ? player : null, bot is { IsDestroyed: false } ? bot : null);
    }

    public void SetControllersEnabled(bool enabled)
    {
        Player.Enabled = enabled;
        Bot.Enabled = enabled;
    }
}
