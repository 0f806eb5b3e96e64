/*
 * Pins down when deferred work happens within a frame: posted callbacks, continuations after an
 * await, destruction, and the first Start and Update of new objects. Each test sets up work
 * outside a frame or from within Update, runs a known number of frames, and checks what had
 * happened before and after. The small components record their own calls, since the order of those
 * calls is what is being tested.
 */
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Loop;

public sealed class DispatcherAndDestroyTests
{
    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        /// <summary>
        /// The number of the update that first found Read above zero, or -1 while none has. It is
        /// set once, so later updates don't overwrite it.
        /// </summary>
        public int SeenWork { get; set; } = -1;

        public Func<int>? Read { get; set; }

        protected override void Update()
        {
            Updates++;
            if (SeenWork < 0 && Read != null && Read() > 0)
            {
                SeenWork = Updates;
            }
        }
    }

    [Fact]
    public void Work_completed_on_another_thread_resumes_on_the_main_thread_before_updates()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        var counter = t.Engine.CreateObject("c").AddComponent<Counter>();
        var value = 0;
        counter.Read = () => value;

        var worker = new Thread(() => t.Engine.Dispatcher.Post(() =>
        {
            resumedOn = Environment.CurrentManagedThreadId;
            value = 1;
        }));
        worker.Start();
        // Joining guarantees the callback is queued before the frame runs. The check below then
        // shows that Post only queued it and did not run it on the worker.
        worker.Join();
        Assert.Equal(-1, resumedOn);

        t.Frames(1);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(1, counter.SeenWork); // the first update after the post already sees the result
    }

    [Fact]
    public void Awaiting_inside_a_frame_continues_on_a_later_frame_of_the_main_thread()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var steps = new List<(string Step, long Frame, int Thread)>();
        using var gate = new ManualResetEventSlim();
        async void Flow()
        {
            steps.Add(("before", t.Engine.Time.FrameCount, Environment.CurrentManagedThreadId));
            // The task blocks until the gate opens, so the flow stays suspended through the first
            // two frames however fast the thread pool is.
            await Task.Run(gate.Wait);
            steps.Add(("after", t.Engine.Time.FrameCount, Environment.CurrentManagedThreadId));
        }

        t.Engine.Dispatcher.NextFrame(Flow);
        t.Frames(2);
        gate.Set();
        // The pool thread queues the continuation at some moment after the gate opens, so the test
        // waits for it to arrive, for 10 seconds at most. Running the frame sooner could miss it.
        Assert.True(SpinWait.SpinUntil(() => t.Engine.Dispatcher.PendingCount > 0, 10_000));
        // Queued but not yet run: the continuation needs a frame, the third, which the last check
        // expects.
        Assert.Single(steps);
        t.Frames(1);
        Assert.Equal(("after", 3L, mainThread), steps[1]);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_immediate_destroy_does_not()
    {
        using var t = new TestHost();
        var a = t.Engine.CreateObject("a");
        var child = a.CreateChild("child");
        var counter = child.AddComponent<Counter>();
        t.Frames(1);

        t.Engine.Destroy(a);
        // Until the next frame ends the object and its child remain fully usable, so code running
        // in between still finds them active.
        Assert.False(a.IsDestroyed);
        Assert.True(child.ActiveInHierarchy);
        t.Frames(1);
        Assert.True(a.IsDestroyed);
        // Destroying the parent takes its children and their components along.
        Assert.True(child.IsDestroyed);
        Assert.True(counter.IsDestroyed);
        Assert.Empty(t.Engine.Scenes.ActiveScene.RootObjects);

        var b = t.Engine.CreateObject("b");
        t.Engine.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void Objects_created_during_update_start_next_frame_and_keep_enable_order()
    {
        using var t = new TestHost();
        var order = new List<string>();
        var spawner = t.Engine.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Order = order;
        t.Frames(3);
        // The child missed the pass it was created in; it starts before any update of the next frame.
        Assert.Equal(new[] { "spawner", "child-start", "spawner", "child", "spawner", "child" }, order);
    }

    private sealed class Spawner : Component
    {
        public List<string> Order { get; set; } = new();

        private bool m_spawned;

        protected override void Update()
        {
            Order.Add("spawner");
            if (!m_spawned)
            {
                m_spawned = true;
                var o = SceneObject.CreateChild("child").AddComponent<Child>();
                // Assigned after AddComponent, which works because Start waits for the next frame.
                // Had it run at once, "child-start" would have gone into the child's own default
                // list.
                o.Order = Order;
            }
        }
    }

    private sealed class Child : Component
    {
        public List<string> Order { get; set; } = new();

        protected override void Start() => Order.Add("child-start");

        protected override void Update() => Order.Add("child");
    }
}
