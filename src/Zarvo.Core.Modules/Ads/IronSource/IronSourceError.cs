namespace Zarvo.Ads.IronSource;

/// <summary>An error the mediation client reports: its integer code and description.</summary>
public readonly record struct IronSourceError(int Code, string Description);
