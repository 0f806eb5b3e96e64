/*
 * Turns presses on the settings card into changes of the audio, localization and preferences
 * services, then rewrites the labels from those services, so the panel holds no copy of a setting.
 * The buttons and labels are assigned from outside before the panel is shown. ShowPanel connects
 * the buttons and fills the labels, and HidePanel disconnects them. The services are optional:
 * without them the card still opens and shows defaults.
 */
using Zarvo.Core.Localization;
using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Core.UI;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The player's settings: sound and music on or off (the audio service keeps them in the preferences store) and
/// the language, stored under <see cref="LanguageKey"/> and used from the next start on as well as at once.
/// </summary>
public sealed class SettingsPanel : UIPanel
{
    public const string LanguageKey = "Settings_Language";
    public const string SoundTerm = "settings_sound";
    public const string MusicTerm = "settings_music";
    public const string LanguageTerm = "settings_language";
    public const string OnTerm = "settings_on";
    public const string OffTerm = "settings_off";

    /// <summary>Each language's name in itself ("Deutsch"), as a player looking for their language reads it.</summary>
    public const string LanguageNameTerm = "language_name";

    /// <summary>
    /// Stays null when no audio service is registered; the toggles then change nothing and the
    /// labels read as on.
    /// </summary>
    [Inject(Optional = true)]
    private readonly IAudioManager? m_audio = null;

    [Inject(Optional = true)]
    private readonly ILocalization? m_localization = null;

    [Inject(Optional = true)]
    private readonly IPreferences? m_preferences = null;

    public Button? SoundButton { get; set; }

    public Button? MusicButton { get; set; }

    public Button? LanguageButton { get; set; }

    public Button? CloseButton { get; set; }

    public TextLabel? SoundLabel { get; set; }

    public TextLabel? MusicLabel { get; set; }

    public TextLabel? LanguageLabel { get; set; }

    /// <summary>The language stored by the settings, or null when the player never picked one.</summary>
    public static string? StoredLanguage(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var stored = preferences.GetString(LanguageKey, string.Empty);
        // A blank value counts as no choice, the same as a missing key, so callers only have to
        // test for null.
        return string.IsNullOrWhiteSpace(stored) ? null : stored;
    }

    public void ToggleSound()
    {
        if (m_audio != null)
        {
            m_audio.IsSoundActive = !m_audio.IsSoundActive;
        }

        Refresh();
    }

    public void ToggleMusic()
    {
        if (m_audio != null)
        {
            m_audio.IsMusicActive = !m_audio.IsMusicActive;
        }

        Refresh();
    }

    /// <summary>The next language with terms, in the catalogue's order.</summary>
    public void NextLanguage()
    {
        // The language list is read from LocalizationService itself, so with another ILocalization
        // the button does nothing. The count test also keeps the modulo below from dividing by
        // zero.
        if (m_localization is not LocalizationService service || service.Languages.Count == 0)
        {
            return;
        }

        var languages = service.Languages;
        // Stays -1 when the current language is not listed, which makes the step below start at
        // entry 0.
        var index = -1;
        for (var i = 0; i < languages.Count; i++)
        {
            if (string.Equals(languages[i], service.CurrentLanguage, StringComparison.Ordinal))
            {
                index = i;
            }
        }

        // Wraps at the end: with three languages, index 2 gives 3 % 3 = 0, and -1 gives 0 as well.
        var next = languages[(index + 1) % languages.Count];
        // Only a language the service accepted is stored, so a refused one is not picked up at the
        // next start.
        if (service.SetLanguage(next))
        {
            m_preferences?.SetString(LanguageKey, next);
        }

        Refresh();
    }

    public void Close() => InvokeHidePanel();

    public override void ShowPanel(bool showInstance)
    {
        Listen(SoundButton, ToggleSound);
        Listen(MusicButton, ToggleMusic);
        Listen(LanguageButton, NextLanguage);
        Listen(CloseButton, Close);
        // Fills the labels before the base class shows the panel, since settings may have changed
        // while it was hidden.
        Refresh();
        base.ShowPanel(showInstance);
    }

    public override void HidePanel(bool hideInstance)
    {
        // Delegates made from the same method of the same panel compare equal, so these match the
        // ones ShowPanel added.
        SoundButton?.OnClick.RemoveListener(ToggleSound);
        MusicButton?.OnClick.RemoveListener(ToggleMusic);
        LanguageButton?.OnClick.RemoveListener(NextLanguage);
        CloseButton?.OnClick.RemoveListener(Close);
        base.HidePanel(hideInstance);
    }

    private static void Listen(Button? button, Action action)
    {
        // Removing first keeps one listener when the panel is shown twice without a hide; with
        // two, one press would toggle sound on and off again.
        button?.OnClick.RemoveListener(action);
        button?.OnClick.AddListener(action);
    }

    private void Refresh()
    {
        var on = Term(OnTerm, "ON");
        var off = Term(OffTerm, "OFF");
        if (SoundLabel != null)
        {
            SoundLabel.Text = $"{Term(SoundTerm, "SOUND")}: {((m_audio?.IsSoundActive ?? true) ? on : off)}";
        }

        if (MusicLabel != null)
        {
            MusicLabel.Text = $"{Term(MusicTerm, "MUSIC")}: {((m_audio?.IsMusicActive ?? true) ? on : off)}";
        }

        if (LanguageLabel != null)
        {
            // The name comes from the current language's own texts, then from its code, then from
            // the fallback language when there is no localization.
            LanguageLabel.Text = $"{Term(LanguageTerm, "LANGUAGE")}: {Term(LanguageNameTerm, m_localization?.CurrentLanguage ?? LocalizationService.FallbackLanguage)}";
        }
    }

    private string Term(string key, string english) => m_localization?.Get(key) ?? english;
}
