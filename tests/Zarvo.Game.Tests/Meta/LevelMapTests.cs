/*
 * Plays a won level in a whole session and checks that the level map reflects the stars it earned,
 * then checks the star record's model on its own. The session test wins level index 0, opens the
 * map from the menu, leaves it, opens it again and starts index 1 from there. OpenMap does the
 * waiting and clicking, and Pixels turns panel offsets into the screen points to click.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Zarvo.Core.UI;
using Zarvo.Game.Tests.GameCore;
using Zarvo.Meta;
using Zarvo.Panels;

namespace Zarvo.Game.Tests.Meta;

/// <summary>The level map from the menu: the stars each won level earned, the next level marked, and its play button.</summary>
public sealed class LevelMapTests
{
    private const string StarsKey = "Zarvo.Meta.LevelStarsModel";

    [Fact]
    public void After_a_won_level_the_map_shows_its_stars_marks_the_next_and_plays_it_as_the_menu_does()
    {
        using var s = new SessionFixture();
        var ui = s.Root.Resolve<UIManager>();
        var level = s.StartLevel();
        level.Fight!.BotFighter.Hp = 0;
        Assert.True(s.RunUntil(() => !level.IsFighting, 3));
        var stars = level.Stars;
        Assert.InRange(stars, 1, 3);
        s.LeaveResultScreen();

        var map = OpenMap(s);
        Assert.Equal(1, map.NextIndex);
        Assert.Equal((LevelMapNode.Place.Passed, stars), (map.Nodes[0].State, map.Nodes[0].StarCount));
        Assert.Equal(LevelMapNode.Place.Next, map.Nodes[1].State);
        Assert.All(map.Nodes.Skip(2), n => Assert.Equal(LevelMapNode.Place.Locked, n.State));
        Assert.Equal(12, map.Nodes.Count(n => n.SceneObject.ActiveSelf));
        // The saved array is indexed by level and reaches only to the level won, so one win leaves
        // a single entry.
        Assert.Equal(new JArray(stars), JObject.Parse((string)s.PrefsOnDisk()[StarsKey]!)["Best"]);

        // The map's back button leaves it; its play button starts the next level through the menu.
        s.Click(Pixels(MetaPanelTemplates.MapBackOffset));
        Assert.True(s.RunUntil(() => ui.TryGetPanel(UIPanels.LevelMapPanel) == null, 3), "back did not close the map");
        map = OpenMap(s);
        s.Click(Pixels(MetaPanelTemplates.MapPlayOffset));
        s.WaitFor("SubLevelStartState");
        Assert.Equal(1, s.User.Data.CurrentLevelIndex.Value);
        Assert.True(s.RunUntil(() => ui.TryGetPanel(UIPanels.LevelMapPanel) == null && !ui.IsShow(UIPanels.MenuPanel), 3), "the map or the menu stayed up");
        // The index counts from 0 and the label from 1, so index 1 reads LEVEL2.
        Assert.Equal("LEVEL2", s.TapToFight().InGamePanel!.LevelNumberText!.Text);
    }

    [Fact]
    public void A_level_keeps_its_best_stars()
    {
        var model = new LevelStarsModel();
        Assert.True(model.Record(2, 2));
        Assert.False(model.Record(2, 1));
        Assert.Equal(2, model.StarsOf(2));
        Assert.True(model.Record(2, 3));
        // Recording index 2 first fills indices 0 and 1 with zero stars.
        Assert.Equal([0, 0, 3], model.Data.Best);
        // A negative index is refused, and an index past the end of the list reads as zero stars.
        Assert.False(model.Record(-1, 3));
        Assert.Equal(0, model.StarsOf(7));
    }

    private static LevelMapPanel OpenMap(SessionFixture s)
    {
        var ui = s.Root.Resolve<UIManager>();
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.MenuPanel), 10), "no menu");
        var button = Pixels(MenuPanelTemplate.MapOffset);
        var uiSystem = s.Host.Engine.Services.Get<Zarvo.Platform.UI.UiSystem>();
        // The menu can be shown while something still covers the button, so the click waits until
        // a raycast there hits a child of "Map".
        Assert.True(s.RunUntil(() => uiSystem.Raycast(button)?.SceneObject.Parent?.Name == "Map", 10), "something covers the map button");
        s.Click(button);
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.LevelMapPanel), 3), "the map did not open");
        return ui.TryGetPanel<LevelMapPanel>(UIPanels.LevelMapPanel)!;
    }

    /// <summary>
    /// Offsets run from the screen centre with y up, while clicks count y down from the top: an
    /// offset of (0, 100) lands 100 pixels above the centre.
    /// </summary>
    private static Vector2 Pixels(Vector2 offset) => new((SessionFixture.Width / 2f) + offset.X, (SessionFixture.Height / 2f) - offset.Y);
}
