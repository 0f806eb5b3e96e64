using Zarvo.Core.UI;
using Zarvo.Game.Tests.GameCore;
using Zarvo.Game.Tests.Support;
using Zarvo.Panels;
using ThreadBytes = Zarvo.Platform.Tests.Support.ThreadBytes;

namespace Zarvo.Game.Tests.Meta;

/// <summary>
/// The menu with its counters and the map, gift and chest cards at rest allocate nothing a frame: their counts and
/// animations write only on a change. (An allocation count, not a timing.)
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class MetaPanelsAllocationTests
{
    public static TheoryData<string> Panels => new() { UIPanels.MenuPanel, UIPanels.LevelMapPanel, UIPanels.GiftsPanel, UIPanels.LootboxPanel };

    [PlayerBuildFact]
    public void Each_panel_at_rest_over_the_menu_allocates_nothing_a_frame()
    {
        using var s = new SessionFixture();
        var ui = s.Root.Resolve<UIManager>();
        s.WaitFor("MenuState");
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.MenuPanel), 5), "no menu");
        foreach (var id in Panels)
        {
            if (id != UIPanels.MenuPanel)
            {
                ui.ShowPanel(id, id == UIPanels.LootboxPanel ? new LootboxPanelData { Amount = 500 } : null);
            }

            // Warm: the card's animation over, the counts written once.
            Assert.True(s.RunUntil(() => ui.IsShow(id), 5), $"{id} did not come");
            s.Host.RunFrames(120);
            var worst = 0L;
            for (var i = 0; i < 300; i++)
            {
                var before = ThreadBytes.Mark();
                s.Host.RunFrame();
                worst = Math.Max(worst, ThreadBytes.Since(before));
            }

            Assert.True(worst == 0, $"a frame with {ui.TryGetPanel(id)!.SceneObject.Name} up allocated {worst} bytes");
            if (id != UIPanels.MenuPanel)
            {
                ui.HidePanel(id);
                Assert.True(s.RunUntil(() => ui.TryGetPanel(id) == null, 5), $"{id} did not go");
            }
        }
    }
}
