using Zarvo.Core.Localization;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content;

/// <summary>Puts a term of the current language into its label as it wakes; without localization the authored English stays.</summary>
internal sealed class LocalizedText : Component
{
    private string m_key = string.Empty;
    private Action<string>? m_apply;
    private LocalizationService? m_service;

    public static TextLabel Attach(TextLabel label, string key)
    {
        label.SceneObject.AddComponent<LocalizedText>().m_key = key;
        return label;
    }

    /// <summary>
    /// Hands the term to <paramref name="apply"/> instead of a label: for a format a widget fills in later, or a
    /// text made of several parts. Called as the object wakes and again whenever the language changes.
    /// </summary>
    public static void Bind(SceneObject target, string key, Action<string> apply)
    {
        ArgumentNullException.ThrowIfNull(target);
        var text = target.AddComponent<LocalizedText>();
        text.m_key = key;
        text.m_apply = apply;
    }

    /// <summary>The term, or <paramref name="english"/> where no localization is installed.</summary>
    public static string Term(ILocalization? localization, string key, string english) => localization?.Get(key) ?? english;

    /// <summary>Injected before the object wakes (inactive ones too), so the first frame already shows the term.</summary>
    [Inject]
    public void Localize([Inject(Optional = true)] ILocalization? localization)
    {
        Show(localization);

        // A language picked in the settings shows at once.
        if (localization is LocalizationService service && m_service == null)
        {
            m_service = service;
            service.LanguageChanged += OnLanguageChanged;
        }
    }

    /// <summary>
    /// Shown again, it shows the current language's term: a label made before the start-up language was chosen (the
    /// pause panel is built with the window) would otherwise keep the language it was made in.
    /// </summary>
    protected override void OnEnable() => Show(m_service);

    protected override void OnDestroy()
    {
        if (m_service != null)
        {
            m_service.LanguageChanged -= OnLanguageChanged;
        }
    }

    private void OnLanguageChanged(string language) => Show(m_service);

    private void Show(ILocalization? localization)
    {
        if (m_apply != null)
        {
            if (localization != null)
            {
                m_apply(localization.Get(m_key));
            }

            return;
        }

        var label = SceneObject.GetComponent<TextLabel>();
        if (label != null && localization != null)
        {
            label.Text = localization.Get(m_key);
        }
    }
}
