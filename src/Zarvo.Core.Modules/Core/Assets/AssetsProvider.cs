using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;

namespace Zarvo.Core.Assets;

/// <summary>
/// The framework's way to load assets that are not part of a scene: by guid (ids handed around as text, such
/// as panel ids) or by address name. Handles are the loader's; callers release them when done.
/// </summary>
public class AssetsProvider
{
    private readonly AssetLoader m_loader;

    public AssetsProvider(AssetLoader loader)
    {
        m_loader = loader;
    }

    public AssetLoader Loader => m_loader;

    /// <summary>Loads the asset with this guid; anything that is not a guid fails (logged) and is never taken as an address or a path.</summary>
    public AsyncOperation<T> LoadByGuid<T>(string? assetGuid)
        where T : class => m_loader.LoadByGuidAsync<T>(assetGuid);

    public AsyncOperation<T> LoadByName<T>(string assetName)
        where T : class => m_loader.LoadAsync<T>(assetName);

    public void Release(AsyncOperation handle) => m_loader.Release(handle);
}
