/*
 * Drives AudioManager through an AudioRig whose game clock moves 0.125 s per frame, and reads the
 * results from the fake device's voices, the two sources, the log and the preferences. Requests
 * are made between frames, and a frame has to run before an effect or a fade step is checked. The
 * music tests record clip and volume after each frame with Watch and compare the series with
 * hand-worked fade steps. The rest cover the stored sound and music switches, the button click
 * signal and the validation of the audio database.
 */
using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.UI;
using ThreadBytes = Zarvo.Platform.Tests.Support.ThreadBytes;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Meta.Audio;

public sealed class AudioManagerTests
{
    [Fact]
    public void A_cooldown_ignores_every_effect_of_any_name_until_its_game_seconds_have_passed()
    {
        using var rig = new AudioRig();
        rig.Manager.PlaySound("Hit", 1f, 0.5f);
        rig.Frames(1);
        Assert.Equal(new[] { "hit" }, rig.Effects);

        // 0.125 s frames: three frames leave 0.125 s of the cooldown, the fourth ends it.
        rig.Frames(2);
        // A request made during the cooldown is dropped, not queued: at the end Effects holds a
        // single click although three were asked for. The name makes no difference, since Hit is
        // refused along with Click.
        rig.Manager.PlaySound("Click");
        rig.Manager.PlaySound("Hit");
        rig.Frames(1);
        Assert.Equal(new[] { "hit" }, rig.Effects);
        rig.Manager.PlaySound("Click");
        rig.Frames(1);
        Assert.Equal(new[] { "hit" }, rig.Effects);
        Assert.True(rig.Manager.Cooldown <= 0f);
        // Cooldown has now reached zero or below, so the same request that was refused one frame
        // earlier plays.
        rig.Manager.PlaySound("Click");
        rig.Frames(1);
        Assert.Equal(new[] { "hit", "click" }, rig.Effects);
    }

    [Fact]
    public void Effects_overlap_at_their_volume_and_the_pitch_stays_on_the_shared_source()
    {
        using var rig = new AudioRig();
        rig.Manager.PlaySound("Hit", 1.5f);
        rig.Frames(1);
        rig.Manager.PlaySound("Click", 0.75f);
        rig.Frames(1);
        var voices = rig.Backend.Voices;
        Assert.Equal(2, voices.Count(v => v.IsPlaying));
        Assert.Equal(0.5f, voices.Single(v => v.Clip.Name == "click").Volume);
        Assert.Equal(0.75f, rig.Sounds.Pitch);
        // Pitch belongs to the shared source, so the click's 0.75 also changes the hit that
        // started at 1.5 and is still sounding. Volume stays with the voice.
        Assert.All(voices, v => Assert.Equal(0.75f, v.Pitch));
    }

    [Fact]
    public void A_sound_played_again_costs_no_more_than_the_device_s_own_voice()
    {
        using var rig = new AudioRig();
        // Room for 64 voices is reserved up front, so growth of the rig's own list cannot show up
        // in the measured bytes.
        rig.Backend.Voices.Capacity = 64;
        // Three warm-up rounds let first-use work, such as making the sound commands, happen
        // before the measurement.
        for (var i = 0; i < 3; i++)
        {
            rig.Manager.PlaySound("Hit");
            rig.Manager.PlaySound("Click", 1.25f);
            rig.Frames(1);
        }

        var clip = rig.Backend.Voices[0].Clip;
        var before = ThreadBytes.Mark();
        // One voice started directly on the device gives the base cost. It also adds a "hit" to
        // Effects, which is why the list below has three hits between the last two clicks.
        rig.Backend.Play(clip, 1f, 1f, false, Platform.Audio.AudioSourceKind.Effect);
        var device = ThreadBytes.Since(before);
        before = ThreadBytes.Mark();
        rig.Manager.PlaySound("Hit");
        rig.Manager.PlaySound("Click", 1.25f);
        var played = ThreadBytes.Since(before);

        // The container made each sound's command once; a later play is the voice and nothing else.
        Assert.Equal(2 * device, played);
        rig.Frames(1);
        Assert.Equal(new[] { "hit", "click", "hit", "click", "hit", "click", "hit", "hit", "click" }, rig.Effects);
        Assert.Equal(1.25f, rig.Sounds.Pitch);
    }

    [Fact]
    public void A_missing_name_plays_nothing_starts_no_cooldown_and_is_logged_once()
    {
        using var rig = new AudioRig();
        rig.Manager.PlaySound("Nope", 1f, 5f);
        // The second request for the same name adds no further warning, while "Gone" gets one of
        // its own. The 5 s cooldown asked for with the unknown name must not start, or the Hit
        // below would be refused.
        rig.Manager.PlaySound("Nope", 1f, 5f);
        rig.Manager.PlaySound("Gone");
        rig.Frames(1);
        Assert.Empty(rig.Backend.Voices);
        Assert.Equal(0f, rig.Manager.Cooldown);
        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m.Contains("'Nope'", StringComparison.Ordinal));
        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m.Contains("'Gone'", StringComparison.Ordinal));
        rig.Manager.PlaySound("Hit");
        rig.Frames(1);
        Assert.Equal(new[] { "hit" }, rig.Effects);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "")]
    public void Nothing_starts_while_play_is_off_or_for_an_empty_name(bool canPlay, string name)
    {
        using var rig = new AudioRig();
        rig.Manager.CanPlay = canPlay;
        // With play switched off the names are valid, so only the switch can stop them. With play
        // on, the effect name is empty and the track name is unknown.
        rig.Manager.PlaySound(canPlay ? name : "Hit");
        rig.Manager.PlayMusic(canPlay ? "Nope" : "Song", 0f);
        rig.Frames(2);
        Assert.Empty(rig.Backend.Voices);
    }

    [Fact]
    public void Music_fades_in_on_the_game_clock_and_a_new_track_fades_the_old_one_out_first()
    {
        using var rig = new AudioRig();
        rig.Manager.PlayMusic("Song", 0.5f);
        var first = Watch(rig, 8);
        // The song's own volume is 0.8 and a fade of 0.5 s takes four frames of 0.125 s, so the
        // volume climbs by 0.2 a frame. Frames before the clip appears are skipped by FromClip.
        Assert.Equal(new[] { ("song", 0f), ("song", 0.2f), ("song", 0.4f), ("song", 0.6f), ("song", 0.8f) }, FromClip(first, "song").Take(5));
        Assert.Null(rig.Manager.CurrentMusicChange);
        Assert.True(rig.Music.Loop);

        rig.Manager.PlayMusic("Tune", 0.5f);
        var second = Watch(rig, 12);
        // The old track steps down by 0.2 and the new one up by 0.15, a quarter of its volume of
        // 0.6. The song's step at zero is not seen, because the tune takes over the source at
        // volume 0 in that same frame.
        var expected = new[] { ("song", 0.6f), ("song", 0.4f), ("song", 0.2f), ("tune", 0f), ("tune", 0.15f), ("tune", 0.3f), ("tune", 0.45f), ("tune", 0.6f) };
        // The song may stay at 0.8 for some frames before the fade-out begins, so those frames are
        // skipped instead of counted.
        Assert.Equal(expected, second.SkipWhile(s => s == ("song", 0.8f)).Take(expected.Length));
        Assert.Single(rig.Backend.Voices, v => v.Clip.Name == "tune" && v.IsPlaying);
        Assert.DoesNotContain(rig.Backend.Voices, v => v.Clip.Name == "song" && v.IsPlaying);
    }

    [Fact]
    public void A_fade_time_of_zero_swaps_the_track_at_once_at_full_volume()
    {
        using var rig = new AudioRig();
        rig.Manager.PlayMusic("Song", 0f);
        rig.Frames(3);
        rig.Manager.PlayMusic("Tune", 0f);
        var frames = Watch(rig, 3);
        // Dividing zero elapsed time by a zero fade time would give NaN, which this check would
        // catch.
        Assert.All(frames, f => Assert.False(float.IsNaN(f.Volume)));
        Assert.Equal(("tune", 0.6f), frames[^1]);
        Assert.DoesNotContain(frames, f => f.Clip == "tune" && f.Volume != 0.6f);
    }

    [Fact]
    public void A_second_change_during_a_fade_fades_out_from_the_volume_reached()
    {
        using var rig = new AudioRig();
        rig.Manager.PlayMusic("Song", 1f);
        var before = Watch(rig, 5);
        var reached = before[^1].Volume;
        // A fade of 1 s takes eight frames, so five frames leave it part way and the volume is
        // below the song's full 0.8.
        Assert.InRange(reached, 0.1f, 0.7f);
        var interrupted = rig.Manager.CurrentMusicChange!;
        var completed = false;
        // The handler is attached to the change that is about to be replaced; a replaced change
        // must not report completion.
        interrupted.Completed += (_, _) => completed = true;

        // Without a track the change starts at once: the first step of the fade-out happens in the call.
        rig.Manager.PlayMusic(string.Empty, 0.5f);
        // A fade-out of 0.5 s has four steps, each a quarter of the volume reached. One step is
        // taken in the call, leaving 0.75 of it, and the next frame leaves 0.5.
        Assert.Equal(reached * 0.75f, rig.Music.Volume, 3);
        var after = Watch(rig, 6);
        Assert.Equal(reached * 0.5f, after[0].Volume, 3);
        Assert.Equal(0f, after[^1].Volume);
        Assert.False(rig.Music.IsPlaying);
        Assert.False(completed);
    }

    [Fact]
    public void A_missing_music_name_fades_the_music_out_to_silence()
    {
        using var rig = new AudioRig();
        rig.Manager.PlayMusic("Song", 0f);
        rig.Frames(3);
        rig.Manager.PlayMusic("NoSuchTrack", 0.25f);
        // The fade of 0.25 s needs two frames; four leave room for the stop, after which the
        // source has no clip.
        rig.Frames(4);
        Assert.False(rig.Music.IsPlaying);
        Assert.Null(rig.Music.Clip);
        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m.Contains("'NoSuchTrack'", StringComparison.Ordinal));
    }

    [Fact]
    public void Switches_read_on_when_nothing_is_stored_and_mute_only_their_own_source()
    {
        using var rig = new AudioRig();
        Assert.True(rig.Manager.IsSoundActive);
        Assert.True(rig.Manager.IsMusicActive);
        rig.Manager.IsSoundActive = false;
        // The fallback of -1 tells a stored 0 apart from a key that was not written.
        Assert.Equal(0, rig.Preferences.GetInt(AudioManager.SoundActiveKey, -1));
        Assert.True(rig.Sounds.Mute);
        Assert.False(rig.Music.Mute);
        rig.Manager.MuteMusic();
        Assert.True(rig.Music.Mute);
        rig.Manager.UnMuteSounds();
        Assert.Equal(1, rig.Preferences.GetInt(AudioManager.SoundActiveKey, -1));
        Assert.False(rig.Sounds.Mute);
    }

    [Fact]
    public void Switches_survive_a_restart_of_the_preferences_store_on_the_same_folder()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var log = new Log();
        using (var store = new FilePreferences(path, log))
        using (var rig = new AudioRig(store))
        {
            rig.Manager.IsSoundActive = false;
            rig.Manager.IsMusicActive = true;
            // The save must succeed before the store is disposed, since the second store reads
            // only what is in the file. The rig is declared last and so is disposed before the
            // store it uses.
            Assert.True(store.TrySave(out var error), error);
        }

        using (var store = new FilePreferences(path, log))
        using (var rig = new AudioRig(store))
        {
            Assert.False(rig.Manager.IsSoundActive);
            Assert.True(rig.Manager.IsMusicActive);
            Assert.True(rig.Sounds.Mute);
            Assert.False(rig.Music.Mute);
            rig.Manager.PlaySound("Hit");
            rig.Frames(1);
            // A muted effect still starts a voice, but at volume zero, so the mute shows in the
            // volume and not in the number of voices.
            Assert.Equal(0f, rig.Backend.Voices.Single().Volume);
        }
    }

    [Fact]
    public void A_button_click_plays_its_sound_through_the_signal()
    {
        using var rig = new AudioRig();
        var template = new ObjectTemplate("Button", root =>
        {
            root.AddComponent<Button>();
            root.AddComponent<ButtonClickSound>().SoundName = "Click";
        }, typeof(Button));
        // The container is handed to Instantiate so that the click component can reach the signals
        // the manager listens to.
        var button = template.Instantiate(rig.Engine, null, rig.Container).GetComponent<Button>()!;
        button.OnClick.Invoke();
        rig.Frames(1);
        Assert.Equal(new[] { "click" }, rig.Effects);
        rig.Engine.DestroyImmediate(button.SceneObject);
        // Destroying the object must also take the component's listener off the button.
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void The_database_drops_entries_it_cannot_play_naming_the_file_and_field()
    {
        var catalogue = new AssetCatalogue();
        // This address exists but holds a plain object, which separates the "is not a sound" error
        // from the one for an unknown address.
        catalogue.RegisterConfig(AssetCatalogue.GuidFromName("cfg"), "NotASound", new object());
        var capture = new CapturingLogSink();
        var database = new AudioDatabase
        {
            AudioClips = new[]
            {
                new AudioConfig { AudioClipName = string.Empty, AudioClip = "x" },
                new AudioConfig { AudioClipName = "A", AudioClip = "Missing" },
                new AudioConfig { AudioClipName = "B", AudioClip = "NotASound" },
            },
        };
        // The result is the number of dropped entries. The errors use the index in the authored
        // array, so the third entry is still reported as [2] after the first two were dropped.
        Assert.Equal(3, database.Validate(catalogue, "Audio/AudioDatabase", new Log(capture)));
        Assert.Empty(database.AudioClips);
        var errors = capture.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("audioClips[0]: \"audioClipName\" is empty", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("audioClips[1]: \"audioClip\" 'Missing'", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("audioClips[2]: \"audioClip\" 'NotASound' is not a sound", StringComparison.Ordinal));
        Assert.All(errors, m => Assert.StartsWith("Audio database Audio/AudioDatabase", m, StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the frame first and then reads the source, so the first entry is the state after one
    /// frame. Volumes are rounded to four digits so that small float errors in the steps do not
    /// break the tuple comparisons. A source without a clip is recorded under an empty name.
    /// </summary>
    private static List<(string Clip, float Volume)> Watch(AudioRig rig, int frames)
    {
        var seen = new List<(string, float)>();
        for (var i = 0; i < frames; i++)
        {
            rig.Frames(1);
            seen.Add((rig.Music.Clip?.Name ?? string.Empty, MathF.Round(rig.Music.Volume, 4)));
        }

        return seen;
    }

    private static IEnumerable<(string Clip, float Volume)> FromClip(List<(string Clip, float Volume)> frames, string clip) =>
        frames.SkipWhile(f => f.Clip != clip);
}
