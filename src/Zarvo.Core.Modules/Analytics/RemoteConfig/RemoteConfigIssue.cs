using Newtonsoft.Json;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>The report of refused remote values, as logged and sent as a crash report.</summary>
public readonly struct RemoteConfigIssue
{
    public RemoteConfigIssue(string applicationVersion, List<AffectedParameter> affectedParameters)
    {
        ApplicationVersion = applicationVersion;
        AffectedParameters = affectedParameters;
    }

    [JsonProperty("applicationVersion")]
    public string ApplicationVersion { get; }

    [JsonProperty("affectedParameters")]
    public List<AffectedParameter> AffectedParameters { get; }
}
