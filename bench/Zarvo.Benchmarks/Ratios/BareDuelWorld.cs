using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarvo.Game.Content;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A bare Jitter2 world with the duel's bodies: the ground, two upright capsule fighters, a slab and a stone thrown
/// every second and a half, stepped at the duel's fixed step.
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
