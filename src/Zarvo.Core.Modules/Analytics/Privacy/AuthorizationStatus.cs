namespace Zarvo.Analytics.Privacy;

/// <summary>The answers of the platform's tracking-authorization request.</summary>
public enum AuthorizationStatus
{
    NOT_DETERMINED = 0,
    RESTRICTED = 1,
    DENIED = 2,
    AUTHORIZED = 3,
}
