using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Physics;

/// <summary>
/// Keeps each collider's library shape in step with its object: finds the body it belongs to, builds or resizes its
/// shape when size, scale or placement changed, gives a collider without a body a static library body of its own, and
/// takes shapes out again, keeping them and their bodies for the collider's next enable.
/// </summary>
internal sealed class ColliderShapes
{
    private readonly Dictionary<ulong, Collider> m_byShape;
    private readonly LibraryBodyPool m_pool;
    private readonly ContactTracker m_contacts;
    private bool m_closed;

    public ColliderShapes(Dictionary<ulong, Collider> byShape, LibraryBodyPool pool, ContactTracker contacts)
    {
        m_byShape = byShape;
        m_pool = pool;
        m_contacts = contacts;
    }

    /// <summary>From the world's end on, library bodies are left as they are: the library world is gone.</summary>
    public void Close() => m_closed = true;

    /// <summary>Finds the collider's body, rebuilds its shape when size, scale or placement changed, and moves static ones.</summary>
    public void Refresh(Collider c, bool ownersDirty)
    {
        var owner = c.Owner;
        var blocked = false;
        if (ownersDirty || !c.OwnerResolved)
        {
            owner = FindBody(c.SceneObject, out blocked);
            c.OwnerResolved = true;
        }
        else if (c.Shape == null && owner == null)
        {
            // Still without a shape: either blocked by a switched-off body or never built.
            owner = FindBody(c.SceneObject, out blocked);
        }

        if (blocked)
        {
            Detach(c, keepHost: false);
            return;
        }

        var t = c.Transform;
        var scale = t.LossyScale;
        var offset = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (owner != null && owner.SceneObject != c.SceneObject)
        {
            var bodyRotation = owner.Transform.Rotation;
            var inverse = Quaternion.Conjugate(bodyRotation);
            offset = Vector3.Transform(t.Position - owner.Transform.Position, inverse);
            rotation = Quaternion.Normalize(inverse * t.Rotation);
        }

        if (c.Shape == null || owner != c.Owner || c.BuiltVersion != c.GeometryVersion)
        {
            Build(c, owner, scale, offset, rotation);
        }
        else if ((scale != c.BuiltScale || offset != c.BuiltOffset || rotation != c.BuiltRotation) && !Reshape(c, owner, scale, offset, rotation))
        {
            Build(c, owner, scale, offset, rotation);
        }

        if (owner == null && c.Host != null)
        {
            var position = t.Position;
            var orientation = t.Rotation;
            if (position != c.StaticPosition || orientation != c.StaticRotation)
            {
                c.Host.Position = position.ToJ();
                c.Host.Orientation = orientation.ToJ();
                c.StaticPosition = position;
                c.StaticRotation = orientation;
            }
        }
    }

    /// <summary>
    /// Gives the collider a shape of a new id, built or kept for its next enable as its old one was: the library
    /// orders a contact's two bodies by their shapes' ids, which only grow.
    /// </summary>
    public void Renew(Collider c)
    {
        if (c.Shape != null && c.Host != null)
        {
            RemoveShape(c);
            c.SpareShape = null;
            Build(c, c.Owner, c.BuiltScale, c.BuiltOffset, c.BuiltRotation);
        }
        else if (c.SpareShape is { } spare)
        {
            var made = c.CreateShape(c.BuiltScale);
            c.SpareShape = spare is TransformedShape placed ? new TransformedShape(made, placed.Translation, placed.Transformation) : made;
        }
    }

    private void Build(Collider c, Rigidbody? owner, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // A collider coming back from being switched off, or rebuilt on the body it had (a growing stone on a resting
        // body), takes its old shape again; one moving to another body, or a static one rebuilt, gets a new one.
        var reuse = (c.Shape == null && c.Host == null) || (owner != null && owner == c.Owner);
        if (owner != c.Owner)
        {
            Detach(c, keepHost: false);
        }
        else
        {
            RemoveShape(c);
        }

        var translation = offset + Vector3.Transform(c.Center * scale, rotation);
        var shapeRotation = Quaternion.Normalize(rotation * c.ShapeRotation);
        if (!reuse)
        {
            c.SpareShape = null;
        }

        var shape = MakeShape(c, owner != null && owner.SceneObject != c.SceneObject, scale, translation, shapeRotation);

        RigidBody host;
        if (owner != null)
        {
            host = owner.Body!;
            owner.MassDirty = true;

            // Static once and switched off, it kept its own body for the next enable: on a body it needs none.
            if (c.SpareHost != null)
            {
                m_pool.RetireHost(c.SpareHost);
                c.SpareHost = null;
            }
        }
        else if (c.Host != null)
        {
            host = c.Host;
        }
        else
        {
            host = c.SpareHost ?? m_pool.TakeHost();
            c.SpareHost = null;
            host.MotionType = MotionType.Static;
            host.Tag = c;
            c.StaticPosition = c.Transform.Position;
            c.StaticRotation = c.Transform.Rotation;
            host.Position = c.StaticPosition.ToJ();
            host.Orientation = c.StaticRotation.ToJ();
        }

        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        m_byShape[shape.ShapeId] = c;
        c.Shape = shape;
        c.Host = host;
        c.Owner = owner;
        c.BuiltVersion = c.GeometryVersion;
        c.BuiltScale = scale;
        c.BuiltOffset = offset;
        c.BuiltRotation = rotation;
    }

    /// <summary>The collider's shape at this scale and placement: the one it had before it was switched off when that one fits, else a new one.</summary>
    private static RigidBodyShape MakeShape(Collider c, bool onChild, Vector3 scale, Vector3 translation, Quaternion shapeRotation)
    {
        var placed = translation != Vector3.Zero || !JitterMath.IsIdentity(shapeRotation);
        var spare = c.SpareShape;
        c.SpareShape = null;
        if (spare != null)
        {
            var wrapper = spare as TransformedShape;
            var inner = wrapper?.OriginalShape ?? spare;
            if (spare.RigidBody == null && c.TryResize(inner, scale))
            {
                // Once placed, a shape keeps its placing wrapper even when the placement comes back to nothing (a
                // child's pose relative to its body is exact only now and then): one made per collider, not per flip.
                if (wrapper != null)
                {
                    wrapper.Translation = translation.ToJ();
                    wrapper.Transformation = JMatrix.CreateFromQuaternion(shapeRotation.ToJ());
                    return wrapper;
                }

                return placed ? Place(c, inner, translation, shapeRotation) : Unplaced(c, inner, onChild);
            }
        }

        var shape = c.CreateShape(scale);
        return placed ? Place(c, shape, translation, shapeRotation) : Unplaced(c, shape, onChild);
    }

    private static TransformedShape Place(Collider c, RigidBodyShape inner, Vector3 translation, Quaternion shapeRotation)
    {
        var waiting = c.WaitingWrapper;
        c.WaitingWrapper = null;
        if (waiting != null && waiting.OriginalShape == inner)
        {
            waiting.Translation = translation.ToJ();
            waiting.Transformation = JMatrix.CreateFromQuaternion(shapeRotation.ToJ());
            return waiting;
        }

        return new TransformedShape(inner, translation.ToJ(), JMatrix.CreateFromQuaternion(shapeRotation.ToJ()));
    }

    /// <summary>
    /// The shape as it is; on a child of its body, with its wrapper made now, while the shape is new or the collider is
    /// built (a child's pose that is nothing now seldom stays so).
    /// </summary>
    private static RigidBodyShape Unplaced(Collider c, RigidBodyShape inner, bool onChild)
    {
        if (onChild && c.WaitingWrapper?.OriginalShape != inner)
        {
            c.WaitingWrapper = new TransformedShape(inner, JVector.Zero, JMatrix.Identity);
        }

        return inner;
    }

    /// <summary>
    /// A collider growing or moving on an awake body changes its shape in place rather than building a new one every
    /// step (a stone grows for a second). False when only a rebuild will do.
    /// </summary>
    private static bool Reshape(Collider c, Rigidbody? owner, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (owner?.Body is not { IsActive: true } || c.Shape == null)
        {
            return false;
        }

        var translation = offset + Vector3.Transform(c.Center * scale, rotation);
        var shapeRotation = Quaternion.Normalize(rotation * c.ShapeRotation);
        var placed = translation != Vector3.Zero || !JitterMath.IsIdentity(shapeRotation);
        var wrapper = c.Shape as TransformedShape;
        if ((placed && wrapper == null) || !c.TryResize(wrapper?.OriginalShape ?? c.Shape, scale))
        {
            return false;
        }

        if (wrapper != null)
        {
            wrapper.Translation = translation.ToJ();
            wrapper.Transformation = JMatrix.CreateFromQuaternion(shapeRotation.ToJ());
        }

        owner.MassDirty = true;
        c.BuiltScale = scale;
        c.BuiltOffset = offset;
        c.BuiltRotation = rotation;
        return true;
    }

    private void RemoveShape(Collider c)
    {
        var shape = c.Shape;
        if (shape == null)
        {
            return;
        }

        m_byShape.Remove(shape.ShapeId);
        c.Shape = null;
        if (shape.RigidBody != null && !m_closed)
        {
            shape.RigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        // Kept for the collider's next build, which resizes it rather than making a new one.
        c.SpareShape = shape;

        if (c.Owner != null)
        {
            c.Owner.MassDirty = true;
        }
    }

    /// <summary>Takes the collider out of the simulation: shape, own static body, and its contacts without reports.</summary>
    /// <param name="keepHost">
    /// false when the collider moves onto a body or under a switched-off one: its own static body is then given
    /// back rather than kept for a later enable, so it never holds a second library body beside its owner's.
    /// </param>
    public void Detach(Collider c, bool keepHost = true)
    {
        RemoveShape(c);
        if (c.Owner == null && c.Host != null && !m_closed)
        {
            if (!keepHost || c.IsDestroyed || c.SceneObjectOrNull == null || PhysicsWorld.IsGoing(c.SceneObject) || c.SpareHost != null)
            {
                m_pool.RetireHost(c.Host);
            }
            else
            {
                // A static collider switched off keeps its shapeless body for the next enable.
                c.SpareHost = c.Host;
            }
        }

        c.Host = null;
        c.Owner = null;
        m_contacts.DropPairs(c);
    }

    private static Rigidbody? FindBody(SceneObject o, out bool blocked)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var components = p.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.IsDestroyed)
                {
                    // A switched-off body keeps its colliders out of the simulation.
                    blocked = rb.Body == null;
                    return blocked ? null : rb;
                }
            }
        }

        blocked = false;
        return null;
    }
}
