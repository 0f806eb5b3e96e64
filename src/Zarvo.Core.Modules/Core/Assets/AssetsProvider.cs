using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Assets;

/// <summary>
/// The framework's way to load assets that are not part of a scene: every asset labelled "Preload" at boot, and
/// single assets by guid or by address name. Handles are the loader's; callers release them when done.
/// </summary>
public class AssetsProvider
{
    public const string PRELOAD_LABEL = "Preload";

    private readonly AssetLoader m_loader;
    private readonly ILog m_log;
    private readonly List<AsyncOperation> m_preloaded = new();

    public AssetsProvider(AssetLoader loader, ILog? log = null)
    {
        m_loader = loader;
        m_log = log ?? loader.Log;
    }

    /// <summary>Raised once every labelled asset has loaded or failed.</summary>
    public event Action? PreloadCompleted;

    public AssetLoader Loader => m_loader;

    /// <summary>Assets that failed in the last preload (logged); the boot goes on without them.</summary>
    public int PreloadFailures { get; private set; }

    /// <summary>Starts loading every labelled template, sound, sprite atlas, sprite and text; other kinds are skipped. Returns at once.</summary>
    public void PreloadAssets()
    {
        var locations = m_loader.LoadLocationsAsync(PRELOAD_LABEL);
        locations.Completed += _ =>
        {
            var loads = new List<AsyncOperation>();
            foreach (var entry in locations.Result ?? Array.Empty<AssetEntry>())
            {
                var load = Start(entry);
                if (load != null)
                {
                    loads.Add(load);
                }
            }

            var pending = loads.Count;
            if (pending == 0)
            {
                Finish(loads);
                return;
            }

            foreach (var load in loads)
            {
                load.Completed += _ =>
                {
                    if (--pending == 0)
                    {
                        Finish(loads);
                    }
                };
            }
        };
    }

    /// <summary>Loads the asset with this guid; anything that is not a guid fails (logged) and is never taken as an address or a path.</summary>
    public AsyncOperation<T> LoadByGuid<T>(string? assetGuid)
        where T : class => m_loader.LoadByGuidAsync<T>(assetGuid);

    public AsyncOperation<T> LoadByName<T>(string assetName)
        where T : class => m_loader.LoadAsync<T>(assetName);

    public void Release(AsyncOperation handle) => m_loader.Release(handle);

    private AsyncOperation? Start(AssetEntry entry)
    {
        if (entry.Kind == AssetKind.Template)
        {
            return m_loader.LoadAsync<ObjectTemplate>(entry.Guid);
        }

        if (entry.Kind == AssetKind.File && entry.SourcePath != null)
        {
            return m_loader.LoadAsync<FileAsset>(entry.Guid);
        }

        m_log.Info($"Preload skips {entry}: a {entry.AssetType.Name} is not preloaded.");
        return null;
    }

    private void Finish(List<AsyncOperation> loads)
    {
        PreloadFailures = loads.Count(l => !l.Succeeded);
        m_preloaded.AddRange(loads.Where(l => l.Succeeded));
        if (PreloadFailures > 0)
        {
            m_log.Error($"Preload: {PreloadFailures} of {loads.Count} assets labelled \"{PRELOAD_LABEL}\" failed; the boot goes on without them.");
        }
        else
        {
            m_log.Info($"Preload: {loads.Count} assets loaded.");
        }

        PreloadCompleted?.Invoke();
    }
}
