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
        if (m_service == null && localization is LocalizationService service)
        {
            m_service = service;

            // Already shown (added to an active object before its injection): it listens from now on.
            if (IsActiveAndEnabled)
            {
                service.LanguageChanged += OnLanguageChanged;
            }
        }
    }

    /// <summary>
    /// Shown again, it shows the current language's term: a label made before the start-up language was chosen (the
    /// pause panel is built with the window) would otherwise keep the language it was made in. While shown, a language
    /// picked in the settings shows at once; only then is it subscribed, since a label that never wakes is never told
    /// it is destroyed and the service would keep it, and its level, alive.
    /// </summary>
    protected override void OnEnable()
    {
        Show(m_service);
        if (m_service != null)
        {
            m_service.LanguageChanged += OnLanguageChanged;
        }
    }

    protected override void OnDisable()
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
