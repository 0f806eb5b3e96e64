namespace Zarvo.Analytics.RemoteConfig;

/// <summary>A remote value that was refused and what was applied instead.</summary>
public readonly record struct AffectedParameter(string ParameterName, string ReceivedValue, string AppliedValue);
