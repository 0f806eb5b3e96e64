using Zarvo.Platform.Animation;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>The parameter ids of a flying item's appearance animation, hashed once.</summary>
public static class FlyItemAnimationKeys
{
    public static readonly int ShowItem = Animator.StringToHash("show_item");

    public static readonly int AppearanceAnimDuration = Animator.StringToHash("appearance_anim_duration");

    public static readonly int AppearanceAnimSpeed = Animator.StringToHash("appearance_anim_speed");
}
