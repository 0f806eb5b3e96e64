using Zarvo.Core.Assets;
using Zarvo.Game.Content;
using Zarvo.Platform.Injection;
using Zarvo.Storage;

namespace Zarvo.Game.Shop;

/// <summary>
/// The shop: its authored entries (checked once), the service that sells and dresses, bound as the fight's looks,
/// the shop's item types on the storage's allowlist, and the menu's fighter that shows what is worn or tried on.
/// </summary>
public sealed class ShopInstaller : Installer
{
    public override void InstallBindings(DiContainer container)
    {
        container.BindInstance(new StoredTypes(ShopService.StoredItemTypes));
        container.Bind<ShopCatalogue>().FromMethod(c => Read(c.Resolve<AssetsProvider>())).AsSingle();
        container.BindInterfacesAndSelfTo<ShopService>().AsSingle();
        container.Bind<MenuFighterPreview>().AsSingle().NonLazy();
    }

    /// <summary>The authored entries, checked; a missing or unreadable file is logged and the shop is empty.</summary>
    public static ShopCatalogue Read(AssetsProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        var log = provider.Loader.Log;
        ShopCatalogue catalogue;
        try
        {
            catalogue = provider.Loader.Catalogue.LoadConfigNow<ShopCatalogue>(ShopCatalogue.Key);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or InvalidOperationException or Newtonsoft.Json.JsonException or IOException)
        {
            log.Error($"Shop {ShopCatalogue.Key}: {e.Message}; the shop has nothing to sell.");
            catalogue = new ShopCatalogue();
        }

        catalogue.Validate(ShopCatalogue.Key, log);
        return catalogue;
    }
}
