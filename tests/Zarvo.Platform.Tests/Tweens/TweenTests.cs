/*
 * Checks single tweens from start to end: timing, clocks, delays, loops, killing, destroyed
 * targets and failing callbacks. Make supplies a host with an eighth-second frame and its
 * TweenRunner. A test then starts a tween on a local variable or a transform, steps a number of
 * frames and compares the value with simple arithmetic, mostly under a linear ease. Counters in
 * OnComplete and OnKill show that each ending is reported once.
 */
using System.Numerics;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.Tweens;

namespace Zarvo.Platform.Tests.Tweens;

public sealed class TweenTests
{
    // Frames of 1/8 s keep clocks exact.
    private const float Frame = 0.125f;

    /// <summary>
    /// The runner comes from the engine's services, so it is the same one that the transform
    /// extensions and killing by object are checked against. Each caller disposes the host.
    /// </summary>
    private static (TestHost T, TweenRunner R) Make()
    {
        var t = new TestHost(Frame);
        t.Frames(1);
        return (t, t.Engine.Services.Get<TweenRunner>());
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_tween_reaches_its_end_after_its_duration_and_completes_once()
    {
        var (t, r) = Make();
        using var _ = t;
        var value = 0f;
        var completes = 0;
        var tween = r.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);

        // Four frames make 0.5 s of the 1 s duration, so the linear value is 5. Four more reach
        // the end exactly.
        t.Frames(4);
        Assert.Equal(5f, value, 4);
        Assert.True(tween.IsPlaying);

        t.Frames(4);
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);

        // Further frames and explicit calls to complete or kill a finished tween must not run
        // OnComplete again.
        t.Frames(5);
        tween.Complete();
        tween.Kill(complete: true);
        Assert.Equal(1, completes);
        Assert.Equal(0, r.ActiveCount);
    }

    [Fact]
    public void A_tween_made_during_update_counts_time_from_the_next_frame()
    {
        var (t, _) = Make();
        using var __ = t;
        var value = 0f;
        Tween? tween = null;
        var maker = t.Engine.CreateObject("maker").AddComponent<Maker>();
        // Runs inside the component's Update, so the tween is born partway through a frame.
        maker.Make = () => tween = t.Engine.Services.Get<TweenRunner>().To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);

        t.Frames(1);
        Assert.NotNull(tween);
        // The frame in which it was made gives it no time. Three more give 0.375 of 0.5 s, or
        // 0.75, and the fourth ends it.
        Assert.Equal(0f, value);
        t.Frames(3);
        Assert.Equal(0.75f, value, 4);
        t.Frames(1);
        Assert.True(tween!.IsComplete);
    }

    /// <summary>
    /// In game time a scale of 0.5 turns each frame into 1/16 s, so 1 s takes 16 frames, and a
    /// scale of 0 never gets there. Real time ignores the scale and takes 8.
    /// </summary>
    public static TheoryData<bool, float, int> ClockCases => new()
    {
        // real time, time scale, frames of 1/8 s until a 1 s tween ends (-1: never within 40)
        { false, 1f, 8 },
        { false, 0.5f, 16 },
        { false, 0f, -1 },
        { true, 0f, 8 },
        { true, 0.5f, 8 },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void Tweens_follow_game_or_real_time(bool realTime, float timeScale, int expectedFrames)
    {
        var (t, r) = Make();
        using var _ = t;
        t.Engine.Time.TimeScale = timeScale;
        var value = 0f;
        var tween = r.To(() => value, v => value = v, 1f, 1f).SetUpdate(realTime);

        var frames = 0;
        // The limit of 40 frames ends the loop for the case in which game time stands still.
        while (tween.IsActive && frames < 40)
        {
            t.Frames(1);
            frames++;
        }

        Assert.Equal(expectedFrames, tween.IsComplete ? frames : -1);
        // The unfinished case has had no time at all, so its value is still exactly 0.
        Assert.Equal(tween.IsComplete ? 1f : 0f, value);
    }

    /// <summary>
    /// The kill comes at 0.5 s, when the value is 5. Without completion it stays there, and with it
    /// the value jumps to 10. OnKill runs either way.
    /// </summary>
    public static TheoryData<bool, float, int, int> KillCases => new()
    {
        // complete, value after, completes, kills
        { false, 5f, 0, 1 },
        { true, 10f, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float expected, int completes, int kills)
    {
        var (t, r) = Make();
        using var _ = t;
        var value = 0f;
        var (c, k) = (0, 0);
        var tween = r.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => c++).OnKill(() => k++);
        t.Frames(4);

        tween.Kill(complete);
        // The second call finds an ended tween and must change neither the value nor the counts,
        // as must the frames after it.
        tween.Kill(complete);
        t.Frames(8);

        Assert.Equal(expected, value, 4);
        Assert.Equal((completes, kills), (c, k));
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void Killing_by_object_ends_the_tweens_on_it_and_its_transform_only()
    {
        var (t, _) = Make();
        using var __ = t;
        var a = t.Engine.CreateObject("a");
        var b = t.Engine.CreateObject("b");
        var move = a.Transform.DoMove(new Vector3(4, 0, 0), 1f);
        var scale = a.Transform.DoScale(2f, 1f);
        var other = b.Transform.DoMove(new Vector3(4, 0, 0), 1f);
        t.Frames(2);

        // The tweens were started on the transform but are killed through its object. The result
        // is the number ended: the move and the scale, not the tween on b.
        Assert.Equal(2, a.DoKill());

        Assert.False(move.IsActive || scale.IsActive);
        Assert.True(other.IsActive);
        Assert.False(t.Engine.Services.Get<TweenRunner>().IsTweening(a));
        Assert.True(t.Engine.Services.Get<TweenRunner>().IsTweening(b));
    }

    [Fact]
    public void Killing_by_id_ends_only_the_tagged_tweens()
    {
        var (t, r) = Make();
        using var _ = t;
        // Any object can serve as an id. Both tweens drive the same variable, so the id is the
        // only thing that tells them apart.
        var owner = new object();
        var x = 0f;
        var tagged = r.To(() => x, v => x = v, 1f, 1f).SetId(owner);
        var untagged = r.To(() => x, v => x = v, 1f, 1f);

        Assert.Equal(1, r.Kill(owner));

        Assert.False(tagged.IsActive);
        Assert.True(untagged.IsActive);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_quietly()
    {
        var (t, _) = Make();
        using var __ = t;
        var o = t.Engine.CreateObject("coin");
        var killed = 0;
        var tween = o.Transform.DoLocalMove(new Vector3(0, 5, 0), 1f).OnKill(() => killed++);
        // Two frames of a 1 s move leave it midway when its object is destroyed.
        t.Frames(2);

        t.Engine.Destroy(o);
        t.Frames(3);

        Assert.False(tween.IsActive);
        // Losing the target counts as a kill and not as a completion: OnKill runs once, and
        // nothing is logged as an error.
        Assert.False(tween.IsComplete);
        Assert.Equal(1, killed);
        Assert.Empty(t.Capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_at_the_end_of_its_delay()
    {
        var (t, r) = Make();
        using var _ = t;
        var value = 0f;
        var tween = r.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        t.Frames(3);
        Assert.False(tween.IsPlaying);
        // Changed during the last frame of the delay, to show that the start value is not read
        // when the tween is made.
        value = 6f;
        t.Frames(1);
        // The fourth frame uses up the 0.5 s delay and reads the start value 6. Half of the
        // duration later the value is 6 + 0.5 * (10 - 6) = 8.
        Assert.Equal(6f, tween.StartValue);
        t.Frames(4);
        Assert.Equal(8f, value, 4);
    }

    /// <summary>
    /// At 1.5 s the second pass is half done. Restart begins again from 0, Yoyo runs back from 1
    /// and ends at 0, and Incremental goes on from 1 and ends at 2.
    /// </summary>
    public static TheoryData<LoopType, float, float> LoopCases => new()
    {
        // loop type, value after 1.5 s, value at the end (2 passes of 0 -> 1 over 1 s)
        { LoopType.Restart, 0.5f, 1f },
        { LoopType.Yoyo, 0.5f, 0f },
        { LoopType.Incremental, 1.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_reverse_or_add(LoopType type, float midway, float end)
    {
        var (t, r) = Make();
        using var _ = t;
        var value = 0f;
        var completes = 0;
        var tween = r.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completes++);

        t.Frames(12);
        Assert.Equal(midway, value, 4);
        Assert.Equal(1, tween.CompletedLoops);
        t.Frames(4);

        Assert.Equal(end, value, 4);
        // Completion belongs to the whole run of loops and is not reported after each pass.
        Assert.Equal(1, completes);
    }

    [Fact]
    public void An_endless_spin_keeps_adding_to_the_rotation_about_the_local_axis()
    {
        var (t, _) = Make();
        using var __ = t;
        var spinner = t.Engine.CreateObject("spinner").Transform;
        spinner.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var start = spinner.LocalRotation;
        var spin = spinner.DoLocalRotateBy(Vector3.UnitZ, -360f, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // Four frames are 0.5 s of a 2 s turn, so -360 degrees has come to -90, or -π/2.
        t.Frames(4);
        // Concatenate applies its first rotation first, so the spin happens about the local axis
        // and the starting tilt comes after it. The other order would spin about the parent's
        // axis.
        var quarter = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), start);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(quarter, spinner.LocalRotation)) > 0.9999f);

        // Sixteen frames make one full turn, so after three turns the rotation is back at the same
        // quarter, with the tween still running.
        t.Frames(16 * 3);
        Assert.True(spin.IsPlaying);
        Assert.True(MathF.Abs(Quaternion.Dot(quarter, spinner.LocalRotation)) > 0.9999f);

        spinner.DoKill();
        Assert.False(spin.IsActive);
    }

    [Fact]
    public void A_tween_can_start_another_from_its_completion()
    {
        var (t, r) = Make();
        using var _ = t;
        var value = 0f;
        // The second tween is added while the runner is handling the first one's completion. It
        // starts from the 1 just reached and gets no time from that frame, so it needs two more
        // frames for its 0.25 s.
        r.To(() => value, v => value = v, 1f, 0.25f).OnComplete(() => r.To(() => value, v => value = v, 3f, 0.25f).SetEase(Ease.Linear));

        t.Frames(2);
        Assert.Equal(1f, value);
        t.Frames(2);

        Assert.Equal(3f, value);
        Assert.Equal(0, r.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_still_ends()
    {
        var (t, r) = Make();
        using var _ = t;
        var x = 0f;
        var killed = false;
        // OnComplete throws, and OnKill must still run after it, since cleanup may depend on it.
        var tween = r.To(() => x, v => x = v, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom")).OnKill(() => killed = true);

        t.Frames(3);

        Assert.True(tween.IsComplete && killed);
        Assert.True(t.Capture.Contains(LogLevel.Error, "boom"));
    }

    /// <summary>
    /// Lets a test run code from within a frame's Update instead of between frames.
    /// </summary>
    private sealed class Maker : Component
    {
        public Action? Make { get; set; }

        protected override void Update()
        {
            Make?.Invoke();
            // Cleared so that later frames do not repeat the call. A delegate that the callback
            // itself assigned would be lost here.
            Make = null;
        }
    }
}
