using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarvo.Game.Content;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A bare Jitter2 world with the duel's bodies, stepped at the duel's fixed step with a stone thrown every second and
/// a half: either the bodies a duel is made of (the ground, two upright capsule fighters, a slab), or a copy of the
/// library bodies a running game's world holds, body for body and shape for shape (<see cref="CopyOf"/>).
/// </summary>
internal sealed class BareDuelWorld : IDisposable
{
    private readonly World m_world = new();
    private readonly RigidBody m_stone;
    private long m_steps;

    /// <param name="allowSleep">false keeps every body awake, as fighters driven every frame are in the game</param>
    public BareDuelWorld(bool allowSleep = true)
    {
        m_world.AllowDeactivation = allowSleep;
        m_stone = AddDuelBodies(m_world);
    }

    private BareDuelWorld(World source)
    {
        // The game's fighters are driven every frame, so they never rest.
        m_world.AllowDeactivation = false;
        foreach (var from in source.RigidBodies)
        {
            if (from == source.NullBody)
            {
                continue;
            }

            var body = m_world.CreateRigidBody();
            foreach (var shape in from.Shapes)
            {
                body.AddShape(Copy(shape), MassInertiaUpdateMode.Preserve);
            }

            body.Position = from.Position;
            body.Orientation = from.Orientation;
            body.Friction = from.Friction;
            body.Restitution = from.Restitution;
            body.Damping = from.Damping;
            body.AffectedByGravity = from.AffectedByGravity;
            body.MotionType = from.MotionType;
            if (from.MotionType == MotionType.Dynamic)
            {
                body.SetMassInertia(from.Mass);
            }

            body.AllowedMotion = from.AllowedMotion;
            if (from.MotionType != MotionType.Static)
            {
                body.Velocity = from.Velocity;
            }
        }

        m_stone = m_world.CreateRigidBody();
        m_stone.AddShape(new SphereShape(StoneTemplates.StoneRadius * StoneTemplates.StoneStartScale * 2f));
        m_stone.SetMassInertia(StoneTemplates.StoneMass);
        m_stone.AffectedByGravity = false;
    }

    /// <summary>Library bodies in the world (its fixed null body left out).</summary>
    public int BodyCount => m_world.RigidBodies.Count - 1;

    /// <summary>
    /// A bare world holding what the game's world holds now: every library body with its shapes, place, motion
    /// type, mass and friction, all kept awake, and the thrown stone.
    /// </summary>
    public static BareDuelWorld CopyOf(World game) => new(game);

    private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape placed => new TransformedShape(Copy((RigidBodyShape)placed.OriginalShape), placed.Translation, placed.Transformation),
        _ => throw new NotSupportedException("No copy for a " + shape.GetType().Name),
    };

    /// <summary>The duel's bodies in a bare world: ground, two upright fighters, a block slab and the flying stone (returned).</summary>
    public static RigidBody AddDuelBodies(World world)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;

        foreach (var z in new[] { -6f, 6f })
        {
            var fighter = world.CreateRigidBody();
            fighter.AddShape(new CapsuleShape(FighterTemplate.BodyRadius, FighterTemplate.BodyHeight - (2 * FighterTemplate.BodyRadius)));
            fighter.Position = new JVector(0, FighterTemplate.BodyHeight / 2f, z);

            // Upright like the game's fighters: no turning under contacts.
            fighter.SetMassInertia(FighterTemplate.Mass);
            fighter.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;
            fighter.Friction = 0.6f;
        }

        var slab = world.CreateRigidBody();
        slab.AddShape(new BoxShape(StoneTemplates.BlockSize.X, StoneTemplates.BlockSize.Y, StoneTemplates.BlockSize.Z));
        slab.Position = new JVector(0, StoneTemplates.BlockSize.Y / 2f, -3.9f);
        slab.MotionType = MotionType.Static;

        var stone = world.CreateRigidBody();
        stone.AddShape(new SphereShape(StoneTemplates.StoneRadius * StoneTemplates.StoneStartScale * 2f));
        stone.SetMassInertia(StoneTemplates.StoneMass);
        stone.AffectedByGravity = false;
        return stone;
    }

    public void RunSeconds(double seconds)
    {
        var steps = (int)Math.Round(seconds / DuelPhysics.FixedStep);
        for (var i = 0; i < steps; i++, m_steps++)
        {
            if (m_steps % 75 == 0)
            {
                m_stone.Position = new JVector(0, 1.2f, 4.6f);
                m_stone.Velocity = new JVector(0, 0, -14f);
            }

            m_world.Step(DuelPhysics.FixedStep, multiThread: false);
        }
    }

    public void Dispose() => m_world.Dispose();
}
