/*
 * Runs a module show from the controller down to a visible start panel, with the UI manager and
 * loading overlay taking part. The constructor registers the shop scene and two panel templates,
 * one for the start panel and one for the overlay. The test then steps frames until the show
 * operation completes, noting on the way whether the overlay appeared, and finally hides the
 * module and checks that its panel goes too.
 */
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Loading;
using Zarvo.Platform.Assets;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Tests.Core.Modules.ReworkModules;

/// <summary>A module with a UI, shown through the real UI manager behind the real loading overlay.</summary>
public sealed class ModuleUiPanelsTests : IDisposable
{
    private static readonly string StartPanel = AssetCatalogue.GuidFromName("Tests/Panels/Start");
    private readonly ModulesRig m_rig;

    public ModuleUiPanelsTests()
    {
        m_rig = new ModulesRig(
            [ModulesRig.SceneModule(nameof(ShopModule), "Shop", Zarvo.Core.Modules.Loading.LoadingModuleConfig.Mode.UnloadOnHide)],
            content: (engine, catalogue) =>
            {
                engine.Scenes.Register(ModulesRig.ModuleScene<ShopModule>("Shop", root => root.AddComponent<ShopUi>().StartPanelRef = new PanelAssetRef(StartPanel)));
                catalogue.RegisterTemplate(StartPanel, "Tests/Panels/Start", new ObjectTemplate("Start", r => r.AddComponent<ProbePanel>(), typeof(ProbePanel)));
                // Registered under the id that the UI manager is later asked about,
                // UIPanels.LoadingPanel. With no delay before showing, even a quick load brings
                // the overlay up, and the minimum duration keeps it there for 0.25.
                catalogue.RegisterTemplate(UIPanels.LoadingPanel, "Tests/Loading", new ObjectTemplate("Loading", root =>
                {
                    var panel = root.AddComponent<LoadingPanel>();
                    panel.BgImage = root.CreateChild("Bg").AddComponent<Image>();
                    panel.LoadingTransform = root.CreateChild("Spinner");
                    panel.DelayBeforeShow = 0f;
                    panel.MinShowLoadingDuration = 0.25f;
                }, typeof(LoadingPanel)));
            },
            withUi: true);
        m_rig.Frames(1);
    }

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void The_show_loads_and_shows_the_start_panel_and_ends_after_the_overlay_may_hide()
    {
        var manager = m_rig.Root.Resolve<UIManager>();
        var op = m_rig.Controller.TryShowModule(nameof(ShopModule))!;
        bool? result = null;
        op.Completed += (_, ok) => result = ok;
        var sawOverlay = false;
        // Stops at the first result and gives up after 120 frames, so a show that never completes
        // fails on the null result instead of hanging.
        for (var i = 0; i < 120 && result == null; i++)
        {
            m_rig.Frames(1);
            // Inactive panels count too, and the persistent scene is searched besides the loaded
            // ones. The flag is accumulated because the overlay may be gone by the last frame.
            sawOverlay |= m_rig.Engine.Scenes.LoadedScenes.Append(m_rig.Engine.Scenes.Persistent).Any(sc => sc.FindAll<LoadingPanel>(includeInactive: true).Count > 0);
        }

        // Gives the overlay time to finish hiding before its state is checked.
        m_rig.Frames(30);
        var shop = (ShopModule)m_rig.Controller.Container.GetModule(nameof(ShopModule));
        Assert.True(result);
        Assert.True(sawOverlay);
        Assert.False(manager.IsShow(UIPanels.LoadingPanel));
        Assert.True(shop.IsShowed.CurrentValue);
        Assert.True(manager.IsShow(StartPanel));

        m_rig.Controller.HideModule(shop);
        m_rig.Frames(30);
        Assert.False(manager.IsShow(StartPanel));
    }

    public sealed class ShopModule : Module
    {
    }

    public sealed class ShopUi : ModuleUi<ShopModule>
    {
    }
}
