/*
 * Brings up the AppsFlyer client from injected settings, and keeps a root scene object alive
 * across scene loads.
 */
using Zarvo.Analytics.Clients;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Analytics;

/// <summary>Starts the AppsFlyer client on its first frame.</summary>
public sealed class AppsFlyerManager : Component
{
    [Inject]
    private readonly IAppsFlyerClient m_client = null!;

    [Inject]
    private readonly AppsFlyerConfig m_config = null!;

    public AppsFlyerConfig Config => m_config;

    protected override void Awake()
    {
        if (SceneObject.Parent == null)
        {
            Engine.Scenes.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void Start()
    {
        // The debug flag is set before InitSdk, and StartSdk comes last; with debugging off,
        // SetIsDebug is not called.
        if (m_config.IsDebugging)
        {
            m_client.SetIsDebug(true);
        }

        m_client.InitSdk(m_config.Key, m_config.AppId.GetKey(), this);
        m_client.StartSdk();
    }
}
