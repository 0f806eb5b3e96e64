/*
 * Builds the health bars once and checks that the opponent's bar is centred in a 960 by 540 window
 * and still is after the same window turns to 540 by 960.
 */
using Zarvo.Game.Content;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Game.Content;

public sealed class LandscapeHudTests
{
    [Fact]
    public void The_opponents_bar_stays_centred_at_the_top_in_a_landscape_window_as_in_portrait()
    {
        using var test = new TestHost();
        var screen = test.Engine.Screen;
        screen.Width = 960;
        screen.Height = 540;
        HealthBar.Build(test.Engine.CreateObject("Level"));
        test.Frames(1);
        var bar = test.Engine.Scenes.ActiveScene.RootObjects[0].GetComponentsInChildren<RectTransform>().First(r => r.Name == "OpponentBar");

        var landscape = bar.ScreenBounds;
        // Half of 960 puts the centre at 480; the comparison is rounded to one decimal.
        Assert.Equal(screen.Width / 2f, landscape.X + (landscape.Width / 2f), 1);
        // In the HUD's top row, above the band the camera keeps the fighters in.
        var (_, top) = DuelHud.FreeBand(screen.Width, screen.Height);
        // Screen y grows upwards here, so the bar's lower edge must lie above the band's top
        // fraction of the height, with half a pixel allowed for rounding.
        Assert.True(landscape.YMax <= screen.Height && landscape.Y >= (screen.Height * top) - 0.5f, $"bar at y {landscape.Y}..{landscape.YMax}");

        // The bar is not rebuilt, so its layout has to follow the new size within the one frame
        // run below.
        screen.Width = 540;
        screen.Height = 960;
        test.Frames(1);
        var portrait = bar.ScreenBounds;
        Assert.Equal(270f, portrait.X + (portrait.Width / 2f), 1);
    }
}
