/*
 * Checks that systems can be added to or removed from a stage while that stage is running. Three
 * probes share one list and write their names into it, and the first of them changes the set from
 * inside its own run. Two frames are then compared with the expected list: the first shows what
 * happens in the running stage, the second what holds afterwards.
 */
using Zarvo.Platform.Loop;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Loop;

public sealed class FrameSystemTests
{
    private sealed class Probe : IFrameSystem
    {
        private readonly string m_name;
        private readonly List<string> m_runs;

        public Probe(string name, List<string> runs)
        {
            m_name = name;
            m_runs = runs;
        }

        public Action? OnRun { get; set; }

        public void Run(FrameStage stage)
        {
            m_runs.Add(m_name);
            // Called after the name is recorded, so a probe that removes itself still shows up in
            // the frame in which it does so.
            OnRun?.Invoke();
        }
    }

    public static TheoryData<string, string[]> Changes => new()
    {
        // what the first system does in its first run, the runs of two frames
        { "removes itself", new[] { "a", "b", "c", "b", "c" } },
        { "removes the next", new[] { "a", "c", "a", "c" } },
        { "adds one before itself", new[] { "a", "b", "c", "d", "a", "b", "c" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Systems_changed_during_a_stage_take_effect_without_skipping_the_others(string change, string[] expected)
    {
        using var t = new TestHost();
        var runs = new List<string>();
        var a = new Probe("a", runs);
        var b = new Probe("b", runs);
        t.Engine.AddSystem(FrameStage.PostUpdate, a, order: 0);
        t.Engine.AddSystem(FrameStage.PostUpdate, b, order: 1);
        t.Engine.AddSystem(FrameStage.PostUpdate, new Probe("c", runs), order: 2);
        a.OnRun = () =>
        {
            // Cleared first so the change is made once; otherwise the second frame would add
            // another "d".
            a.OnRun = null;
            switch (change)
            {
                case "removes itself":
                    t.Engine.RemoveSystem(a);
                    break;
                case "removes the next":
                    t.Engine.RemoveSystem(b);
                    break;
                default:
                    t.Engine.AddSystem(FrameStage.PostUpdate, new Probe("d", runs), order: -1);
                    break;
            }
        };

        t.Frames(2);

        Assert.Equal(expected, runs);
    }
}
