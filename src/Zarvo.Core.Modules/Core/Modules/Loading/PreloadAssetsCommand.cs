/*
 * Wraps the provider's preload event as a command, so that callers can wait for it or put a time
 * limit on it.
 */
using Zarvo.Core.Assets;
using Zarvo.Core.Commands;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.Loading;

/// <summary>Runs the asset provider's preload and completes when it reports done.</summary>
public class PreloadAssetsCommand : AbstractCommand
{
    private readonly AssetsProvider m_assetsProvider;

    public PreloadAssetsCommand(AssetsProvider assetsProvider)
    {
        m_assetsProvider = assetsProvider;
    }

    public override void Execute()
    {
        // Subscribed first, in case the preload finishes inside the call.
        m_assetsProvider.PreloadCompleted += OnPreloadCompleted;
        m_assetsProvider.PreloadAssets();
    }

    private void OnPreloadCompleted()
    {
        // Removed so that a later preload on the same provider does not complete this command
        // again.
        m_assetsProvider.PreloadCompleted -= OnPreloadCompleted;
        OnCompleted(true);
    }

    public sealed class Factory : PlaceholderFactory<PreloadAssetsCommand>
    {
    }
}
