/*
 * Builds one icon button on a bare canvas, changes its text and measures where the icon and the
 * text end up on the button's face. The layout follows within a frame, so a frame runs before each
 * measurement.
 */
using System.Numerics;
using Zarvo.Panels;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Panels;

/// <summary>A button made with an icon: the icon just before the text, the two centred together on the face in any language.</summary>
public sealed class ButtonIconTests
{
    [Theory]
    [InlineData("PLAY")]
    [InlineData("SPIELEN")]
    [InlineData("EINSTELLUNGEN")]
    public void The_icon_and_the_text_are_centred_together_and_follow_a_new_text(string text)
    {
        using var test = new TestHost();
        var canvas = test.Engine.CreateObject("UI");
        canvas.AddComponent<Canvas>();
        RectTransform.Of(canvas);
        var (button, label) = PanelWidgets.Button(canvas, "Play", "GO", PanelStyle.Confirm, new Vector2(0.5f, 0.5f), new Vector2(280, 96), icon: PanelIcons.Play);
        test.Frames(1);
        var icon = PanelWidgets.IconOf(button)!;
        Assert.Equal(PanelIcons.Play, icon.Sprite);
        var before = icon.RectTransform.ScreenBounds.Center.X;

        label.Text = text;
        test.Frames(1);

        var face = button.TargetGraphic!.RectTransform.ScreenBounds;
        var iconBox = icon.RectTransform.ScreenBounds;
        var textWidth = label.PreferredSize.X;
        // The text's left edge comes from its preferred width, not from the label's box: a text
        // 100 wide centred at 200 starts at 150, so the icon must end at 140.
        var textLeft = label.RectTransform.ScreenBounds.Center.X - (textWidth / 2f);
        Assert.Equal(10f, textLeft - iconBox.XMax, 1);
        Assert.Equal(face.Center.X, (iconBox.X + textLeft + textWidth) / 2f, 1);
        Assert.True(iconBox.X >= face.X - 0.5f, $"the icon at {iconBox} leaves the face {face}");
        // The texts tried are longer than the first "GO", so the centred pair widens and its icon
        // must shift left.
        Assert.True(iconBox.Center.X < before, "a longer text did not move the icon left");
    }
}
