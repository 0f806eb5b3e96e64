/*
 * Checks the life of a fighter's block in a duel: it rises to the placement point, stays there,
 * sinks when released and returns to the pool. Both tests run two frames first, then create the
 * block through the player and wait out its AppearTime before measuring.
 */
using Zarvo.Game;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Tests.Game;

public sealed class BlockStoneTests
{
    [Fact]
    public void A_block_rises_to_its_placement_and_stays_when_the_fighter_moves()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        // Copied before the block exists, so the later checks compare with where the placement was
        // and not where the moved fighter carries it.
        var placement = d.Player.BlockPlacement!.Position;
        d.Player.CreateBlock();
        var block = d.Player.BlockStone!;
        Assert.False(block.Shape!.Enabled);

        d.Seconds(block.AppearTime + 0.1);
        Assert.True(block.Shape.Enabled);
        Assert.Equal(placement.Y, block.Transform.Position.Y, 3);

        d.Player.Body!.Position += new System.Numerics.Vector3(2f, 0, 0);
        d.Frames(5);
        Assert.Equal(placement.X, block.Transform.Position.X, 3);
    }

    [Fact]
    public void Releasing_a_block_twice_sinks_it_once_and_plays_the_release_effect_once()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        d.Player.CreateBlock();
        var block = d.Player.BlockStone!;
        d.Seconds(block.AppearTime + 0.1);
        var standing = block.Transform.Position.Y;
        var effect = block.ReleaseParticles!;

        d.Player.ClearBlock();
        var particles = effect.ParticleCount;
        // The second release must change nothing: the particle count stays as it was, and the slab
        // ends 1.3 below its standing height, not lower.
        block.Release();

        Assert.True(particles > 0);
        Assert.Equal(particles, effect.ParticleCount);
        Assert.Null(effect.Transform.Parent);
        Assert.Single(d.Engine.Scenes.ActiveScene.RootObjects, o => o.Name == "ReleaseParticles");

        d.Seconds(block.AppearTime + 0.1);
        Assert.Equal(standing - 1.3f, block.Transform.Position.Y, 3);
        // Together with the wait above this comes to 2.1 s after the release, whatever AppearTime
        // is.
        d.Seconds(2.0 - block.AppearTime);

        // Back in the scene's pool, its effect with it.
        Assert.False(block.InUse);
        Assert.False(block.SceneObject.ActiveInHierarchy);
        Assert.False(effect.SceneObject.ActiveInHierarchy);
        Assert.Same(block.Transform, effect.Transform.Parent);
    }
}
