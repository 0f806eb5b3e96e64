namespace Zarvo.Analytics;

/// <summary>The application's id in the two stores.</summary>
public sealed class ApplicationId
{
    public string BundleId { get; init; } = "";

    public string AppstoreAppId { get; init; } = "";

    /// <summary>The bundle id on Android, the App Store id elsewhere.</summary>
    public string GetKey() => OperatingSystem.IsAndroid() ? BundleId : AppstoreAppId;
}
