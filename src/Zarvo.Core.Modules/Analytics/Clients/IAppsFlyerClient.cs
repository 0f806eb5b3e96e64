/*
 * Lets the AppsFlyer start-up component and event backend work with any client, including the
 * desktop one that records calls.
 */
namespace Zarvo.Analytics.Clients;

/// <summary>The AppsFlyer calls the game relies on.</summary>
public interface IAppsFlyerClient
{
    void SetIsDebug(bool debug);

    void InitSdk(string devKey, string appId, object callbackReceiver);

    void StartSdk();

    void SendEvent(string eventName, Dictionary<string, string> values);

    void AnonymizeUser(bool anonymize);

    string GetAppsFlyerId();
}
