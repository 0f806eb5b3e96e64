/*
 * Owns the start-up of the Facebook client and publishes two observable states, initialised and
 * app shown. Start calls TryInit, which hands OnInitComplete to the client; that callback
 * activates the app and raises IsInitialized, on which the analytics backend waits.
 */
using R3;
using Zarvo.Analytics.Clients;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Analytics;

/// <summary>Starts the Facebook client on its first frame and tells when it is ready.</summary>
public sealed class FacebookManager : Component
{
    [Inject]
    private readonly IFacebookClient m_client = null!;

    private readonly ReactiveProperty<bool> m_isInitialized = new(false);
    private readonly ReactiveProperty<bool> m_isAppShown = new(true);
    private bool m_underInitialization;

    public ReadOnlyReactiveProperty<bool> IsInitialized => m_isInitialized;

    public ReadOnlyReactiveProperty<bool> IsAppShown => m_isAppShown;

    public IFacebookClient Client => m_client;

    protected override void Awake()
    {
        if (SceneObject.Parent == null)
        {
            Engine.Scenes.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void Start() => TryInit();

    public void TryInit()
    {
        // A second call while Init is still running is ignored; OnInitComplete clears the flag on
        // success and failure alike, so a later call can try again.
        if (m_underInitialization)
        {
            return;
        }

        if (m_client.IsInitialized)
        {
            m_client.ActivateApp();
            return;
        }

        m_underInitialization = true;
        m_client.Init(OnInitComplete, shown => m_isAppShown.Value = shown);
    }

    protected override void OnDestroy()
    {
        m_isInitialized.Dispose();
        m_isAppShown.Dispose();
    }

    private void OnInitComplete()
    {
        m_underInitialization = false;
        if (!m_client.IsInitialized)
        {
            Engine.Log.Warning("Failed to Initialize the Facebook SDK");
            return;
        }

        // Activated before the property changes, so subscribers run against an activated client.
        m_client.ActivateApp();
        m_isInitialized.Value = true;
    }
}
