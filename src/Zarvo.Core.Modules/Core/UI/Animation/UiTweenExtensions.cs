using Zarvo.Platform;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Animation;

public static class UiTweenExtensions
{
    /// <summary>Tweens the group's alpha from where it is to <paramref name="endValue"/>; the group is the tween's target.</summary>
    public static ValueTween<float> DoAlpha(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.Engine.Tweens()
            .To(() => group.Alpha, a => group.Alpha = a, endValue, duration)
            .SetTarget(group);
    }
}
