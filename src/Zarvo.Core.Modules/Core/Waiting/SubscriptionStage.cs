namespace Zarvo.Core.Waiting;

/// <summary>The life-cycle stage a subscription was made in; it ends when its owner leaves that stage.</summary>
public enum SubscriptionStage
{
    None = 0,
    Inactive = 1,
    Show = 2,
}
