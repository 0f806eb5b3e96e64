namespace Zarvo.Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    /// <summary>An int or float is above the threshold.</summary>
    Greater,

    /// <summary>An int or float is below the threshold.</summary>
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equals,

    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}
