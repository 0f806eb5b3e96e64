using System.Numerics;
using Zarvo.Game.Sandbox;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Input;
using ThreadBytes = Zarvo.Platform.Tests.Support.ThreadBytes;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// A steady fight allocates nothing on the main thread: stones, slabs, effects, damage numbers, sound voices, fingers
/// and waits are all reused once the fight is warm, so no collection is ever owed to a frame of play. (An allocation
/// count, not a timing: it holds on any machine.)
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class FightAllocationTests
{
    [PlayerBuildFact]
    public void A_warm_scripted_fight_with_summons_throws_blocks_dodges_hits_and_their_sounds_allocates_nothing()
    {
        using var d = new DuelFixture(botWorking: true);

        // The fight's sounds on a device that, like the real one, keeps its voices.
        var audio = new CountingAudio();
        d.Engine.Services.Get<Zarvo.Platform.Audio.AudioSystem>().OpenDevice(() => audio);
        d.Engine.CreateObject("Sounds").AddComponent<Zarvo.Game.Content.DuelSounds>().Watch((d.Player, 1f), (d.Bot, Zarvo.Game.Content.DuelSounds.OpponentVolume));

        // Enough hit points for a long fight; its label texts made ahead, as the build does for the authored ones.
        foreach (var fighter in new[] { d.Player, d.Bot })
        {
            fighter.SetMaxHp(1000);
            fighter.WarmHpTexts();
        }

        // Recorded, as the level records every fight: the recording's buffers are made before it starts.
        var recording = new Zarvo.Game.Replays.FightRecording(null, d.Engine.Log);
        recording.Built(d.Engine, d.Level);
        d.StartFight();
        recording.Begin(d.Engine, d.Level, new Zarvo.Game.Replays.FightInfo(string.Empty, 0, 0, new FightLevelConfig(), Zarvo.Game.Content.DuelLooks.Default));
        var middle = new Vector2(0.5f, 0.5f);

        // Throws, blocks and dodges every second and a quarter, as the determinism run does, for 45 s.
        for (var frame = 30; frame < 45 * 60; frame += 75)
        {
            var to = (frame / 75 % 4) switch
            {
                2 => middle + new Vector2(0f, 0.2f),
                3 => middle + new Vector2(0.25f, 0f),
                _ => middle + new Vector2(0f, -0.2f),
            };
            d.Input.Drag(d.Pixels(middle), d.Pixels(to), 6, d.Frame + frame);
        }

        // A quarter of a minute warms the paths every fight takes at once; a stone's first landing, its first meeting
        // with a fighter and its view's first swing come later, inside the measured half minute.
        d.Frames(15 * 60);
        var hpBefore = d.Player.Hp + d.Bot.Hp;
        var thrown = 0;
        var blocks = 0;
        var summons = 0;
        var held = (d.Player.Stone?.Generation ?? 0, d.Bot.Stone?.Generation ?? 0);
        var clashes = StoneClashes.Of(d.Engine.Scenes.ActiveScene);
        var clashesBefore = clashes.Count;
        var turnedBack = 0;
        var allocated = 0L;
        var worst = (Frame: 0L, Bytes: 0L);
        var playsBefore = audio.Plays;
        for (var i = 0; i < 30 * 60; i++)
        {
            var before = ThreadBytes.Mark();
            d.Frames(1);
            var bytes = ThreadBytes.Since(before);
            allocated += bytes;
            if (bytes > worst.Bytes)
            {
                worst = (d.Frame, bytes);
            }

            thrown += d.Engine.Scenes.ActiveScene.FindAll<Stone>().Count(s => s.Body is { IsKinematic: false }) > 0 ? 1 : 0;
            turnedBack += d.Engine.Scenes.ActiveScene.FindAll<Stone>().Count(s => s.TurnedBack) > 0 ? 1 : 0;
            blocks += d.Player.BlockStone != null || d.Bot.BlockStone != null ? 1 : 0;
            var now = (d.Player.Stone?.Generation ?? held.Item1, d.Bot.Stone?.Generation ?? held.Item2);
            summons += (now.Item1 != held.Item1 ? 1 : 0) + (now.Item2 != held.Item2 ? 1 : 0);
            held = now;
        }

        // The fight really went on while it was measured.
        Assert.True(hpBefore - (d.Player.Hp + d.Bot.Hp) > 0, "nobody was hit while measuring");
        Assert.True(thrown > 0 && blocks > 0 && summons > 5, $"{summons} summons, {thrown} frames with a stone in flight, {blocks} with a block");
        Assert.True(audio.Plays - playsBefore > summons, $"{audio.Plays - playsBefore} sounds played for {summons} summons while measuring");
        Assert.True(clashes.Count > clashesBefore && turnedBack > 0, $"{clashes.Count - clashesBefore} clashes and {turnedBack} frames with a stone turned back while measuring");
        Assert.True(allocated == 0, $"{allocated} B allocated over 1800 frames; the worst, frame {worst.Frame}, {worst.Bytes} B");
        // Every frame of the warm-up and the measured half minute was recorded.
        Assert.Equal((15 + 30) * 60, recording.SoFar()!.Frames.Length);
    }

    [PlayerBuildFact]
    public void A_fight_built_anew_allocates_nothing_from_its_first_frame_once_fights_have_been_played()
    {
        using var t = new Zarvo.Platform.Tests.Support.TestHost(DuelFixture.FrameTime);
        GameScenes.Register(t.Engine, new Zarvo.Platform.Assets.AssetCatalogue());
        t.Engine.Scenes.LoadScene(DuelScene.Name);
        t.Frames(3);
        var sandbox = t.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().Single();
        var input = t.Host.Input;

        // The opening 20 s of a fight: the opponent's whole cycle, the player's first throws and summons, both fighters'
        // first contacts with stones; then the fight is lost and R builds the next one.
        long Fight()
        {
            var middle = new Vector2(270, 480);
            for (var i = 0; i < 13; i++)
            {
                var at = input.CurrentFrame + 20 + (i * 90);
                if (i % 4 == 3)
                {
                    input.Drag(middle, middle, 50, at);
                }
                else
                {
                    input.Drag(middle, middle + new Vector2(0, i % 3 == 2 ? -190 : 190), 6, at);
                }
            }

            var hitBefore = sandbox.Level!.PlayerFighter.Hp + sandbox.Level.BotFighter.Hp;
            var allocated = 0L;
            for (var i = 0; i < 20 * 60; i++)
            {
                var before = ThreadBytes.Mark();
                t.Frames(1);
                allocated += ThreadBytes.Since(before);
            }

            Assert.False(sandbox.IsOver, "the fight ended while it was measured");
            Assert.True(sandbox.Level.PlayerFighter.Hp + sandbox.Level.BotFighter.Hp < hitBefore, "nobody was hit: the opening did not exercise the fight");
            var fights = sandbox.Fights;
            sandbox.Level.PlayerFighter.Hp = 0;
            t.Frames(2);
            input.KeyDownAt(input.CurrentFrame + 1, Key.R).KeyUpAt(input.CurrentFrame + 3, Key.R);
            Assert.True(t.Host.RunUntil(() => sandbox.Fights == fights + 1, 10), "R did not start the next fight");

            // The frame after the build starts the new fight's components.
            t.Frames(1);
            return allocated;
        }

        for (var i = 0; i < 3; i++)
        {
            Fight();
        }

        var openings = new[] { Fight(), Fight() };
        Assert.True(openings.All(b => b == 0), $"bytes allocated in the opening 20 s of each rebuilt fight: {string.Join(", ", openings)}");
    }

    [PlayerBuildFact]
    public void Turned_back_markers_of_warmed_stones_show_without_growing_the_drawn_renderers_however_full_that_list_is()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var scene = d.Engine.Scenes.ActiveScene;
        var drawn = (List<Zarvo.Platform.Rendering.MeshRenderer>)d.Engine.Services.Get<Zarvo.Platform.Rendering.RenderWorld>().Renderers;

        // Every warmed stone in play (a stone rarely turns back, so its marker may first show long into a fight).
        var markers = new List<Zarvo.Platform.Scenes.SceneObject>();
        foreach (var stone in scene.FindAll<Stone>(includeInactive: true))
        {
            stone.SceneObject.SetActive(true);
            markers.Add(stone.Transform.Find("TurnedBackMarker")!.SceneObject);
        }

        Assert.NotEmpty(markers);
        Show(true);
        Show(false);

        // The arena's other renderers come and go; at each fill of the list the markers still find their room.
        var grown = new List<(int Padding, long Bytes)>();
        var fills = drawn.Capacity + 64;
        for (var padding = 0; padding < fills; padding++)
        {
            scene.CreateObject("Padding").AddComponent<Zarvo.Platform.Rendering.MeshRenderer>();
            var before = ThreadBytes.Mark();
            Show(true);
            var bytes = ThreadBytes.Since(before);
            Show(false);
            if (bytes != 0)
            {
                grown.Add((padding, bytes));
            }
        }

        Assert.True(grown.Count == 0, $"showing the markers allocated at {string.Join(", ", grown.Select(g => $"{g.Padding} padding renderers: {g.Bytes} B"))} ({drawn.Count} drawn, room for {drawn.Capacity})");

        void Show(bool on)
        {
            foreach (var marker in markers)
            {
                marker.SetActive(on);
            }
        }
    }

    /// <summary>An audible device that counts its plays and hands out one voice, done at once: it makes nothing per play.</summary>
    private sealed class CountingAudio : Zarvo.Platform.Audio.IAudioBackend
    {
        private readonly Voice m_voice = new();

        public int Plays { get; private set; }

        public bool IsAudible => true;

        public Zarvo.Platform.Audio.IAudioVoice Play(Zarvo.Platform.Audio.AudioClip clip, float volume, float pitch, bool loop, Zarvo.Platform.Audio.AudioSourceKind kind)
        {
            Plays++;
            return m_voice;
        }

        public float LengthOf(Zarvo.Platform.Audio.AudioClip clip) => clip.Length;

        public void Update(float realDeltaTime)
        {
        }

        public void Dispose()
        {
        }

        private sealed class Voice : Zarvo.Platform.Audio.IAudioVoice
        {
            public bool IsPlaying => false;

            public void SetVolume(float volume)
            {
            }

            public void SetPitch(float pitch)
            {
            }

            public void Stop()
            {
            }
        }
    }
}
