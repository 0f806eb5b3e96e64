/*
 * Binds the reward registry as a single instance whose factory resolves the asset provider and
 * hands it to Read, which loads the authored config and initialises it with that provider.
 */
using Zarvo.Core.Assets;
using Zarvo.Core.Modules.Meta.Rewards;
using Zarvo.Platform.Injection;

namespace Zarvo.Game.Content;

/// <summary>The authored reward registry (Content/Rewards), read and bound once the asset provider is there.</summary>
public sealed class GameRewards : Installer
{
    public const string ManagerKey = "Rewards/RewardsResourcesManager";

    public override void InstallBindings(DiContainer container) =>
        container.Bind<RewardsResourcesManager>().FromMethod(c => Read(c.Resolve<AssetsProvider>())).AsSingle();

    public static RewardsResourcesManager Read(AssetsProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        RewardsResourcesManager manager;
        try
        {
            manager = provider.Loader.Catalogue.LoadConfigNow<RewardsResourcesManager>(ManagerKey);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
        {
            // Only a missing key or a wrong type ends here; other exceptions reach the caller.
            provider.Loader.Log.Error($"Rewards {ManagerKey}: {e.Message}; no rewards are known.");
            manager = new RewardsResourcesManager();
        }

        // The empty fallback is initialised too, so both paths return a registry bound to the
        // provider.
        manager.Initialize(provider, ManagerKey);
        return manager;
    }
}
