using System.Numerics;
using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>The settings card over a dimmed menu: three switches and a back button, each clicking with the button sound.</summary>
internal static class SettingsPanelTemplate
{
    public const string TitleTerm = "settings_title";
    public const string BackTerm = "settings_back";
    public const float RowSpacing = 108f;
    public const float FirstRowY = 150f;

    public static ObjectTemplate Template { get; } = new("SettingsPanel", Build, typeof(SettingsPanel));

    /// <summary>Where row <paramref name="index"/> (sound, music, language, back) is on a 540 × 960 window, in top-left pixels.</summary>
    public static Vector2 RowCentre(int index) => new(270, 480 - (FirstRowY - 20 - (index * RowSpacing)));

    private static void Build(SceneObject root)
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<SettingsPanel>();
        panel.LayerOrder = PanelLayers.Popups;
        var backdrop = PanelWidgets.Fill(root, "Backdrop");
        PanelWidgets.Paint(backdrop, PanelStyle.Backdrop, catchesPointer: true);
        var card = PanelWidgets.Card(root, "SETTINGS", new Vector2(440, 560), TitleTerm);

        (panel.SoundButton, panel.SoundLabel) = Row(card, "Sound", 0, PanelStyle.Confirm);
        (panel.MusicButton, panel.MusicLabel) = Row(card, "Music", 1, PanelStyle.Confirm);
        (panel.LanguageButton, panel.LanguageLabel) = Row(card, "Language", 2, PanelStyle.Confirm);
        var (close, closeLabel) = Row(card, "Back", 3, PanelStyle.Decline, PanelIcons.Close);
        closeLabel.Text = "BACK";
        Game.Content.LocalizedText.Attach(closeLabel, BackTerm);
        panel.CloseButton = close;

        panel.Animators.Add(PanelAnimations.Animate(backdrop.SceneObject, PanelMotion.Fade));
        panel.Animators.Add(PanelAnimations.Animate(card.SceneObject, PanelMotion.Pop));

        // The settings also open over a paused game (time scale 0): the card moves on real time, with no delay
        // (the panel counts show delays in game time).
        backdrop.SceneObject.GetComponent<Platform.Animation.Animator>()!.UseRealTime = true;
        card.SceneObject.GetComponent<Platform.Animation.Animator>()!.UseRealTime = true;
    }

    private static (Button Button, TextLabel Label) Row(RectTransform card, string name, int index, Platform.Rendering.Color face, string? icon = null)
    {
        var (button, label) = PanelWidgets.Button(card.SceneObject, name, name.ToUpperInvariant(), face, new Vector2(0.5f, 0.5f), new Vector2(340, PanelStyle.ButtonHeight), new Vector2(0, FirstRowY - (index * RowSpacing) - 20), icon: icon);
        button.SceneObject.AddComponent<ButtonClickSound>().SoundName = nameof(AudioClips.SfxBtn);
        return (button, label);
    }
}
