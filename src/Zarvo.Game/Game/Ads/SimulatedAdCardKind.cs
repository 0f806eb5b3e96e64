/*
 * Says which simulated ad card is up; None, the default, means neither.
 */
namespace Zarvo.Game.Ads;

public enum SimulatedAdCardKind
{
    None,
    Interstitial,
    Rewarded,
}
