namespace Zarvo.Platform.Tweens;

public enum LoopType
{
    /// <summary>Each pass runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Passes alternate: forwards, backwards, forwards...</summary>
    Yoyo,

    /// <summary>Each pass continues from where the last one ended, adding the same change again.</summary>
    Incremental,
}
