using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> on the object or its parents;
/// without one it is a static collider (ground, walls) that follows its transform. Sizes are scaled by the object's
/// world scale. A switched-off collider takes part in nothing: no contacts, no ray hits.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 m_center;

    /// <summary>Offset of the shape from the object's origin, in the object's local (scaled) space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            GeometryVersion++;
        }
    }

    /// <summary>The body this collider moves with, or none when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    internal int Id { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal Rigidbody? Owner { get; set; }

    /// <summary>The library body carrying the shape: the owner's body, or a static body of this collider's own.</summary>
    internal RigidBody? Host { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The last shape, kept while the collider is switched off so that switching it on again makes none.</summary>
    internal RigidBodyShape? SpareShape { get; set; }

    /// <summary>
    /// A placing wrapper made with the shape for a collider on a child of its body whose pose is nothing yet: the child
    /// moving later (a stone's view swinging) places the shape without making one in a frame of play.
    /// </summary>
    internal TransformedShape? WaitingWrapper { get; set; }

    /// <summary>A static collider's own body, kept shapeless while it is switched off.</summary>
    internal RigidBody? SpareHost { get; set; }

    internal bool OwnerResolved { get; set; }

    internal int GeometryVersion { get; set; }

    /// <summary>Whether a contact listener sits on this collider's object or its body's, as last worked out, and from what.</summary>
    internal (bool Listens, SceneObject? Own, int OwnVersion, SceneObject? Body, int BodyVersion) ListenerCache { get; set; }

    internal int BuiltVersion { get; set; } = -1;

    internal Vector3 BuiltScale { get; set; }

    internal Vector3 BuiltOffset { get; set; }

    internal Quaternion BuiltRotation { get; set; }

    internal Vector3 StaticPosition { get; set; }

    internal Quaternion StaticRotation { get; set; }

    /// <summary>The shape centred on the collider's origin, in its local axes, at the given world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Gives a shape this collider built the size for a new scale, in place; false when it cannot.</summary>
    internal virtual bool TryResize(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>Rotation of the library shape within the collider's axes (capsules lie along their chosen axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected static float Positive(float v) => Math.Max(Math.Abs(v), 1e-4f);

    protected void Changed() => GeometryVersion++;

    protected override void OnEnable() => Engine.Services.Get<PhysicsWorld>().AddCollider(this);

    protected override void OnDisable() => World?.RemoveCollider(this);

    protected override void OnDestroy()
    {
        if (Engine.Services.TryGet<PhysicsWorld>(out var world))
        {
            world.DropSpares(this);
        }
    }
}
