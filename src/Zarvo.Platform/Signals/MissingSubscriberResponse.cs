namespace Zarvo.Platform.Signals;

/// <summary>What firing a declared signal does when nobody listens.</summary>
public enum MissingSubscriberResponse
{
    /// <summary>Log a warning naming the signal (a signal not marked optional).</summary>
    Warn,

    /// <summary>Nothing: listeners are optional.</summary>
    Ignore,

    /// <summary>Throw: a listener must exist whenever the signal fires.</summary>
    Throw,
}
