/*
 * Asks the injected audio manager to play the chosen track with a one-second fade once the
 * component starts; without a manager nothing plays.
 */
using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>Starts the in-game music when its scene starts.</summary>
public sealed class GameMusic : Component
{
    [Inject(Optional = true)]
    private readonly IAudioManager? m_audio = null;

    public string Track { get; set; } = GameAudio.MusicIngame;

    protected override void Start() => m_audio?.PlayMusic(Track, GameAudio.MusicFade);
}
