namespace Zarvo.Analytics.RemoteConfig;

/// <summary>Whether the remote configuration client can be used at all.</summary>
public enum DependencyStatus
{
    Available,

    /// <summary>No endpoint is configured.</summary>
    UnavailableMissing,

    /// <summary>The configured endpoint is not allowed (not https and not this machine) or not an address.</summary>
    UnavailableInvalid,
}
