using Zarvo.Platform;
using Zarvo.Platform.Physics;

namespace Zarvo.Game.Content;

/// <summary>The physics the duel's authored forces are tuned for.</summary>
internal static class DuelPhysics
{
    /// <summary>Throws and dodges are one step of acceleration, so their strength is tied to this step.</summary>
    public const float FixedStep = 0.02f;

    public static PhysicsWorld Configure(Engine engine)
    {
        engine.Time.FixedDeltaTime = FixedStep;
        var world = engine.Physics();

        // A fighter walks through slabs, its own sinking one included; stones still break on them.
        world.IgnoreLayerCollision(DuelLayers.Fighter, DuelLayers.Block);
        world.IgnoreLayerCollision(DuelLayers.Block, DuelLayers.Ground);
        world.IgnoreLayerCollision(DuelLayers.Block, DuelLayers.Block);

        // Two fighters, their stones in hand and in flight, slabs and the ground: a few dozen contacts at the most.
        world.ReserveContacts(48);
        return world;
    }
}
