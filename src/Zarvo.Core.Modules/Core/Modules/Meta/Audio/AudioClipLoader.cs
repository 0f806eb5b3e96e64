using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Audio;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>
/// Loads each clip address once and keeps it: a clip already loaded is handed over at once, a load in progress
/// is shared, and a failed load (logged by the loader) gives null.
/// </summary>
public sealed class AudioClipLoader
{
    private readonly AssetLoader m_loader;
    private readonly Dictionary<string, AsyncOperation<FileAsset>> m_loads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> m_clips = new(StringComparer.Ordinal);

    public AudioClipLoader(AssetLoader loader)
    {
        m_loader = loader;
    }

    public void TryLoadOrCallback(string address, Action<AudioClip?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (m_clips.TryGetValue(address, out var clip))
        {
            callback(clip);
            return;
        }

        LoadThenCall(address, callback);
    }

    // Apart from the call above: the closure it makes would otherwise be made on every call, the loaded clip's too.
    private void LoadThenCall(string address, Action<AudioClip?> callback)
    {
        if (!m_loads.TryGetValue(address, out var load))
        {
            load = m_loader.LoadAsync<FileAsset>(address);
            m_loads[address] = load;
        }

        load.Completed += _ =>
        {
            if (!m_clips.TryGetValue(address, out var loaded))
            {
                loaded = load.Succeeded && load.Result is { Kind: FileAssetKind.Sound } file ? AudioClip.From(file) : null;
                m_clips[address] = loaded;
            }

            callback(loaded);
        };
    }
}
