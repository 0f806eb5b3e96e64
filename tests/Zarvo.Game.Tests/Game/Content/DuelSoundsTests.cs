/*
 * Drives the duel through single player and opponent actions and compares what reaches a recording
 * audio device with the clips and volumes expected. Install puts that device into the fixture's
 * AudioSystem, a DuelSounds component is told through Watch which fighters to follow and how loud,
 * and the fight is started before anything is done to them. Sounds are picked up over frames, so
 * an action is followed by a few frames before Played is read. The sandbox test instead loads the
 * real scene and relies on it to set up its own sounds.
 */
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Game.Sandbox;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game.Content;

public sealed class DuelSoundsTests
{
    /// <summary>
    /// The first value must match a case label of the switch below, which has no default: a
    /// misspelt label would do nothing and still pass where no clip is expected. The second lists
    /// the clips in playing order.
    /// </summary>
    public static TheoryData<string, string[]> Actions => new()
    {
        { "summon", new[] { "rise" } },
        { "summon and throw", new[] { "rise", "throw" } },
        { "summon and let go", new[] { "rise" } },
        { "summon then block", new[] { "rise", "block" } },
        { "block twice", new[] { "block" } },
        { "hit", new[] { "hit" } },
        { "healed", Array.Empty<string>() },
        { "dodge", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_action_of_the_player_sounds_once(string action, string[] expected)
    {
        using var d = new DuelFixture();
        var audio = Install(d);
        var sounds = d.Engine.CreateObject("Sounds").AddComponent<DuelSounds>();
        sounds.Watch((d.Player, 1f), (d.Bot, DuelSounds.OpponentVolume));
        d.StartFight();

        switch (action)
        {
            case "summon":
                d.Player.TryCreateBigStone();
                d.Frames(30);
                break;
            case "summon and throw":
                d.Player.StartRoutine(d.Player.PushStone());
                // PushStone runs as a routine over several frames; the fighter's Stone turning
                // null marks the throw, and the limit of 120 keeps a stuck routine from hanging
                // the test.
                Assert.True(d.Test.Host.RunUntil(() => d.Player.Stone == null, 120));
                d.Frames(3);
                break;
            case "summon and let go":
                var stone = d.Player.TryCreateBigStone()!;
                Assert.True(d.Test.Host.RunUntil(() => stone.Appeared, 120));
                d.Player.ClearStone();
                d.Frames(5);
                break;
            case "summon then block":
                d.Player.TryCreateBigStone();
                d.Frames(10);
                d.Player.CreateBlock();
                d.Frames(10);
                break;
            case "block twice":
                d.Player.CreateBlock();
                d.Frames(5);
                // The second call comes five frames after the first, and the row still expects a
                // single "block".
                d.Player.CreateBlock();
                d.Frames(5);
                break;
            case "hit":
                d.Player.Hp -= 1;
                d.Frames(2);
                break;
            case "healed":
                d.Player.Hp += 1;
                d.Frames(2);
                break;
            case "dodge":
                d.Player.PushPlayer(1f);
                d.Frames(30);
                break;
        }

        // The whole sequence is compared, so a repeated, extra or misordered clip fails as surely
        // as a missing one.
        Assert.Equal(expected, audio.Played.Select(p => p.Clip));
        Assert.All(audio.Played, p => Assert.Equal(1f, p.Volume));
    }

    [Fact]
    public void The_opponent_sounds_quieter_and_a_new_fight_forgets_the_old_fighters()
    {
        using var d = new DuelFixture();
        var audio = Install(d);
        var sounds = d.Engine.CreateObject("Sounds").AddComponent<DuelSounds>();
        sounds.Watch((d.Player, 1f), (d.Bot, DuelSounds.OpponentVolume));
        d.StartFight();

        d.Bot.CreateBlock();
        d.Frames(2);
        Assert.Equal(new[] { ("block", DuelSounds.OpponentVolume) }, audio.Played);

        // Watching again with no fighters drops both earlier ones, so the hit and the summon below
        // must leave the count at the one block already recorded.
        sounds.Watch();
        d.Player.Hp -= 1;
        d.Player.TryCreateBigStone();
        d.Frames(5);
        Assert.Single(audio.Played);
    }

    [Fact]
    public void The_sandbox_plays_its_fights_sounds()
    {
        using var t = new TestHost();
        var audio = new RecordingAudio();
        // The device is opened before the scene loads, so sounds from its first frames are
        // recorded too.
        t.Engine.Services.Get<AudioSystem>().OpenDevice(() => audio);
        GameScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());
        t.Engine.Scenes.LoadScene(DuelScene.Name);
        t.Frames(3);
        var sandbox = t.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().Single();

        sandbox.Level!.PlayerFighter.TryCreateBigStone();
        t.Frames(2);

        Assert.Contains(("rise", 1f), audio.Played);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, DuelSounds.Rise.Path)), "the sound files are not copied next to the program");
    }

    private static RecordingAudio Install(DuelFixture d)
    {
        var audio = new RecordingAudio();
        d.Engine.Services.Get<AudioSystem>().OpenDevice(() => audio);
        return audio;
    }
}
