/*
 * Tests AudioSource and AudioSystem from game object down to backend. Most tests take a TestHost,
 * hand AudioSystem a RecordingAudioBackend through OpenDevice, add an AudioSource to an object and
 * then inspect the voices the backend recorded, in the order they were started. The timing and
 * reuse tests open no device and rely on the silent backend, so there the engine's frames must run
 * for a clip to end. The last test goes through AssetRig to make a clip from a loaded file.
 */
using Zarvo.Platform.Assets;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Assets;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Names stand for the cases because delegates do not serialise as theory data; the switch in
    /// the test turns each name into an opener.
    /// </summary>
    public static TheoryData<string> MissingDevices => new() { "null", "throws", "not audible" };

    /// <summary>
    /// A device counts as missing when the opener returns null, throws, or returns a backend that
    /// says it is not audible. All three must lead to the silent backend, and none may let an
    /// exception reach the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingDevices))]
    public void Without_a_device_sound_is_silent_with_exactly_one_warning(string how)
    {
        using var t = new TestHost();
        var inaudible = new RecordingAudioBackend(audible: false);
        Func<IAudioBackend?> open = how switch
        {
            "null" => () => null,
            "throws" => () => throw new InvalidOperationException("device busy"),
            _ => () => inaudible,
        };

        var audio = t.Engine.Services.Get<AudioSystem>();
        audio.OpenDevice(open);
        var source = t.Engine.CreateObject("sfx").AddComponent<AudioSource>();
        // Repeats playback over several frames to show that the notice comes once, not once per
        // sound or frame.
        for (var i = 0; i < 5; i++)
        {
            source.PlayOneShot(new AudioClip("Audio/click.wav"));
            source.Clip = new AudioClip("Audio/theme.ogg");
            source.Play();
            t.Frames(3);
        }

        Assert.True(audio.IsSilent);
        Assert.IsType<SilentAudioBackend>(audio.Backend);
        Assert.Empty(inaudible.Voices);
        // A backend that was opened and then rejected must be disposed. In the other two cases it
        // was never handed over, so it must remain undisposed.
        Assert.Equal(how == "not audible", inaudible.Disposed);
        // The notice is logged at Info level, and no warning or error may accompany it.
        Assert.Single(t.Capture.Messages(LogLevel.Info), m => m.StartsWith(AudioSystem.NoDeviceNotice, StringComparison.Ordinal));
        Assert.Empty(t.Capture.Messages(LogLevel.Warning));
        Assert.Empty(t.Capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_audible_device_is_used_and_warns_nothing()
    {
        using var t = new TestHost();
        var device = new RecordingAudioBackend();
        t.Engine.Services.Get<AudioSystem>().OpenDevice(() => device);
        var source = t.Engine.CreateObject("music").AddComponent<AudioSource>();
        source.Kind = AudioSourceKind.Music;
        source.Loop = true;
        source.Volume = 0.5f;
        // The backslash is deliberate: the voice must report "Audio/theme.ogg", so clip paths are
        // normalised to forward slashes.
        source.Clip = new AudioClip("Audio\\theme.ogg");

        source.Play();

        var v = Assert.Single(device.Voices);
        // Loop, kind and volume were set before Play, and the new voice must start with all of
        // them.
        Assert.Equal(("Audio/theme.ogg", true, AudioSourceKind.Music, 0.5f), (v.Clip.Path, v.Loop, v.Kind, v.Volume));
        Assert.Empty(t.Capture.Messages(LogLevel.Warning));
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Three voices sound at once, in the order main clip, one-shot at scale 0.5, one-shot at the
    /// default scale. A voice's volume is the source volume times its own scale, so 0.8 gives 0.8,
    /// 0.4 and 0.8.
    /// </summary>
    [Fact]
    public void One_shots_overlap_the_main_clip_and_follow_volume_pitch_and_mute()
    {
        using var t = new TestHost();
        var device = new RecordingAudioBackend();
        t.Engine.Services.Get<AudioSystem>().OpenDevice(() => device);
        var source = t.Engine.CreateObject("sfx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("a.wav");
        source.Volume = 0.8f;
        source.Pitch = 1.5f;

        source.Play();
        source.PlayOneShot(new AudioClip("b.wav"), 0.5f);
        source.PlayOneShot(new AudioClip("b.wav"));

        Assert.Equal(3, device.Voices.Count);
        Assert.All(device.Voices, v => Assert.True(v.IsPlaying));
        Assert.Equal(new[] { 0.8f, 0.4f, 0.8f }, device.Voices.Select(v => v.Volume));
        Assert.All(device.Voices, v => Assert.Equal(1.5f, v.Pitch));

        // Muting takes the volume to 0 but leaves the voices running, so IsPlaying stays true and
        // sound can resume in place.
        source.Mute = true;
        Assert.All(device.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.True(source.IsPlaying);

        source.Mute = false;
        source.Volume = 0.5f;
        source.Pitch = 0.9f;
        // Changes reach voices already playing, and the one-shot keeps its scale: 0.5 times 0.5 is
        // 0.25.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, device.Voices.Select(v => v.Volume));
        Assert.All(device.Voices, v => Assert.Equal(0.9f, v.Pitch));
    }

    [Fact]
    public void Play_restarts_the_main_clip_stop_and_disable_end_everything()
    {
        using var t = new TestHost();
        var device = new RecordingAudioBackend();
        t.Engine.Services.Get<AudioSystem>().OpenDevice(() => device);
        var source = t.Engine.CreateObject("sfx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("a.wav");

        source.Play();
        source.Play();
        // The second Play stops the first voice and starts another, so the main clip never
        // overlaps itself, unlike one-shots.
        Assert.Equal(new[] { false, true }, device.Voices.Select(v => v.IsPlaying));

        source.PlayOneShot(new AudioClip("b.wav"));
        // Stop ends the one-shot as well as the main clip.
        source.Stop();
        Assert.All(device.Voices, v => Assert.False(v.IsPlaying));
        Assert.False(source.IsPlaying);

        source.Play();
        source.PlayOneShot(new AudioClip("b.wav"));
        source.Enabled = false;
        Assert.All(device.Voices, v => Assert.False(v.IsPlaying));

        source.Play();
        source.PlayOneShot(new AudioClip("b.wav"));
        // Two voices from the restart, one one-shot, then two more before disabling make five. The
        // calls on the disabled source must add none.
        Assert.Equal(5, device.Voices.Count);
    }

    [Fact]
    public void A_source_reports_playing_until_its_voices_end()
    {
        using var t = new TestHost();
        var device = new RecordingAudioBackend();
        t.Engine.Services.Get<AudioSystem>().OpenDevice(() => device);
        var source = t.Engine.CreateObject("sfx").AddComponent<AudioSource>();
        Assert.False(source.IsPlaying);

        source.PlayOneShot(new AudioClip("b.wav"));
        Assert.True(source.IsPlaying);

        // Ends the voice from the backend's side, as when a clip runs out; the source must notice
        // without being told.
        device.Voices[0].IsPlaying = false;
        Assert.False(source.IsPlaying);
    }

    public static TheoryData<float, bool, float, bool> SilentTimings => new()
    {
        // clip length, loop, seconds run, still playing
        { 0.5f, false, 0.4f, true },
        { 0.5f, false, 0.6f, false },
        { 0f, false, 0.05f, false },
        { 0.5f, true, 3f, true },
    };

    /// <summary>
    /// A silent voice still lasts as long as its clip, so game logic waiting on IsPlaying behaves
    /// as it would with a device. A 0.5 s clip plays at 0.4 s and is over at 0.6 s, a clip of
    /// length 0 ends almost at once, and a looping one is still playing after six lengths.
    /// </summary>
    [Theory]
    [MemberData(nameof(SilentTimings))]
    public void Silent_voices_keep_the_clip_length(float length, bool loop, float seconds, bool playing)
    {
        using var t = new TestHost(0.05f);
        var source = t.Engine.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("theme.ogg", length);
        source.Loop = loop;
        t.Frames(1);

        source.Play();
        t.Host.RunSeconds(seconds);

        Assert.Equal(playing, source.IsPlaying);
        // No device was opened in this test, so the system has to be silent from the start.
        Assert.True(t.Engine.Services.Get<AudioSystem>().IsSilent);
        Assert.Empty(t.Capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Ended_one_shots_are_reused_whole_for_later_ones_and_make_nothing_new()
    {
        using var t = new TestHost(0.05f);
        var source = t.Engine.CreateObject("sfx").AddComponent<AudioSource>();
        var blip = new AudioClip("blip.wav", 0.2f);
        t.Frames(1);
        // Warm-up: each 0.2 s blip gets 0.3 s to finish, so by the measurement an ended voice is
        // ready for reuse and first-use allocations are over.
        for (var i = 0; i < 3; i++)
        {
            source.PlayOneShot(blip);
            t.Host.RunSeconds(0.3);
        }

        var before = ThreadBytes.Mark();
        // Keep this call alone between the two readings, since anything else that allocates here
        // would be counted.
        source.PlayOneShot(blip);
        var made = ThreadBytes.Since(before);

        // The reused voice plays its whole clip again, once per frame: not over at once, nor at double speed.
        Assert.Equal(0, made);
        // After 0.1 s the 0.2 s clip must still play; a voice updated twice per frame would
        // already be over. At 0.3 s in total it must have ended.
        t.Host.RunSeconds(0.1);
        Assert.True(source.IsPlaying);
        t.Host.RunSeconds(0.2);
        Assert.False(source.IsPlaying);

        // One stopped with its source comes back too.
        source.PlayOneShot(blip);
        source.Stop();
        source.PlayOneShot(blip);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The path from file to clip: write, register, request, let frames run, then convert the
    /// result.
    /// </summary>
    [Fact]
    public void Clips_come_from_sound_files_the_asset_loader_loaded()
    {
        using var rig = new AssetRig();
        rig.Write("Audio/click.wav", "RIFF");
        rig.Write("Text/note.txt", "hi");
        rig.Catalogue.RegisterFile(AssetRig.Guid("click"), "Audio/Click", FileAssetKind.Sound, "Audio/click.wav");
        rig.Catalogue.RegisterFile(AssetRig.Guid("note"), "Text/Note", FileAssetKind.Text, "Text/note.txt");
        var click = rig.Loader.LoadAsync<FileAsset>("Audio/Click");
        var note = rig.Loader.LoadAsync<FileAsset>("Text/Note");

        // The loads complete while frames run, so Result is read after this.
        rig.Frames(2);

        var clip = AudioClip.From(click.Result!);
        // The clip carries the full path with forward slashes, and its name comes from the file
        // "click.wav", not from the address "Audio/Click".
        Assert.Equal(Path.GetFullPath(rig.Content.File("Audio/click.wav")).Replace('\\', '/'), clip.Path);
        Assert.Equal("click", clip.Name);
        // A text asset is refused, so a clip cannot be made from a file of another kind.
        Assert.Throws<ArgumentException>(() => AudioClip.From(note.Result!));
    }
}
