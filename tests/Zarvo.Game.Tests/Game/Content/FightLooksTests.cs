/*
 * Builds fights with chosen looks and reads back the meshes, materials and colours that their
 * renderers hold. Most tests go through DuelLevel.Build with a DuelLooks changed in one field,
 * then walk the fighter's figure by child name with Part, Renderer and Material. Meshes and stone
 * materials are compared by identity with those kept by FighterTemplate.Faces and StoneSkin, so
 * these tests depend on both handing out the same objects each time. The floor tests work on
 * colours alone and hold them to the contrast that FloorContrast.MinRatio demands.
 */
using System.Numerics;
using Zarvo.Game.Content;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game.Content;

/// <summary>What the fight draws from the looks it is built with: skins, stone looks, the arena theme and its floor.</summary>
public sealed class FightLooksTests
{
    /// <summary>
    /// Three clearly different colours, so a part painted from the wrong field of a skin or theme
    /// shows up as a mismatch.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#E0B040");
    private static readonly Color Green = Color.FromHex("#30A050");
    private static readonly Color White = Color.FromHex("#F4F0E8");

    /// <summary>
    /// The rows cover each Headwear value the test tells apart: a band, a hat and none.
    /// </summary>
    public static TheoryData<string, Headwear> Skins() => new()
    {
        { FighterFaces.Calm, Headwear.Band },
        { FighterFaces.Happy, Headwear.Hat },
        { FighterFaces.Fierce, Headwear.None },
        { FighterFaces.Sleepy, Headwear.Hat },
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void The_player_wears_its_skins_colours_face_and_headwear_and_the_opponent_its_levels_cloth(string face, Headwear headwear)
    {
        // Gold goes to the torso and sleeves, Green to the lower body and White to the headwear,
        // as the assertions below read them back.
        var skin = new FighterSkin("skin_test", Gold, Green, face, headwear, White);
        var config = new FightLevelConfig { OpponentColor = "#2F7A5A" };
        using var test = new TestHost();
        var fight = DuelLevel.Build(test.Engine.CreateObject("Level"), config, DuelLooks.Default with { PlayerSkin = skin });

        var player = fight.PlayerFighter;
        Assert.Equal(Gold, Material(player, "Torso").Color);
        Assert.Equal(Gold, Material(player, "ArmL/Sleeve").Color);
        Assert.Equal(Green, Material(player, "Lower").Color);
        Assert.Same(FighterTemplate.Faces[face].Head, Renderer(player, "Head/Face").Mesh);
        // The headwear part exists in the figure even when the skin has none; it is switched off
        // instead of removed, so it can be looked up in either case.
        var worn = Part(player, "Head/Headwear");
        Assert.Equal(headwear != Headwear.None, worn.SceneObject.ActiveSelf);
        if (headwear != Headwear.None)
        {
            Assert.Equal(White, Material(player, "Head/Headwear").Color);
            Assert.Equal(headwear == Headwear.Hat ? "Hat" : "Band", Renderer(player, "Head/Headwear").Mesh!.Name);
        }

        // Hands on both arms, in skin, under the animated arm so the clips still swing them.
        Assert.Equal(DuelPalette.Skin, Material(player, "ArmR/Hand").Color);
        Assert.Equal(DuelPalette.Skin, Material(player, "ArmL/Hand").Color);

        var bot = fight.BotFighter;
        Assert.Equal(config.OpponentCloth, Material(bot, "Torso").Color);
        Assert.Equal(config.OpponentCloth, Material(bot, "Head/Headwear").Color);
        // The fighters come from one template, so a shared material would let one fighter's cloth
        // repaint the other's.
        Assert.NotSame(Material(player, "Torso"), Material(bot, "Torso"));
        // Rules out the fallback tested next: a known face must be drawn without a warning.
        Assert.Empty(test.Capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_skin_naming_a_face_the_game_does_not_draw_shows_the_default_face_and_says_so()
    {
        using var test = new TestHost();
        var skin = FighterSkin.Default with { Id = "skin_odd", Face = "no_such_face" };
        // The level is built with a null config, so this and other tests here that pass null do
        // not depend on a level file.
        var fight = DuelLevel.Build(test.Engine.CreateObject("Level"), null, DuelLooks.Default with { PlayerSkin = skin });

        Assert.Same(FighterTemplate.Faces[FighterTemplate.DefaultFace].Head, Renderer(fight.PlayerFighter, "Head/Face").Mesh);
        // Exactly one warning, and it has to name both the skin and the face, so that whoever
        // wrote the skin can find the entry.
        var warning = Assert.Single(test.Capture.Messages(LogLevel.Warning));
        Assert.Contains("skin_odd", warning, StringComparison.Ordinal);
        Assert.Contains("no_such_face", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_face_is_its_own_mesh_of_several_colours()
    {
        var heads = FighterTemplate.Faces.Values.Select(f => f.Head).ToList();

        // Compares the count with and without duplicates: two faces pointing at one mesh would
        // make the second number smaller.
        Assert.Equal(heads.Count, heads.Distinct().Count());
        foreach (var head in heads)
        {
            // Skin, hair and the dark of the eyes at least.
            Assert.True(head.Colors!.Distinct().Count() >= 3, head.Name);
        }
    }

    [Fact]
    public void Stones_and_walls_from_the_shared_pool_take_the_look_of_the_fighter_that_summons_them()
    {
        var look = new StoneLook("stone_jade", Color.FromHex("#3C8A6A"), Color.FromHex("#C8E8D8"), 0.3f);
        using var test = new TestHost();
        var fight = DuelLevel.Build(test.Engine.CreateObject("Level"), null, DuelLooks.Default with { PlayerStones = look });
        test.Frames(2);
        // Of returns the skin already made for an equal look, so these are the very mesh and
        // material objects the fight should be using.
        var jade = StoneSkin.Of(look);

        var stone = fight.PlayerFighter.TryCreateBigStone()!;
        Assert.Same(jade.Rock, StoneRenderer(stone).Mesh);
        Assert.Same(jade.RockMaterial, StoneRenderer(stone).SharedMaterial);
        // Lets the jade stone go before the opponent summons, so that it can come back out of the
        // pool in the loop below.
        fight.PlayerFighter.ClearStone();

        // The opponent's next stones come from the same pool, the player's among them: each is dressed again.
        for (var i = 0; i < 4; i++)
        {
            var theirs = fight.BotFighter.TryCreateBigStone()!;
            // A pooled stone still wearing the jade mesh from its last use would fail here,
            // whichever round it turns up in.
            Assert.Same(StoneSkin.Default.Rock, StoneRenderer(theirs).Mesh);
            fight.BotFighter.ClearStone();
        }

        fight.PlayerFighter.CreateBlock();
        var wall = fight.PlayerFighter.BlockStone!.SceneObject.Transform.Find("View")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(jade.Wall, wall.Mesh);
        Assert.Same(jade.WallMaterial, wall.SharedMaterial);
    }

    [Fact]
    public void A_stone_look_is_made_once_and_its_wall_shows_dark_mortar_between_lighter_blocks()
    {
        var skin = StoneSkin.Of(StoneLook.Default);

        // The empty with-expression makes a copy with equal values, so a match shows that skins
        // are kept by the value of the look and not by its reference.
        Assert.Same(skin, StoneSkin.Of(StoneLook.Default with { }));
        // Reduces the wall's vertex colours to distinct luminances from dark to light, so index 0
        // is the darkest shade and index 1 the next one up.
        var shades = skin.Wall.Colors!.Select(FloorContrast.Luminance).Distinct().OrderBy(l => l).ToList();
        Assert.True(shades.Count > StoneSkin.Courses * 2, "every block its own shade");
        // The gap has to be wide: with a second darkest shade of 0.10, the mortar must lie below
        // 0.06.
        Assert.True(shades[0] < shades[1] * 0.6f, "the mortar is the darkest by far");
        Assert.True(skin.Rock.Colors!.Distinct().Count() > 10, "the rock's facets are shaded one by one");
    }

    [Fact]
    public void A_stone_striking_a_fighter_bursts_and_one_landing_on_the_ground_only_sheds_shards()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        // Starts two units up and falls at 8 units a second, well to the side of the fighters, so
        // it meets the ground first. The test takes gravity being switched on as the sign that it
        // has landed.
        var ground = StoneThrower.Launch(d.Engine, new Vector3(-4f, 2f, 0f), new Vector3(0, -8f, 0), fullSize: false);
        Assert.True(d.RunUntil(() => ground.Body!.UseGravity, 1.0));
        Assert.Empty(Playing(d, "Impact"));

        var at = d.Bot.Transform.Position;
        // Starts three units in front of the opponent, 1.2 up, and flies straight at it at 12
        // units a second, so it needs about a quarter of a second.
        var hit = StoneThrower.Launch(d.Engine, at + new Vector3(0, 1.2f, -3f), new Vector3(0, 0, 12f), fullSize: false);
        Assert.True(d.RunUntil(() => Playing(d, "Impact").Count > 0, 1.0));

        var burst = Assert.Single(Playing(d, "Impact"));
        // The burst belongs where the stone struck, so it is measured from the point on the
        // opponent at the height of the flight, with 1.5 units allowed for body and stone size.
        Assert.InRange(Vector3.Distance(burst.Transform.Position, at + new Vector3(0, 1.2f, 0)), 0f, 1.5f);
        Assert.NotNull(hit);
    }

    public static TheoryData<string, string> Floors() => new()
    {
        // Stone-gray on stone-gray: lifted until it reads.
        { "#6A6E78", "#6A6E78" },
        // A floor a little darker than the stone: taken darker still.
        { "#5A5C60", "#6A6E78" },
        // A light stone on a light floor: the floor goes dark.
        { "#E8E4DC", "#F0ECE4" },
        // Already apart: left as it is.
        { "#D9B57A", "#6A6E78" },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void A_floor_too_close_to_the_stone_is_moved_clear_of_it_and_one_that_reads_is_kept(string floorHex, string stoneHex)
    {
        var floor = Color.FromHex(floorHex);
        var stone = Color.FromHex(stoneHex);

        var readable = FloorContrast.Readable(floor, stone);

        Assert.True(FloorContrast.Ratio(readable, stone) >= FloorContrast.MinRatio, $"{floorHex} on {stoneHex} gave {readable}");
        // Only a floor that already had enough contrast must come back unchanged; for the others
        // the ratio above is the whole requirement, and the direction of the shift is left open.
        if (FloorContrast.Ratio(floor, stone) >= FloorContrast.MinRatio)
        {
            Assert.Equal(floor, readable);
        }
    }

    [Fact]
    public void Every_authored_levels_floor_reads_against_the_stones_and_a_theme_replaces_it()
    {
        var levels = Zarvo.App.BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log());
        // Without this an empty or misplaced Content folder would skip the loop and let the test
        // pass.
        Assert.NotEmpty(levels);
        // Only the arena changes; the stones stay the default ones, so both contrast checks in the
        // loop measure against the same base colour.
        var themed = DuelLooks.Default with { Arena = new ArenaTheme("arena_night", Color.FromHex("#2A3040"), White, Gold) };
        foreach (var level in levels)
        {
            // The authored colour itself, not one the game had to correct.
            Assert.Equal(level.Config.Arena, LevelLook.FloorOf(level.Config, DuelLooks.Default));
            Assert.True(FloorContrast.Ratio(level.Config.Arena, StoneLook.Default.Base) >= FloorContrast.MinRatio, $"level {level.Number}: {level.Config.ArenaColor}");

            var floor = LevelLook.FloorOf(level.Config, themed);
            // The themed floor need not equal the theme's own colour, since it may be shifted for
            // contrast; it only has to differ from the level's and still be readable.
            Assert.NotEqual(level.Config.Arena, floor);
            Assert.True(FloorContrast.Ratio(floor, StoneLook.Default.Base) >= FloorContrast.MinRatio);
        }
    }

    [Fact]
    public void The_theme_paints_the_ring_and_banners_and_the_rim_follows_the_floor()
    {
        using var test = new TestHost();
        var arena = ArenaBuilder.Build(test.Engine.Scenes.ActiveScene).GetComponent<ArenaView>()!;
        var theme = new ArenaTheme("arena_gold", Color.FromHex("#C8D8E8"), Gold, Green);

        // The floor is handed over separately from the theme, so the caller decides which floor
        // colour the rim is derived from; here it is the theme's own.
        arena.Dress(theme, theme.Floor);

        Assert.Equal(Gold, arena.Ring!.Color);
        Assert.Equal(Green, arena.Banner!.Color);
        // Only the order is fixed, sand darker than floor, so the exact shade can be tuned without
        // touching this test.
        Assert.True(FloorContrast.Luminance(arena.Sand!.Color) < FloorContrast.Luminance(theme.Floor));

        // The painted materials are the ones the merged arena draws with.
        var drawn = test.Engine.Scenes.ActiveScene.FindAll<MeshRenderer>().Where(r => r.Enabled).Select(r => r.SharedMaterial).ToList();
        Assert.Contains(arena.Ring, drawn);
        Assert.Contains(arena.Banner, drawn);
    }

    /// <summary>
    /// Counts only emitters still alive at the moment of the call; a burst that has run out
    /// disappears from the result, so it has to be read soon after the strike.
    /// </summary>
    private static List<ParticleEmitter> Playing(DuelFixture d, string name) =>
        d.Engine.Scenes.ActiveScene.FindAll<ParticleEmitter>().Where(e => e.IsAlive && e.SceneObject.Name == name).ToList();

    /// <summary>
    /// Walks down from the Figure child one name at a time: "Head/Face" goes to Figure, Head, then
    /// Face. A missing name gives a null that throws at the next use.
    /// </summary>
    private static Transform Part(Fighter fighter, string path)
    {
        var t = fighter.Transform.Find("Figure")!;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name)!;
        }

        return t;
    }

    private static MeshRenderer Renderer(Fighter fighter, string path) => Part(fighter, path).SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Reads SharedMaterial, the object the renderer really holds, which is what makes the identity
    /// checks between fighters meaningful.
    /// </summary>
    private static Material Material(Fighter fighter, string path) => Renderer(fighter, path).SharedMaterial!;

    private static MeshRenderer StoneRenderer(Stone stone) => stone.Transform.Find("View")!.SceneObject.GetComponent<MeshRenderer>()!;
}
