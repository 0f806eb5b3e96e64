using Zarvo.Core.Modules.ReworkModules;
using Zarvo.GameCore;

namespace Zarvo.Game.Shop;

/// <summary>
/// The fighter standing behind the menu wears what the shop says: after a purchase, a change of clothes or a
/// try-on, the waiting fight is built again with the new looks. A running fight is never touched.
/// </summary>
public sealed class MenuFighterPreview : IDisposable
{
    private readonly ShopService m_shop;
    private readonly ModulesContainer m_modules;

    public MenuFighterPreview(ShopService shop, ModulesContainer modules)
    {
        m_shop = shop;
        m_modules = modules;
        m_shop.Changed += Redress;
    }

    public void Dispose() => m_shop.Changed -= Redress;

    private void Redress()
    {
        if (m_modules.TryGetModule(nameof(GameCoreModule)) is GameCoreModule { LevelLoader.CurrentLevel: Level level })
        {
            level.ShowLooks();
        }
    }
}
