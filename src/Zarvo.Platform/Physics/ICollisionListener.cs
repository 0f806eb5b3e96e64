namespace Zarvo.Platform.Physics;

/// <summary>
/// Implemented by components that want contact reports for the colliders of their object (and, on a body's object,
/// for every collider of the body). Reports arrive on the main thread after a physics step, inside that step's stage.
/// A <see cref="Collision"/> is reused between reports of the same pair: read it during the call, do not keep it.
/// </summary>
public interface ICollisionListener
{
    /// <summary>The first step two colliders touch; once per touching pair until they separate.</summary>
    void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Every later step while they still touch.</summary>
    void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>The step they separate. Not raised when a collider is switched off, deactivated or destroyed.</summary>
    void OnCollisionExit(Collision collision)
    {
    }
}
