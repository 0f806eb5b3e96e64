/*
 * Exercises an Animator against small state graphs: triggers, conditions, layers, speed,
 * callbacks, parameters and the refusal of faulty graphs. Most tests build a graph with
 * AnimatorGraphBuilder and pass it to Make, which puts an Animator on an object inside a TestHost.
 * Time then moves either through t.Frames, which runs the host's frames, or through a.Evaluate,
 * which steps the animator directly. The first evaluation enters each layer's default state and
 * does no more, so many tests spend one frame before they set parameters. Where callback order
 * matters, a Recorder on the states writes a journal that the test compares.
 */
using Zarvo.Platform.Animation;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    // Frames of 1/8 s keep clocks exact.
    private const float Frame = 0.125f;

    /// <summary>
    /// Hands back the host as well as the animator, because the caller has to dispose the host once
    /// the test ends. No frame runs here, so the animator has its graph and parameters but no
    /// current state yet.
    /// </summary>
    private static (TestHost T, Animator A) Make(AnimatorGraph graph)
    {
        var t = new TestHost(Frame);
        var a = t.Engine.CreateObject("figure").AddComponent<Animator>();
        a.Graph = graph;
        return (t, a);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it()
    {
        // The two When calls on one transition must both hold before it is taken.
        var graph = new AnimatorGraphBuilder().Trigger("Go").Bool("Open")
            .Layer("Base", l => l
                .State("A", s => s.Transition("B", c => c.When("Go").When("Open")))
                .State("B"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        t.Frames(1);

        a.SetTrigger("Go");
        // Go is set but Open is still false. Five evaluations test the transition and reject it,
        // which must not use up the trigger: only a transition that is really taken does that.
        t.Frames(5);
        Assert.Equal("A", a.CurrentStateName());
        Assert.True(a.IsTriggerSet("Go"));

        a.SetBool("Open", true);
        t.Frames(1);
        Assert.Equal("B", a.CurrentStateName());
        Assert.False(a.IsTriggerSet("Go"));
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        var graph = new AnimatorGraphBuilder().Trigger("Go")
            .Layer("Base", l => l.State("A", s => s.Transition("B", c => c.When("Go"))).State("B"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        t.Frames(1);

        a.SetTrigger("Go");
        // Both calls fall between two evaluations, so the animator sees just the final, cleared
        // value.
        a.ResetTrigger("Go");
        t.Frames(3);

        Assert.Equal("A", a.CurrentStateName());
        Assert.False(a.IsTriggerSet("Go"));
    }

    [Fact]
    public void A_trigger_set_in_an_enter_callback_waits_for_the_next_evaluation()
    {
        var journal = new List<string>();
        // The same trigger leads into Menu and out of it, and Menu's recorder sets it again on
        // enter. That makes the order of consuming and entering visible.
        var graph = new AnimatorGraphBuilder().Trigger("OnNext")
            .Layer("Base", l => l
                .State("Loading", s => s.Transition("Menu", c => c.When("OnNext")))
                .State("Menu", s => s.Behaviour(new Recorder(journal, m => m.SetTrigger("OnNext"))).Transition("Start", c => c.When("OnNext")))
                .State("Start"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;

        // Enters Loading. Calling Evaluate directly gives exactly one evaluation per call, which
        // this test has to count.
        a.Evaluate(Frame);
        a.SetTrigger("OnNext");
        a.Evaluate(Frame);

        // Menu's enter fired the trigger again; it was not consumed by the evaluation that entered Menu.
        Assert.Equal("Menu", a.CurrentStateName());
        // Clearing the trigger after the enter callbacks had run would lose this second set, and
        // Menu would never move on.
        Assert.True(a.IsTriggerSet("OnNext"));

        a.Evaluate(Frame);
        Assert.Equal("Start", a.CurrentStateName());
        Assert.False(a.IsTriggerSet("OnNext"));
    }

    [Fact]
    public void A_trigger_set_by_a_callback_on_one_layer_is_not_seen_by_later_layers_in_the_same_evaluation()
    {
        // Base comes before Upper, so B's enter callback sets Ping before Upper has had its turn
        // in the same evaluation.
        var graph = new AnimatorGraphBuilder().Trigger("Go").Trigger("Ping")
            .Layer("Base", l => l
                .State("A", s => s.Transition("B", c => c.When("Go")))
                .State("B", s => s.Behaviour(new Recorder(new List<string>(), m => m.SetTrigger("Ping")))))
            .Layer("Upper", l => l.State("P", s => s.Transition("Q", c => c.When("Ping"))).State("Q"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        a.Evaluate(Frame);

        a.SetTrigger("Go");
        a.Evaluate(Frame);
        // Upper is still in P although Ping was set during this evaluation. Layers do not react to
        // what a callback has just changed, so the order of layers does not decide the outcome.
        Assert.Equal(("B", "P"), (a.CurrentStateName(0), a.CurrentStateName(1)));

        // Ping has stayed set since the last evaluation, and Upper takes it now.
        a.Evaluate(Frame);
        Assert.Equal("Q", a.CurrentStateName(1));
    }

    [Fact]
    public void One_trigger_moves_every_layer_that_tests_it_in_the_same_evaluation()
    {
        var graph = new AnimatorGraphBuilder().Trigger("Hit")
            .Layer("Body", l => l.State("Idle", s => s.Transition("Hurt", c => c.When("Hit"))).State("Hurt"))
            .Layer("Face", l => l.State("Calm", s => s.Transition("Wince", c => c.When("Hit"))).State("Wince"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        t.Frames(1);

        a.SetTrigger("Hit");
        // Both layers test Hit in this one frame. If Body cleared the trigger as soon as it moved,
        // Face would find it unset and stay in Calm, so the clearing has to wait until the layers
        // have tested it.
        t.Frames(1);

        Assert.Equal(("Hurt", "Wince"), (a.CurrentStateName(0), a.CurrentStateName(1)));
        Assert.False(a.IsTriggerSet("Hit"));
    }

    /// <summary>
    /// Values are strings so that one test signature can carry bools, ints and floats; the test
    /// parses them by kind. The rows where the value equals the threshold fix Greater and Less as
    /// strict: 2 is not greater than 2, and 0.5 is not less than 0.5.
    /// </summary>
    public static TheoryData<string, AnimatorConditionMode, float, string, bool> ConditionCases => new()
    {
        // parameter kind, test, threshold, value set, transition taken
        { "bool", AnimatorConditionMode.If, 0, "true", true },
        { "bool", AnimatorConditionMode.If, 0, "false", false },
        { "bool", AnimatorConditionMode.IfNot, 0, "false", true },
        { "bool", AnimatorConditionMode.IfNot, 0, "true", false },
        { "int", AnimatorConditionMode.Greater, 0, "1", true },
        { "int", AnimatorConditionMode.Greater, 0, "0", false },
        { "int", AnimatorConditionMode.Less, 0, "-1", true },
        { "int", AnimatorConditionMode.Less, 0, "0", false },
        { "int", AnimatorConditionMode.Equals, 0, "0", true },
        { "int", AnimatorConditionMode.Equals, 0, "3", false },
        { "int", AnimatorConditionMode.NotEqual, 0, "3", true },
        { "int", AnimatorConditionMode.NotEqual, 0, "0", false },
        { "int", AnimatorConditionMode.Greater, 2, "2", false },
        { "int", AnimatorConditionMode.Equals, 2, "2", true },
        { "float", AnimatorConditionMode.Greater, 0.5f, "0.75", true },
        { "float", AnimatorConditionMode.Greater, 0.5f, "0.5", false },
        { "float", AnimatorConditionMode.Less, 0.5f, "0.25", true },
        { "float", AnimatorConditionMode.Less, 0.5f, "0.5", false },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Transitions_test_bools_ints_and_floats(string kind, AnimatorConditionMode mode, float threshold, string value, bool moves)
    {
        var b = new AnimatorGraphBuilder();
        // The parameter must be declared with the type that suits the mode, since a graph that
        // tests a parameter with an unfitting mode is refused on assignment.
        if (kind == "bool")
        {
            b.Bool("p");
        }
        else if (kind == "int")
        {
            b.Int("p");
        }
        else
        {
            b.Float("p");
        }
        // The layer names "go" before the builder declares it, so names cannot be checked until
        // the graph is complete.
        var graph = b.Layer("Base", l => l
                .State("From", s => s.Transition("To", c => c.WhenGreater("go", 0)))
                .State("To"))
            .Int("go")
            .Build();
        // Adds the tested condition beside the one on "go", so the transition needs both. This
        // must happen before Make, because the animator takes and checks the graph there.
        graph.Layers[0].States[0].Transitions[0].Conditions.Add(new AnimatorCondition("p", mode, threshold));
        var (t, a) = Make(graph);
        using var _ = t;
        t.Frames(1);

        switch (kind)
        {
            case "bool":
                a.SetBool("p", bool.Parse(value));
                break;
            case "int":
                a.SetInteger("p", int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                // Invariant culture makes "0.75" parse the same on machines whose decimal
                // separator is a comma.
                a.SetFloat("p", float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }

        // "go" holds the transition back until the value is in place, so the value alone decides.
        t.Frames(2);
        // With "go" at 0 the state must hold even in the rows whose own condition already passes,
        // which shows that one met condition out of two is not enough.
        Assert.Equal("From", a.CurrentStateName());
        a.SetInteger("go", 1);
        t.Frames(1);

        Assert.Equal(moves ? "To" : "From", a.CurrentStateName());
    }

    /// <summary>
    /// Two transitions leave the same state on the same trigger and the int picks between them. The
    /// value 1 is the smallest that passes "greater than 0", and 0 is the one that goes the other
    /// way.
    /// </summary>
    [Theory]
    [InlineData(2, "SubLevelStart")]
    [InlineData(1, "SubLevelStart")]
    [InlineData(0, "LevelComplete")]
    public void A_trigger_branches_on_an_int(int subLevels, string expected)
    {
        var graph = new AnimatorGraphBuilder().Trigger("OnNext").Int("sublevels")
            .Layer("Base", l => l
                .State("SubLevelComplete", s => s
                    .Transition("SubLevelStart", c => c.When("OnNext").WhenGreater("sublevels", 0))
                    .Transition("LevelComplete", c => c.When("OnNext").WhenEqual("sublevels", 0)))
                .State("SubLevelStart")
                .State("LevelComplete"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        t.Frames(1);

        // The int and the trigger are set between evaluations, so the next one sees both together.
        a.SetInteger("sublevels", subLevels);
        a.SetTrigger("OnNext");
        t.Frames(1);

        Assert.Equal(expected, a.CurrentStateName());
        // Unlike a trigger, an int is not consumed by the transition that tested it.
        Assert.Equal(subLevels, a.GetInteger("sublevels"));
    }

    [Fact]
    public void Callbacks_run_exit_of_the_old_state_before_enter_of_the_new_and_update_every_frame_between()
    {
        var journal = new List<string>();
        // One recorder sits on both states, so the callbacks of A and B land in a single list in
        // the order they ran.
        var recorder = new Recorder(journal);
        var graph = new AnimatorGraphBuilder().Trigger("Go")
            .Layer("Base", l => l
                .State("A", s => s.Behaviour(recorder).Transition("B", c => c.When("Go")))
                .State("B", s => s.Behaviour(recorder)))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;

        t.Frames(3);
        a.SetTrigger("Go");
        t.Frames(2);

        // Frame 1 enters A without updating it, and frames 2 and 3 update it. Frame 4 takes the
        // transition: it exits A and enters B, with no update for either. Frame 5 gives B its
        // first update.
        Assert.Equal(new[] { "enter A", "update A", "update A", "exit A", "enter B", "update B" }, journal);
        Assert.Same(a, recorder.LastMachine);
    }

    [Fact]
    public void A_disabled_animator_is_not_evaluated()
    {
        var journal = new List<string>();
        var graph = new AnimatorGraphBuilder()
            .Layer("Base", l => l.State("A", s => s.Behaviour(new Recorder(journal))))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        t.Frames(2);

        a.Enabled = false;
        t.Frames(3);
        a.Enabled = true;
        t.Frames(1);

        // Two frames before the pause give the enter and one update, the three disabled frames
        // give nothing, and the last frame gives the second update. Enabling the animator again
        // resumes A and does not enter it afresh.
        Assert.Equal(new[] { "enter A", "update A", "update A" }, journal);
    }

    /// <summary>
    /// The expected count is 1 s divided by what one frame adds to the state: 1/8 s times animator
    /// speed, multiplier and time scale. At speed 0.5 a frame adds 1/16 s, which makes 16 frames.
    /// With real time the time scale drops out, so a scale of 0 still finishes in 8.
    /// </summary>
    public static TheoryData<float, float, float, bool, int> SpeedCases => new()
    {
        // animator speed, multiplier parameter, time scale, real time, frames of 1/8 s until a 1 s state is done (-1: never)
        { 1f, 1f, 1f, false, 8 },
        { 2f, 1f, 1f, false, 4 },
        { 0.5f, 1f, 1f, false, 16 },
        { 1f, 2f, 1f, false, 4 },
        { 0f, 1f, 1f, false, -1 },
        { 1f, 1f, 0f, false, -1 },
        { 1f, 1f, 0f, true, 8 },
        { 1f, 1f, 0.5f, false, 16 },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void Speed_scales_how_soon_a_state_finishes(float speed, float multiplier, float timeScale, bool realTime, int expectedFrames)
    {
        // The state's own speed is 1 and is multiplied by "mult". An exit time of 1 means one full
        // play of the 1 s length.
        var graph = new AnimatorGraphBuilder().Float("mult", 1f)
            .Layer("Base", l => l
                .State("A", s => s.Length(1f).Speed(1f, "mult").Transition("B", c => c.AfterExitTime(1f)))
                .State("B"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        a.Speed = speed;
        a.UseRealTime = realTime;
        a.SetFloat("mult", multiplier);
        // This frame enters A with its clock at zero, so it is not counted below. The time scale
        // changes only afterwards, which lets the rows with scale 0 enter A in the same way.
        t.Frames(1);
        t.Engine.Time.TimeScale = timeScale;

        var frames = 0;
        // The limit of 64 is four times the longest finite case, so rows that never finish end the
        // loop and are reported as -1.
        while (a.CurrentStateName() == "A" && frames < 64)
        {
            t.Frames(1);
            frames++;
        }

        Assert.Equal(expectedFrames, a.CurrentStateName() == "B" ? frames : -1);
    }

    [Fact]
    public void Normalized_time_counts_plays_of_the_state()
    {
        var graph = new AnimatorGraphBuilder()
            .Layer("Base", l => l.State("Loop", s => s.Length(0.5f, loop: true)))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        // One frame enters the state, then six frames of 1/8 s add 0.75 s. Over a length of 0.5 s
        // that is 1.5 plays.
        t.Frames(1 + 6);

        var info = a.GetCurrentStateInfo(0);
        // A looping state does not wrap back to 0.5: the whole part of the number counts finished
        // plays and the fraction is the position in the current one.
        Assert.Equal(1.5f, info.NormalizedTime, 4);
        Assert.True(info.Loop);
        Assert.True(info.IsName("Loop"));
        Assert.True(info.IsName(Animator.StringToHash("Loop")));
    }

    [Fact]
    public void Each_layer_reports_its_own_current_state()
    {
        // "Summon" names both a parameter and a state, and the two do not clash. Legs names its
        // default state outright, while Body starts in the first state it lists.
        var graph = new AnimatorGraphBuilder().Bool("Summon").Trigger("PushLeft")
            .Layer("Body", l => l
                .State("Idle", s => s.Transition("Summon", c => c.When("Summon")))
                .State("Summon"))
            .Layer("Legs", l => l
                .State("Stand", s => s.Transition("StepLeft", c => c.When("PushLeft")))
                .State("StepLeft")
                .Default("Stand"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;

        // Before the first evaluation no state is current. The queries answer with false and an
        // empty name here and do not throw.
        Assert.False(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(string.Empty, a.CurrentStateName(1));

        t.Frames(1);
        Assert.Equal(("Idle", "Stand"), (a.CurrentStateName(0), a.CurrentStateName(1)));

        // Only Legs has a transition on PushLeft, so Body must stay in Idle.
        a.SetTrigger("PushLeft");
        t.Frames(1);
        Assert.Equal(("Idle", "StepLeft"), (a.CurrentStateName(0), a.CurrentStateName(1)));
        Assert.True(a.GetCurrentStateInfo(1).IsName("StepLeft"));
        Assert.False(a.GetCurrentStateInfo(0).IsName("StepLeft"));

        a.SetBool("Summon", true);
        t.Frames(1);
        Assert.Equal(("Summon", "StepLeft"), (a.CurrentStateName(0), a.CurrentStateName(1)));
        Assert.Equal(1, a.GetLayerIndex("Legs"));
        // Two layers give the indices 0 and 1. An index past the end throws, unlike a valid layer
        // that has not started yet, which returns an empty name.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.CurrentStateName(2));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Any_state_transitions_reenter_their_own_state_only_when_allowed(bool toSelf, int expectedEnters)
    {
        var journal = new List<string>();
        // The any-state transition into Hit is declared on the layer, so it applies in Block,
        // which has no transitions of its own, and is tested in Hit too, where ToSelf decides.
        var graph = new AnimatorGraphBuilder().Trigger("Hit").Bool("Block")
            .Layer("Base", l => l
                .State("Idle", s => s.Transition("Block", c => c.When("Block")))
                .State("Block")
                .State("Hit", s => s.Behaviour(new Recorder(journal)).Length(1f))
                .AnyState("Hit", c => c.When("Hit").ToSelf(toSelf)))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        a.SetBool("Block", true);
        // The first frame enters Idle and the second moves on to Block.
        t.Frames(2);
        Assert.Equal("Block", a.CurrentStateName());

        a.SetTrigger("Hit");
        t.Frames(1);
        Assert.Equal("Hit", a.CurrentStateName());
        // The layer is now in Hit itself, so this second trigger asks the state to enter itself
        // again.
        a.SetTrigger("Hit");
        t.Frames(1);

        Assert.Equal(expectedEnters, journal.Count(e => e == "enter Hit"));
        // A refused self-transition leaves the trigger set, while an allowed one consumes it and
        // enters Hit a second time.
        Assert.Equal(!toSelf, a.IsTriggerSet("Hit"));
    }

    [Fact]
    public void Play_asked_for_inside_a_callback_moves_the_layer_at_the_next_evaluation()
    {
        var journal = new List<string>();
        var graph = new AnimatorGraphBuilder()
            .Layer("Base", l => l
                .State("A", s => s.Behaviour(new Recorder(journal, m => m.Play("C"))))
                .State("B")
                .State("C", s => s.Behaviour(new Recorder(journal))))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;

        // A's enter callback calls Play("C") while this evaluation is still running. The request
        // is kept for later and A stays current.
        a.Evaluate(Frame);
        Assert.Equal("A", a.CurrentStateName());
        a.Evaluate(Frame);

        Assert.Equal("C", a.CurrentStateName());
        // The pending Play leaves A through its normal exit callback, and the journal has no
        // "update A", because the move takes the place of the update in that evaluation.
        Assert.Equal(new[] { "enter A", "exit A", "enter C" }, journal);
    }

    [Fact]
    public void Evaluating_from_inside_a_callback_is_refused_and_logged()
    {
        var graph = new AnimatorGraphBuilder()
            .Layer("Base", l => l.State("A", s => s.Behaviour(new Recorder(new List<string>(), m => m.Evaluate(Frame)))))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;

        // The enter callback calls Evaluate while the outer evaluation is entering A. The nested
        // call ends up as a logged error, and the outer one still finishes with A current.
        t.Frames(1);

        Assert.Equal("A", a.CurrentStateName());
        Assert.True(t.Capture.Contains(LogLevel.Error, "cannot evaluate from inside its own callbacks"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_change_nothing()
    {
        var graph = new AnimatorGraphBuilder().Int("restarts", 2)
            .Layer("Base", l => l.State("A"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;

        // No frame is needed here, since parameters can be read and written as soon as the graph
        // is assigned. The repeated call checks that the same unknown name is not reported again.
        a.SetTrigger("Nope");
        a.SetTrigger("Nope");
        a.SetBool("restarts", true);

        Assert.Single(t.Capture.Messages(LogLevel.Warning), m => m.Contains("'Nope' does not exist", StringComparison.Ordinal));
        Assert.True(t.Capture.Contains(LogLevel.Warning, "'restarts' is a Int, not a Bool"));
        // The bool write was dropped without conversion, so the int keeps its declared default of
        // 2. Reading an unknown bool gives false.
        Assert.Equal(2, a.GetInteger("restarts"));
        Assert.False(a.GetBool("Nope"));
    }

    [Fact]
    public void Parameters_are_reachable_by_name_id()
    {
        var graph = new AnimatorGraphBuilder().Trigger("show_item").Float("appearance_anim_speed")
            .Layer("Base", l => l.State("Hidden", s => s.Transition("Shown", c => c.When("show_item"))).State("Shown"))
            .Build();
        var (t, a) = Make(graph);
        using var _ = t;
        t.Frames(1);

        // Writes by hash and reads back by name, which shows that both reach the same parameter.
        a.SetFloat(Animator.StringToHash("appearance_anim_speed"), 2.5f);
        a.SetTrigger(Animator.StringToHash("show_item"));
        t.Frames(1);

        Assert.Equal(2.5f, a.GetFloat("appearance_anim_speed"));
        Assert.Equal("Shown", a.CurrentStateName());
    }

    /// <summary>
    /// An empty behaviour with a parameterless constructor. It serves only to compare the identity
    /// of instances that the animators make for themselves.
    /// </summary>
    public sealed class Counter : AnimatorStateBehaviour
    {
    }

    [Fact]
    public void Behaviours_made_per_animator_are_fresh_and_shared_ones_are_listed_once()
    {
        var shared = new Recorder(new List<string>());
        // Behaviour<Counter>() gives a type, from which each animator gets its own instance.
        // Behaviour(shared) gives an existing object, which is used as it is, here on two states.
        var graph = new AnimatorGraphBuilder()
            .Layer("Base", l => l
                .State("A", s => s.Behaviour<Counter>().Behaviour(shared))
                .State("B", s => s.Behaviour(shared)))
            .Build();
        // Make creates a single animator, and this test needs two on the same graph, so it sets up
        // the host itself.
        using var t = new TestHost(Frame);
        var first = t.Engine.CreateObject("one").AddComponent<Animator>();
        var second = t.Engine.CreateObject("two").AddComponent<Animator>();
        first.Graph = graph;
        second.Graph = graph;

        // The shared recorder hangs on both A and B but must be listed once.
        Assert.Single(first.GetBehaviours<Recorder>());
        Assert.Same(shared, second.GetBehaviours<Recorder>()[0]);
        Assert.NotSame(first.GetBehaviours<Counter>()[0], second.GetBehaviours<Counter>()[0]);
        // Asking for the base type finds the animator's own Counter and the shared recorder, with
        // the recorder still counted once.
        Assert.Equal(2, first.GetBehaviours<AnimatorStateBehaviour>().Count);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with an action that puts one fault into an
    /// otherwise valid graph. The actions rely on the names "go", "count", "flag", "A" and "B" from
    /// the graph built in the test below, so both must change together.
    /// </summary>
    public static TheoryData<string, Action<AnimatorGraph>> BadGraphs => new()
    {
        { "unknown state 'Nowhere'", g => g.Layers[0].States[0].Transitions.Add(new AnimatorTransition("Nowhere")) },
        { "unknown parameter 'ghost'", g => g.Layers[0].States[0].Transitions.Add(Test("ghost", AnimatorConditionMode.If)) },
        { "tests Trigger 'go' with Greater", g => g.Layers[0].States[0].Transitions.Add(Test("go", AnimatorConditionMode.Greater)) },
        { "tests Int 'count' with If", g => g.Layers[0].States[0].Transitions.Add(Test("count", AnimatorConditionMode.If)) },
        { "tests Bool 'flag' with Less", g => g.Layers[0].AnyStateTransitions.Add(Test("flag", AnimatorConditionMode.Less)) },
        { "two states named 'A'", g => g.Layers[0].States.Add(new AnimatorState("A")) },
        { "starts in unknown state 'Z'", g => g.Layers[0].DefaultState = "Z" },
        { "declared twice", g => g.Parameters.Add(new AnimatorParameter("go", AnimatorParameterType.Bool)) },
        { "'count', which is not a float", g => g.Layers[0].States[0].SpeedParameter = "count" },
    };

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void Faulty_graphs_are_refused_with_the_fault_named(string fault, Action<AnimatorGraph> spoil)
    {
        var graph = new AnimatorGraphBuilder().Trigger("go").Int("count").Bool("flag")
            .Layer("Base", l => l.State("A").State("B"))
            .Build();
        // The graph is spoiled after Build, so the fault can only be found when the animator is
        // given the graph.
        spoil(graph);
        using var t = new TestHost(Frame);
        var a = t.Engine.CreateObject("o").AddComponent<Animator>();

        // Assigning the graph is the step that throws, before any frame has run.
        var e = Assert.Throws<ArgumentException>(() => a.Graph = graph);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a transition with one condition. Its target B exists in the test graph, so the
    /// condition is the only thing that can be wrong with it.
    /// </summary>
    private static AnimatorTransition Test(string parameter, AnimatorConditionMode mode)
    {
        var t = new AnimatorTransition("B");
        t.Conditions.Add(new AnimatorCondition(parameter, mode));
        return t;
    }
}
