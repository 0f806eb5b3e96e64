using System.Numerics;
using Zarvo.Ads.Simulator;
using Zarvo.Game.Ads;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>A card shown over the level (the interstitial after a replay) takes every press: none reaches the fight.</summary>
public sealed class CardInputTests
{
    [Fact]
    public void A_click_on_a_shown_card_never_reaches_the_fight()
    {
        using var s = new SessionFixture();
        var level = s.StartLevel();
        Assert.True(s.RunUntil(() => !level.IsFighting, 150));
        var ui = s.Root.Resolve<Zarvo.Core.UI.UIManager>();
        Assert.True(s.RunUntil(() => ui.IsShow(Zarvo.Core.UI.UIPanels.LosePanel), 5));
        ui.TryGetPanel<Zarvo.ResultScreen.Panels.LosePanel>(Zarvo.Core.UI.UIPanels.LosePanel)!.RestartLevel();
        s.WaitFor("SubLevelStartState");
        var cards = (SimulatedAdCards)s.Root.Resolve<ISimulatedAdScreen>();
        Assert.Equal(SimulatedAdCardKind.Interstitial, cards.Showing);
        Assert.True(s.RunUntil(() => s.Level?.SceneObject.ActiveInHierarchy == true && s.Level.Fight != null, 5), "no level shown");

        // Quick clicks (press and release in one frame) and held ones, where the start tap would go and elsewhere.
        Vector2[] points = [new(SessionFixture.Width / 2f, 200), new(SessionFixture.Width / 2f, SessionFixture.Height / 2f), new(40, SessionFixture.Height - 40)];
        foreach (var point in points)
        {
            s.Host.Input.ClickAt(s.Frame + 1, point);
            s.Host.RunFrames(3);
            s.Click(point);
        }

        Assert.Equal(SimulatedAdCardKind.Interstitial, cards.Showing);
        Assert.False(s.Level!.IsFighting, "a click on the card started the fight");

        Assert.True(s.RunUntil(() => cards.Showing == SimulatedAdCardKind.None, SimulatedAdCards.InterstitialCardSeconds + 1));
        s.Host.RunFrames(30);
        Assert.False(s.Level.IsFighting, "the fight started on its own behind the card");
        Assert.Equal(s.Level.Fight!.PlayerFighter.MaxHp, s.Level.Fight.PlayerFighter.Hp);

        // The card gone, one quick click starts it.
        s.Host.Input.ClickAt(s.Frame + 1, points[0]);
        Assert.True(s.RunUntil(() => s.Level.IsFighting, 1), "a quick click after the card did not start the fight");
    }
}
