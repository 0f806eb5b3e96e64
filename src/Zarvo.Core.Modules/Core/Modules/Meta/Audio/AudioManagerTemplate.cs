using Zarvo.Platform.Assets;
using Zarvo.Platform.Audio;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>The audio manager object: the manager on the root, an effects source and a music source as children.</summary>
public static class AudioManagerTemplate
{
    public static ObjectTemplate Create() => new("AudioManager", root =>
    {
        var manager = root.AddComponent<AudioManager>();
        var sounds = root.Engine.CreateObject("Sounds", root).AddComponent<AudioSource>();
        var music = root.Engine.CreateObject("Music", root).AddComponent<AudioSource>();
        music.Kind = AudioSourceKind.Music;
        music.Loop = true;
        manager.SoundsSource = sounds;
        manager.MusicSource = music;
    }, typeof(AudioManager));
}
