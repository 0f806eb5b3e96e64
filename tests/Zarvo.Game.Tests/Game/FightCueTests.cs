/*
 * Checks what a fight shows and rewards: effects on stones, stars for a win, and the level
 * settings behind them. The effect tests step a DuelFixture and read back emitters, markers and
 * materials. The star rule is called directly, while the settings tests write a small JSON file,
 * read it through ConfigFileReader and collect the logged errors in a CapturingLogSink. The last
 * test applies the same rule to the authored levels. No state is kept in fields, so each test
 * builds what it needs.
 */
using System.Numerics;
using Zarvo.Game.Content;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Tests.Game;

/// <summary>What a fight shows of itself: the clash of two stones, a stone turned back at its thrower, the stars a win earns.</summary>
public sealed class FightCueTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Two_stones_meeting_burst_into_a_clash_once_and_the_fight_hears_it_once(bool firstFull, bool secondFull)
    {
        using var d = new DuelFixture();
        // The listener is added and given two frames before any stone flies, so that it is there
        // to hear the clash.
        var sounds = d.Engine.Scenes.ActiveScene.CreateObject("Sounds").AddComponent<DuelSounds>();
        d.Frames(2);
        var clashes = StoneClashes.Of(d.Engine.Scenes.ActiveScene);
        var a = StoneThrower.Launch(d.Engine, new Vector3(4f, 3f, -1.5f), new Vector3(0, 0, 6f), firstFull);
        var b = StoneThrower.Launch(d.Engine, new Vector3(4f, 3f, 1.5f), new Vector3(0, 0, -6f), secondFull);
        // Without gravity both stones keep to height 3 and meet head on. They start 3 apart and
        // close at 12 a second, so they touch within a quarter of a second, near z = 0; the
        // position ranges below rest on this.
        a.Body!.UseGravity = false;
        b.Body!.UseGravity = false;

        Assert.True(d.RunUntil(() => clashes.Count > 0, 1.0), "the stones never clashed");
        // Three more frames give a second report of the same contact time to show up; the counts
        // must still be 1.
        d.Frames(3);

        Assert.Equal(1, clashes.Count);
        Assert.Equal(1, sounds.ClashesHeard);
        var burst = Assert.Single(d.Engine.Scenes.ActiveScene.FindAll<ParticleEmitter>(), e => e.SceneObject.Name == "Clash" && e.SceneObject.ActiveInHierarchy);
        Assert.InRange(burst.Transform.Position.Z, -0.8f, 0.8f);
        Assert.InRange(burst.Transform.Position.Y, 2f, 4f);

        // Played out, the burst waits for the next clash instead of being destroyed.
        d.Seconds(StoneClashes.EffectSeconds + 0.2);
        Assert.False(burst.SceneObject.ActiveInHierarchy);
        Assert.False(burst.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_stone_that_a_knock_sends_back_at_its_thrower_turns_red_under_a_marker_and_its_next_summon_is_plain()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        // The stone is read right after Start, before a frame has run, so the routine must have
        // summoned it by its first wait.
        var routine = d.Engine.Routines.Start(d.Player.PushStone());
        var stone = d.Player.Stone!;
        var renderer = stone.View!.SceneObject.GetComponent<MeshRenderer>()!;
        // Kept from before the throw: the later checks compare by reference, so going back to
        // plain means this very material, not one that looks like it.
        var plain = renderer.SharedMaterial;
        var marker = stone.Transform.Find("TurnedBackMarker")!.SceneObject;
        Assert.True(d.RunUntil(() => !routine.IsRunning, 2.0));
        d.Frames(3);

        // On its way out it is plain.
        Assert.False(stone.TurnedBack);
        Assert.False(marker.ActiveSelf);
        Assert.Same(plain, renderer.SharedMaterial);

        // A knock (a slab, a bigger stone) sends it back along its throw.
        stone.Body!.Velocity = -d.Player.Transform.Forward * 6f;
        d.Frames(2);
        Assert.True(stone.TurnedBack);
        Assert.True(marker.ActiveSelf);
        Assert.NotSame(plain, renderer.SharedMaterial);
        Assert.InRange(marker.Transform.Position.Y - stone.Transform.Position.Y, 1f, 1.6f);

        // Its flight over, the pooled stone comes back plain on its next summon.
        Assert.True(d.RunUntil(() => !stone.InUse, 2));
        // Marker and material are already restored once the stone is out of use; no second summon
        // is made here to reset them.
        Assert.False(marker.ActiveSelf);
        Assert.Same(plain, renderer.SharedMaterial);
    }

    /// <summary>
    /// A share is reached when it is met exactly: 5 of 10 is 0.5 and earns two stars, 4 of 10 earns
    /// one. Thirds need shares a little below the fraction, so 1 of 3 (0.333) passes 0.33. With
    /// both shares at 0.7 there is no two-star band: 7 of 10 earns three and 6 of 10 drops to one.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 1f, 0.5f, 3)]
    [InlineData(9, 10, 1f, 0.5f, 2)]
    [InlineData(5, 10, 1f, 0.5f, 2)]
    [InlineData(4, 10, 1f, 0.5f, 1)]
    [InlineData(1, 5, 1f, 0.5f, 1)]
    [InlineData(3, 5, 1f, 0.5f, 2)]
    [InlineData(1, 3, 0.66f, 0.33f, 2)]
    [InlineData(2, 3, 0.66f, 0.33f, 3)]
    [InlineData(7, 10, 0.7f, 0.7f, 3)]
    [InlineData(6, 10, 0.7f, 0.7f, 1)]
    public void A_win_earns_stars_by_the_share_of_hit_points_it_keeps(int hp, int maxHp, float three, float two, int stars)
    {
        var config = new FightLevelConfig { StarShares = [three, two] };
        Assert.Equal(stars, config.StarsFor(hp, maxHp));
    }

    /// <summary>
    /// In order, the rows break these rules: exactly two shares, three-star share not below the
    /// two-star one, none above 1, none below 0, and an array rather than text.
    /// </summary>
    [Theory]
    [InlineData("[1.0]", "StarShares")]
    [InlineData("[0.5, 1.0]", "StarShares")]
    [InlineData("[1.5, 0.5]", "StarShares")]
    [InlineData("[1.0, -0.1]", "StarShares")]
    [InlineData("\"many\"", "StarShares")]
    public void A_level_file_with_bad_star_shares_is_an_error_naming_file_and_field_and_the_level_keeps_its_default(string value, string field)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-stars-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "level_99.json");
            // PlayerHp is a good value beside the bad one; reading 6 back shows that one rejected
            // field does not discard the rest of the file.
            File.WriteAllText(path, $"{{ \"PlayerHp\": 6, \"{field}\": {value} }}");
            var capture = new CapturingLogSink();
            var config = ConfigFileReader.Read<FightLevelConfig>(path, new Log(capture));

            var error = Assert.Single(capture.Messages(LogLevel.Error));
            Assert.Contains("level_99.json", error, StringComparison.Ordinal);
            Assert.Contains($"'{field}'", error, StringComparison.Ordinal);
            Assert.Equal([1f, 0.5f], config.StarShares);
            Assert.Equal(6, config.PlayerHp);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Capitals with a space, a hyphen, and null are refused. Keys of lower-case words joined by
    /// underscores, such as duel_controls_hint, are what the authored levels use.
    /// </summary>
    [Theory]
    [InlineData("\"Level One\"")]
    [InlineData("\"duel-hint\"")]
    [InlineData("null")]
    public void A_lesson_that_is_not_a_terms_key_is_an_error_naming_file_and_field(string value)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-lesson-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "level_98.json");
            File.WriteAllText(path, $"{{ \"Lesson\": {value} }}");
            var capture = new CapturingLogSink();
            var config = ConfigFileReader.Read<FightLevelConfig>(path, new Log(capture));

            var error = Assert.Single(capture.Messages(LogLevel.Error));
            Assert.Contains("level_98.json", error, StringComparison.Ordinal);
            Assert.Contains("'Lesson'", error, StringComparison.Ordinal);
            Assert.Equal(string.Empty, config.Lesson);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_authored_levels_earn_three_stars_only_flawless_and_teach_the_controls_on_level_one_and_rounds_on_level_three()
    {
        var capture = new CapturingLogSink();
        var levels = Zarvo.App.BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log(capture));
        // A bad field is only logged and replaced by its default, so without this check a broken
        // level could still pass the star checks below.
        Assert.Empty(capture.Messages(LogLevel.Error));
        Assert.All(levels, l =>
        {
            Assert.Equal(3, l.Config.StarsFor(l.Config.PlayerHp, l.Config.PlayerHp));
            // One lost point must cost exactly one star, and a single point left must earn one.
            // Together these need at least 3 hit points per level: with 2, both lines would ask
            // about 1 of 2 and expect different answers.
            Assert.Equal(2, l.Config.StarsFor(l.Config.PlayerHp - 1, l.Config.PlayerHp));
            Assert.Equal(1, l.Config.StarsFor(1, l.Config.PlayerHp));
        });
        var lessons = levels.Where(l => l.Config.Lesson.Length > 0).Select(l => (l.Id, l.Config.Lesson)).ToArray();
        // The whole list is compared, in order, so a lesson added to another level fails here
        // until it is listed.
        Assert.Equal([("level_01", "duel_controls_hint"), ("level_03_a", "level_lesson_rounds")], lessons);
    }
}
