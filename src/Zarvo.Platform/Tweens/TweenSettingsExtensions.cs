namespace Zarvo.Platform.Tweens;

/// <summary>Chainable settings; timing (delay, loops) must be set before the tween starts.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Shapes progress with a curve over 0..1 instead of an ease.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.SetEaseCore(curve);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes; -1 for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>With true, the tween follows real time and keeps playing while the game's time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime)
        where T : Tween
    {
        tween.SetRealTimeCore(realTime);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.SetIdCore(id);
        return tween;
    }

    /// <summary>The object the tween changes; a destroyed scene object (or its transform or component) ends it.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddOnStart(callback);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddOnUpdate(callback);
        return tween;
    }

    /// <summary>Runs once, when the tween reaches its end (also through <see cref="Tween.Complete"/>), never when killed.</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddOnComplete(callback);
        return tween;
    }

    /// <summary>Runs once, whenever the tween ends: completed or killed.</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddOnKill(callback);
        return tween;
    }
}
