/*
 * Pauses a running fight with Escape, clicks the pause card's Menu button and follows the session
 * back to the main menu. The coins and level index set or read before the fight are compared
 * afterwards, and a second StartLevel shows that the same level can be played again from full hit
 * points.
 */
using System.Globalization;
using System.Numerics;
using Zarvo.Panels;
using Zarvo.Platform.Input;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>The pause panel's Menu leaves a fight for the main menu through the game's own flow, losing nothing.</summary>
public sealed class PauseMenuTests
{
    // The pause card's Menu button on the 540 x 960 screen, top-left origin: 10 below the centre.
    private static readonly Vector2 Menu = new(SessionFixture.Width / 2f, (SessionFixture.Height / 2f) + 10);

    [Fact]
    public void Menu_on_the_pause_panel_leaves_the_fight_for_the_menu_which_shows_the_coins_and_plays_the_same_level()
    {
        using var s = new SessionFixture();
        // The session's state manager is passed as the exit, so the Menu button changes the state
        // of this very session.
        var pause = PausePanel.Create(s.Host.Engine, settings: null, exit: s.Hub);
        s.User.CoinsCount = 370;
        var levelIndex = s.User.Data.CurrentLevelIndex.Value;
        var level = s.StartLevel();
        s.Host.RunFrames(60);

        // Press and release fall in the same frame, so even the shortest tap must open the panel.
        s.Host.Input.KeyDownAt(s.Frame + 1, Key.Escape).KeyUpAt(s.Frame + 1, Key.Escape);
        s.Host.RunFrames(3);
        Assert.True(pause.IsShown);
        s.Host.Input.ClickAt(s.Frame + 1, Menu);
        s.WaitFor("MenuState");

        Assert.False(pause.IsShown);
        // Time must run at normal speed again, or the menu and the next fight would inherit the
        // pause.
        Assert.Equal(1f, s.Host.Engine.Time.TimeScale);
        Assert.False(level.IsFighting, "the fight went on behind the menu");
        Assert.Equal(levelIndex, s.User.Data.CurrentLevelIndex.Value);
        Assert.Equal(370, s.User.CoinsCount);
        var ui = s.Root.Resolve<Zarvo.Core.UI.UIManager>();
        Assert.True(s.RunUntil(() => ui.IsShow(Zarvo.Core.UI.UIPanels.MenuPanel), 5));
        var menu = ui.TryGetPanel<Zarvo.GameCore.MenuPanel>(Zarvo.Core.UI.UIPanels.MenuPanel)!;
        Assert.Equal(370.ToString(CultureInfo.InvariantCulture), menu.CoinsLabel!.Text);
        // Leaving the fight must not be taken as leaving the program.
        Assert.False(s.Host.Engine.Application.IsQuitRequested);

        var again = s.StartLevel();
        Assert.Equal(again.Fight!.PlayerFighter.MaxHp, again.Fight.PlayerFighter.Hp);
        Assert.Equal(levelIndex, s.User.Data.CurrentLevelIndex.Value);
    }
}
