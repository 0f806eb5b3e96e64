namespace Zarvo.Analytics.RemoteConfig;

/// <summary>The remote configuration service calls the game relies on.</summary>
public interface IRemoteConfigClient
{
    DependencyStatus CheckDependencies();

    /// <summary>Fetches the current values (key → text) from the service, bypassing any cache. Runs off the main thread.</summary>
    Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancellationToken);
}
