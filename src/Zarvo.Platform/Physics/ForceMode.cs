namespace Zarvo.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over one step: velocity changes by force / mass × step.</summary>
    Force,

    /// <summary>An acceleration over one step, whatever the mass: velocity changes by vector × step.</summary>
    Acceleration,

    /// <summary>An instant impulse: velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
