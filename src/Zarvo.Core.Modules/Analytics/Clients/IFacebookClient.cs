namespace Zarvo.Analytics.Clients;

/// <summary>The Facebook calls the game relies on.</summary>
public interface IFacebookClient
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs on the main thread when it ends, <paramref name="onHideApp"/> when the client covers (false) or uncovers (true) the game.</summary>
    void Init(Action onInitComplete, Action<bool> onHideApp);

    void ActivateApp();

    void LogAppEvent(string eventName, float valueToSum, IReadOnlyDictionary<string, object?> parameters);

    void SetAutoLogAppEventsEnabled(bool enabled);

    void SetAdvertiserIdCollectionEnabled(bool enabled);
}
