/*
 * Checks sequences, which place tweens, intervals and callbacks on one timeline. Make gives each
 * test a host and its TweenRunner, and the test builds a sequence, steps whole frames and compares
 * values and a record of callbacks with the expected moments. Members belong to their sequence
 * once added, so the last test goes through the ways of adding or setting up that are refused.
 */
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.Tweens;

namespace Zarvo.Platform.Tests.Tweens;

public sealed class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed clocks land precisely on the boundaries
    /// and many values can be compared without tolerance.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Runs one frame before handing out the runner, so tests start on an engine that has already
    /// stepped. The caller owns the host and disposes it.
    /// </summary>
    private static (TestHost T, TweenRunner R) Make()
    {
        var t = new TestHost(Frame);
        t.Frames(1);
        return (t, t.Engine.Services.Get<TweenRunner>());
    }

    [Fact]
    public void Appended_tweens_play_in_turn_joined_ones_together_and_callbacks_at_their_place()
    {
        var (t, r) = Make();
        using var _ = t;
        var (a, b, c) = (0f, 0f, 0f);
        var journal = new List<string>();
        var seq = r.Sequence()
            .Append(r.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(r.To(() => b, v => b = v, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => journal.Add($"callback a={a} c={c}"))
            .Append(r.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => journal.Add("c done")))
            .OnComplete(() => journal.Add("sequence done"));
        // 0.5 for the first tween, 0.25 for the interval and 0.5 for the last. The joined tween
        // runs inside the first 0.5 and adds nothing.
        Assert.Equal(1.25f, seq.Duration);

        // At 0.25 s a is halfway and the shorter b is done. At 0.875 s c has run for 0.125 of its
        // 0.5 s, hence 0.25. The last three frames reach 1.25 s exactly.
        t.Frames(2);
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        t.Frames(5);
        Assert.Equal((1f, 1f, 0.25f), (a, b, c));
        t.Frames(3);

        // The callback runs after a has arrived and before c has moved, and the last member's
        // completion comes before that of the sequence.
        Assert.Equal(new[] { "callback a=1 c=0", "c done", "sequence done" }, journal);
        Assert.Equal(1f, c);
        Assert.Equal(0, r.ActiveCount);
    }

    [Fact]
    public void Killing_a_sequence_ends_its_running_members_and_skips_its_completion()
    {
        // A burst: staggered items, each returning to its pool however it ends.
        var (t, r) = Make();
        using var _ = t;
        var returned = new List<int>();
        var steps = 0;
        var completed = false;
        var master = r.Sequence().SetId("burst").OnComplete(() => completed = true);
        for (var i = 0; i < 3; i++)
        {
            // Copied because the loop variable is shared by the closures of all passes, which
            // would otherwise report its final value.
            var item = i;
            var x = 0f;
            // Joined items all start at 0, and the interval staggers them: they end at 0.5, 0.75
            // and 1 s.
            master.Join(r.Sequence()
                .AppendInterval(0.25f * i)
                .Append(r.To(() => x, v => x = v, 1f, 0.5f))
                .AppendCallback(() => steps++)
                .OnKill(() => returned.Add(item)));
        }

        // At 0.625 s only item 0 has finished, and ending by itself has already run its OnKill.
        t.Frames(5);
        Assert.Equal(1, steps);
        Assert.Equal(new[] { 0 }, returned);

        r.Kill("burst");
        t.Frames(10);

        Assert.Equal(1, steps);
        Assert.False(completed);
        // The kill runs OnKill for the two unfinished items but not their step callbacks, and item
        // 0 is not returned a second time.
        Assert.Equal(new[] { 0, 1, 2 }, returned);
    }

    [Fact]
    public void Completing_a_sequence_runs_every_member_and_callback_to_the_end()
    {
        var (t, r) = Make();
        using var _ = t;
        var x = 0f;
        var calls = 0;
        var seq = r.Sequence()
            .Append(r.To(() => x, v => x = v, 4f, 1f))
            .AppendCallback(() => calls++)
            .AppendInterval(3f);

        // No frame is run: the value, the callback and the trailing 3 s interval are all settled
        // within this call.
        seq.Kill(complete: true);

        Assert.Equal(4f, x);
        Assert.Equal(1, calls);
        Assert.True(seq.IsComplete);
    }

    public static TheoryData<string> Misuses => new() { "started", "endless", "twice", "after start", "looped sequence" };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Members_must_be_fresh_finite_and_added_before_the_start(string misuse)
    {
        var (t, r) = Make();
        using var _ = t;
        var x = 0f;
        // Makes a new tween at each call, so a refusal comes from the misuse under test and not
        // from reuse.
        Tween Fresh() => r.To(() => x, v => x = v, 1f, 1f);
        var seq = r.Sequence();
        switch (misuse)
        {
            case "started":
                var running = Fresh();
                // Two frames put the tween in motion, and a running tween cannot be taken into a
                // sequence.
                t.Frames(2);
                Assert.Throws<InvalidOperationException>(() => seq.Append(running));
                break;
            case "endless":
                Assert.Throws<InvalidOperationException>(() => seq.Append(Fresh().SetLoops(-1)));
                break;
            case "twice":
                var once = Fresh();
                seq.Append(once);
                // The tween already belongs to seq, so a different sequence must refuse it.
                Assert.Throws<InvalidOperationException>(() => r.Sequence().Append(once));
                break;
            case "after start":
                seq.Append(Fresh());
                t.Frames(2);
                Assert.Throws<InvalidOperationException>(() => seq.Append(Fresh()));
                break;
            default:
                // Even a finite loop count is refused on a sequence, and with a different
                // exception type from the other misuses.
                Assert.Throws<NotSupportedException>(() => seq.SetLoops(2));
                break;
        }
    }
}
