using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Content;

/// <summary>The game's names in the audio database (Content/Audio/AudioDatabase.json) and the audio service's installer.</summary>
public static class GameAudio
{
    public const string DatabaseKey = "Audio/AudioDatabase";
    public const string MusicIngame = nameof(AudioClips.MusicIngame);
    public const string MusicMenu = "MusicMenu";
    public const string Click = nameof(AudioClips.SfxBtn);
    public const string Coin = Core.Modules.Meta.Coins.CoinsPanel.CoinSound;
    public const string Win = "SfxWin";
    public const string Lose = "SfxLose";

    /// <summary>Seconds of the fade between two tracks.</summary>
    public const float MusicFade = 1f;

    /// <summary>The installer with the authored database; a missing or broken file is logged and the game plays without sound names.</summary>
    public static AudioInstaller Installer(Engine engine, AssetCatalogue catalogue, ILog log)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(log);
        AudioDatabase database;
        try
        {
            database = catalogue.LoadConfigNow<AudioDatabase>(DatabaseKey);
            database.Validate(catalogue, DatabaseKey, log);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or InvalidOperationException or Newtonsoft.Json.JsonException or IOException)
        {
            log.Error($"Audio database {DatabaseKey}: {e.Message}; no sound has a name.");
            database = new AudioDatabase();
        }

        return new AudioInstaller(engine, AudioManagerTemplate.Create(), database);
    }
}
