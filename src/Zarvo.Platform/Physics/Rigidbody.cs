using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Physics;

/// <summary>
/// A simulated body for its object. Colliders on the object and on its children (down to the next body) give it its
/// shape. The body is either free (moved by gravity, forces and contacts) or kinematic (moved only by the game:
/// <see cref="MovePosition"/>, <see cref="MoveRotation"/> or by setting the transform, which teleports it).
/// Forces added between steps are applied in the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private PhysicsWorld? m_world;
    private bool m_isKinematic;
    private bool m_useGravity = true;
    private float m_mass = 1f;
    private float m_drag;
    private float m_angularDrag = 0.05f;
    private float? m_friction;
    private float? m_restitution;
    private RigidbodyConstraints m_constraints;
    private Vector3 m_velocity;
    private Vector3 m_angularVelocity;
    private Vector3 m_force;
    private Vector3 m_acceleration;
    private Vector3 m_impulse;
    private Vector3 m_velocityChange;
    private Vector3? m_movePosition;
    private Quaternion? m_moveRotation;
    private Vector3 m_syncedPosition;
    private Quaternion m_syncedRotation;
    private bool m_kinematicMoved;
    private Vector3 m_restoreVelocity;
    private Vector3 m_restoreAngularVelocity;
    private float m_dampingStep = -1f;

    /// <summary>Moved only by the game, never by gravity, forces or contacts; pushes free bodies it runs into.</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            if (m_isKinematic == value)
            {
                return;
            }

            m_isKinematic = value;
            if (Body != null)
            {
                ApplyMotionType(Body);
            }
        }
    }

    public bool UseGravity
    {
        get => m_useGravity;
        set
        {
            m_useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                if (value)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Mass in kilograms, independent of the colliders' sizes.</summary>
    public float Mass
    {
        get => m_mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            }

            m_mass = value;
            Body?.SetMassInertia(value);
        }
    }

    /// <summary>Linear drag per second: each step loses drag × step of its velocity.</summary>
    public float Drag
    {
        get => m_drag;
        set => m_drag = Math.Max(0f, value);
    }

    public float AngularDrag
    {
        get => m_angularDrag;
        set => m_angularDrag = Math.Max(0f, value);
    }

    public float Friction
    {
        get => Body?.Friction ?? m_friction ?? 0.2f;
        set
        {
            m_friction = Math.Max(0f, value);
            if (Body != null)
            {
                Body.Friction = m_friction.Value;
            }
        }
    }

    public float Restitution
    {
        get => Body?.Restitution ?? m_restitution ?? 0f;
        set
        {
            m_restitution = Math.Clamp(value, 0f, 1f);
            if (Body != null)
            {
                Body.Restitution = m_restitution.Value;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => m_constraints;
        set
        {
            m_constraints = value;
            if (Body != null)
            {
                Body.AllowedMotion = ToAllowedMotion(value);
            }
        }
    }

    /// <summary>Keeps the body from turning under contacts and forces (it still turns when the game rotates it).</summary>
    public bool FreezeRotation
    {
        get => (m_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? m_constraints | RigidbodyConstraints.FreezeRotation : m_constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity.ToNumerics() ?? m_velocity;
        set
        {
            m_velocity = value;
            if (Body != null)
            {
                Body.Velocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToNumerics() ?? m_angularVelocity;
        set
        {
            m_angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The body's position; setting it teleports body and transform at once.</summary>
    public Vector3 Position
    {
        get => Body?.Position.ToNumerics() ?? Transform.Position;
        set
        {
            Transform.Position = value;
            SyncTransformToBody();
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Orientation.ToNumerics() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            SyncTransformToBody();
        }
    }

    /// <summary>True while the body rests and is skipped by the simulation.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>The world this body is simulated in while enabled.</summary>
    public PhysicsWorld? World => Body == null ? null : m_world;

    internal RigidBody? Body { get; private set; }

    /// <summary>The library body kept, out of play, while this one is switched off: the next enable reuses it.</summary>
    internal RigidBody? Spare { get; set; }

    internal bool MassDirty { get; set; }

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Adds a push for the next physics step; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            throw new ArgumentException("Force must be finite.", nameof(force));
        }

        switch (mode)
        {
            case ForceMode.Force:
                m_force += force;
                break;
            case ForceMode.Acceleration:
                m_acceleration += force;
                break;
            case ForceMode.Impulse:
                m_impulse += force;
                break;
            case ForceMode.VelocityChange:
                m_velocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>
    /// Kinematic bodies sweep to the position during the next step, pushing free bodies on the way;
    /// free bodies are placed there at the next step.
    /// </summary>
    public void MovePosition(Vector3 position) => m_movePosition = position;

    public void MoveRotation(Quaternion rotation) => m_moveRotation = Quaternion.Normalize(rotation);

    /// <summary>Puts the library body (new, kept from a switch-off or given up by another) in play with this body's settings.</summary>
    internal void Attach(PhysicsWorld world, RigidBody body)
    {
        m_world = world;
        body.Tag = this;
        m_syncedPosition = Transform.Position;
        m_syncedRotation = Transform.Rotation;
        body.Position = m_syncedPosition.ToJ();
        body.Orientation = m_syncedRotation.ToJ();
        body.AffectedByGravity = m_useGravity;
        body.AllowedMotion = ToAllowedMotion(m_constraints);
        if (m_friction.HasValue)
        {
            body.Friction = m_friction.Value;
        }

        if (m_restitution.HasValue)
        {
            body.Restitution = m_restitution.Value;
        }

        body.SetMassInertia(m_mass);
        Body = body;
        ApplyMotionType(body);
        if (!m_isKinematic)
        {
            body.Velocity = m_velocity.ToJ();
            body.AngularVelocity = m_angularVelocity.ToJ();
        }

        m_dampingStep = -1f;
    }

    /// <summary>Forgets the library body (the world removes it); the last velocities are kept for a later enable.</summary>
    internal RigidBody? Detach()
    {
        var body = Body;
        if (body != null)
        {
            m_velocity = body.Velocity.ToNumerics();
            m_angularVelocity = body.AngularVelocity.ToNumerics();
        }

        Body = null;
        ClearPending();
        return body;
    }

    internal void PrepareStep(float dt)
    {
        var body = Body!;
        if (MassDirty)
        {
            MassDirty = false;
            body.SetMassInertia(m_mass);
        }

        if (m_dampingStep != dt)
        {
            m_dampingStep = dt;
            body.Damping = (Math.Clamp(m_drag * dt, 0f, 1f), Math.Clamp(m_angularDrag * dt, 0f, 1f));
        }

        SyncTransformToBody();

        if (m_isKinematic)
        {
            if (m_movePosition.HasValue || m_moveRotation.HasValue)
            {
                m_restoreVelocity = body.Velocity.ToNumerics();
                m_restoreAngularVelocity = body.AngularVelocity.ToNumerics();
                var position = body.Position.ToNumerics();
                var velocity = m_movePosition.HasValue ? (m_movePosition.Value - position) / dt : m_restoreVelocity;
                var angular = m_moveRotation.HasValue ? AngularVelocityTowards(body.Orientation.ToNumerics(), m_moveRotation.Value, dt) : m_restoreAngularVelocity;
                body.Velocity = velocity.ToJ();
                body.AngularVelocity = angular.ToJ();
                body.SetActivationState(true);
                m_kinematicMoved = true;
            }
        }
        else
        {
            if (m_movePosition.HasValue || m_moveRotation.HasValue)
            {
                if (m_movePosition.HasValue)
                {
                    Transform.Position = m_movePosition.Value;
                }

                if (m_moveRotation.HasValue)
                {
                    Transform.Rotation = m_moveRotation.Value;
                }

                SyncTransformToBody();
            }

            var dv = (((m_force / m_mass) + m_acceleration) * dt) + (m_impulse / m_mass) + m_velocityChange;
            if (dv != Vector3.Zero)
            {
                body.Velocity = (body.Velocity.ToNumerics() + dv).ToJ();
                body.SetActivationState(true);
            }
        }

        ClearPending();
    }

    internal void FinishStep()
    {
        var body = Body!;
        if (body.IsActive || m_kinematicMoved)
        {
            Transform.Position = body.Position.ToNumerics();
            Transform.Rotation = body.Orientation.ToNumerics();
            m_syncedPosition = Transform.Position;
            m_syncedRotation = Transform.Rotation;
        }

        if (m_kinematicMoved)
        {
            m_kinematicMoved = false;
            body.Velocity = m_restoreVelocity.ToJ();
            body.AngularVelocity = m_restoreAngularVelocity.ToJ();
        }
    }

    protected override void OnEnable() => Engine.Services.Get<PhysicsWorld>().AddBody(this);

    protected override void OnDisable() => m_world?.RemoveBody(this);

    protected override void OnDestroy() => m_world?.DropSpares(this);

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    private void ApplyMotionType(RigidBody body)
    {
        if (m_isKinematic)
        {
            body.MotionType = MotionType.Kinematic;

            // Kinematic bodies move only when the game moves them.
            body.Velocity = default;
            body.AngularVelocity = default;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(m_mass);
            body.SetActivationState(true);
        }
    }

    private void SyncTransformToBody()
    {
        if (Body == null)
        {
            return;
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (position == m_syncedPosition && rotation == m_syncedRotation)
        {
            return;
        }

        Body.Position = position.ToJ();
        Body.Orientation = rotation.ToJ();
        m_syncedPosition = position;
        m_syncedRotation = rotation;
    }

    private void ClearPending()
    {
        m_force = m_acceleration = m_impulse = m_velocityChange = Vector3.Zero;
        m_movePosition = null;
        m_moveRotation = null;
    }
}
