namespace Zarvo.Analytics.RemoteConfig;

/// <summary>Whether remote values are fetched and applied, and how long the boot waits for them.</summary>
public sealed class FirebaseConfig
{
    public const string DefaultConfigsKey = "firebase_default_config";
    public const string GroupIdKey = "group_id";

    public bool IsRemoteConfigEnable { get; init; } = true;

    /// <summary>Seconds the boot waits for the fetch.</summary>
    public float WaitRemotesTimeout { get; init; } = 10f;
}
