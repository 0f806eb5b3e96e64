namespace Zarvo.Ads;

/// <summary>Why the ads proxy refused a rewarded video.</summary>
public enum CantShowReason
{
    None = 0,
    UnderShowing = 1,
    NotAvailable = 2,
    Timer = 3,
}
