/*
 * Checks that stones and slabs taken from the active scene's SummonPool are reused and carry
 * nothing over from an earlier summon. Each test builds its own DuelFixture, runs two frames
 * before touching the pool or a fighter, then steps time by hand with Frames, Seconds and
 * RunUntil. The fighters take stones out with TryCreateBigStone, a finished throw or ClearStone
 * sends them back, and comparing MadeCount before and after shows whether the pool had to make
 * more.
 */
using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game;

public sealed class SummonPoolTests
{
    [Fact]
    public void Stones_come_back_from_the_pool_and_each_summon_hurts_once_with_nothing_kept_from_the_last()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var pool = SummonPool.Of(d.Engine.Scenes.ActiveScene);
        var made = pool.MadeCount;
        var seen = new HashSet<Stone>();
        for (var round = 1; round <= 8; round++)
        {
            var stone = d.Bot.TryCreateBigStone()!;
            seen.Add(stone);
            // The previous throw leaves HitCount at 1, so a reused stone that kept its count would
            // fail here.
            Assert.Equal(0, stone.HitCount);
            Assert.Equal(new Vector3(Zarvo.Game.Content.StoneTemplates.StoneStartScale), stone.View!.LocalScale);
            Assert.True(stone.Body!.IsKinematic);
            Assert.True(d.RunUntil(() => stone.Appeared, 1.0));
            var routine = d.Engine.Routines.Start(d.Bot.PushStone());
            Assert.True(d.RunUntil(() => !routine.IsRunning, 0.1));

            // The flight ends a second later, whatever it hit on the way.
            d.Seconds(1.2);
            Assert.False(stone.InUse);
            // One hit point goes per round, so round 3 must leave 7; a stone that hurt twice in
            // one flight would break the sum.
            Assert.Equal(10 - round, d.Player.Hp);
            Assert.Equal(1, stone.HitCount);
        }

        // A few stones took turns; none was made for the fight once it was warm.
        Assert.Equal(made, pool.MadeCount);
        // Eight summons from at most three different stones prove that at least one stone was used
        // again.
        Assert.InRange(seen.Count, 1, 3);
    }

    [Fact]
    public void Slabs_made_ahead_let_their_dust_go_for_the_first_time_with_nothing_made_while_every_effect_plays()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var pool = SummonPool.Of(d.Engine.Scenes.ActiveScene);

        // The fight's busiest moment for effects: every rise and shard effect made ahead playing, and every slab made
        // ahead in play at once.
        for (var i = 0; i < 4; i++)
        {
            d.Engine.PlayEffect(d.Engine.Scenes.ActiveScene, StoneTemplates.RiseDust, Vector3.Zero, 2f);
            d.Engine.PlayEffect(d.Engine.Scenes.ActiveScene, StoneTemplates.Shards, Vector3.Zero, 2f);
        }

        var made = pool.MadeCount;
        // ToList makes the four Take calls run here, once; a lazy query would take slabs again at
        // each enumeration, after the count was compared.
        var slabs = Enumerable.Range(0, 4).Select(_ => pool.Take(d.Bot.BlockStoneTemplate!, d.Bot.SummonInjector)).ToList();
        var dust = slabs.SelectMany(s => s.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)).ToList();
        Assert.Equal(made, pool.MadeCount);
        Assert.NotEmpty(dust);

        // Only the Play loop may stand between the two marks. The foreach over a List allocates
        // nothing itself, and the asserts wait until the figure is read.
        var before = ThreadBytes.Mark();
        foreach (var effect in dust)
        {
            effect.Play();
        }

        var allocated = ThreadBytes.Since(before);
        // Without live particles the zero allocation below would prove nothing, since Play might
        // have emitted none.
        Assert.All(dust, effect => Assert.True(effect.ParticleCount > 0));
        Assert.True(allocated == 0, $"the first dust of {dust.Count} slabs allocated {allocated} B");
    }

    [Fact]
    public void A_stone_from_the_pool_is_as_new_however_its_last_summon_ended()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var first = d.Player.TryCreateBigStone()!;
        Assert.True(d.RunUntil(() => first.Appeared, 1.0));
        d.Seconds(0.5);
        Assert.True(first.IsBonusDamage);
        // Kept as a value because first and second turn out to be the same object; reading
        // first.Generation later would compare the stone with itself.
        var generation = first.Generation;
        d.Player.ClearStone();
        d.Frames(1);

        var second = d.Player.TryCreateBigStone()!;

        Assert.Same(first, second);
        Assert.NotEqual(generation, second.Generation);
        Assert.False(second.Appeared);
        Assert.False(second.IsBonusDamage);
        Assert.True(second.Body!.IsKinematic);
        Assert.False(second.Body.UseGravity);
        Assert.Equal(Vector3.Zero, second.Body.Velocity);
        Assert.False(second.Shape!.Enabled);
        // A new summon starts Offset below its placement, so a stone left at its risen height
        // fails here.
        Assert.Equal(d.Player.StonePlacement!.Position.Y - second.Offset, second.Transform.Position.Y, 3);
        Assert.Same(second, d.Player.Stone);
    }

    [Fact]
    public void A_stone_back_in_the_pool_is_out_of_play_and_touches_nothing()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var stone = d.Player.TryCreateBigStone()!;
        Assert.True(d.RunUntil(() => stone.Appeared, 1.0));
        d.Player.ClearStone();
        d.Frames(2);

        Assert.False(stone.InUse);
        Assert.Null(d.Player.Stone);
        Assert.Null(stone.Body!.World);
        Assert.Empty(d.Engine.Scenes.ActiveScene.FindAll<Stone>());

        // A stone thrown through where it was hits no pooled one.
        var probe = StoneThrower.Launch(d.Engine, stone.Transform.Position + new Vector3(0, 0, -1f), new Vector3(0, 0, 6f), fullSize: false);
        // Without gravity the probe does not drop away from the height at which the stone stood.
        probe.Body!.UseGravity = false;
        var contacts = probe.SceneObject.AddComponent<ContactCounter>();
        d.Seconds(0.5);
        Assert.Equal(0, contacts.EntersWith(stone.SceneObject));
    }
}
