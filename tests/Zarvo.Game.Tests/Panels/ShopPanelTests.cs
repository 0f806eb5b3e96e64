/*
 * Shows the shop panel through the UI manager in a headless host and measures what a frame
 * allocates once the panel is at rest. The single test checks the first texts, warms up, counts
 * the bytes over 600 frames and only then buys something, because a purchase rewrites texts and
 * would spoil the count.
 */
using Zarvo.Core.UI;
using Zarvo.Game.Shop;
using Zarvo.Game.Tests.Game.Shop;
using Zarvo.Game.Tests.Support;
using Zarvo.Panels;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.UI;
using ThreadBytes = Zarvo.Platform.Tests.Support.ThreadBytes;

namespace Zarvo.Game.Tests.Panels;

/// <summary>The shop panel shown through the UI manager over a shop of its own.</summary>
[Collection(AloneCollection.Name)]
public sealed class ShopPanelTests
{
    [Fact]
    public void The_shown_shop_at_rest_allocates_nothing_per_frame_and_its_texts_follow_a_purchase()
    {
        var rig = new ShopRig(coins: 120);
        using var host = new HeadlessHost(rig.Log, 1f / 60f);
        var engine = host.Engine;
        var catalogue = new AssetCatalogue();
        catalogue.RegisterTemplate(UIPanels.ShopPanel, "UI/ShopPanel", ShopPanelTemplate.Template);
        using var container = new DiContainer(engine.Log);
        container.Install(new EngineInstaller(engine), new AssetsInstaller(new AssetLoader(engine, catalogue, readOnWorker: false)), new UiInstaller(engine, PanelTemplates.Manager));
        container.BindInstance(rig.Shop);
        container.DeclareSignal<Core.Modules.Meta.Audio.PlaySoundSignal>().OptionalSubscriber();
        container.FinishInstall();
        var ui = container.Resolve<UIManager>();
        ui.ShowPanel(UIPanels.ShopPanel);
        // At 1/60 s a frame, 120 frames give the panel two seconds to show.
        Assert.True(host.RunUntil(() => ui.IsShow(UIPanels.ShopPanel), 120), "the shop did not show");
        var panel = ui.TryGetPanel<ShopPanel>(UIPanels.ShopPanel)!;
        Assert.Equal("COINS: 120", panel.CoinsLabel!.Text);
        Assert.Equal("100 COINS", panel.Rows[1]!.State!.Text);
        Assert.Equal("30 CRYSTALS", panel.Rows[2]!.State!.Text);
        Assert.False(panel.Rows[3]!.Root!.ActiveSelf);

        // Warm: the animators have come to rest, lists and caches have their size.
        var commands = new List<UiDrawCommand>();
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            engine.Services.Get<UiSystem>().BuildDrawList(commands);
        }

        var before = ThreadBytes.Mark();
        for (var i = 0; i < 600; i++)
        {
            host.RunFrame();
            engine.Services.Get<UiSystem>().BuildDrawList(commands);
        }

        // Taken before the assertion, whose interpolated message may itself allocate.
        var bytes = ThreadBytes.Since(before);
        Assert.True(bytes == 0, $"{bytes} B over 600 frames with the shop at rest");

        // A purchase changes the texts once; the frames after it are at rest again.
        panel.Rows[1]!.Button!.Click();
        panel.ActionButton!.Click();
        Assert.Equal("COINS: 20", panel.CoinsLabel.Text);
        Assert.Equal("OWNED", panel.Rows[1]!.State!.Text);
        Assert.Equal("EQUIP", panel.ActionLabel!.Text);
        // Selecting is enough to change the action's label. This item costs 30 crystals, and the
        // rig was given only a number of coins.
        panel.Rows[2]!.Button!.Click();
        Assert.Equal("NOT ENOUGH", panel.ActionLabel.Text);
        Assert.Equal(ShopKind.Skin, panel.Shelf);
    }
}
