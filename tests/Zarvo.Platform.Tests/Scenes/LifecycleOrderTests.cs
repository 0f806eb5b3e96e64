/*
 * Checks the order of component callbacks through creation, frames, toggling and destruction, and
 * that the walk over a tree holds up when a callback changes that tree. Recorder lists the
 * callbacks it receives, Meddler runs a test's own action while it is enabled or disabled, Switch
 * counts enables, and Thrower fails in Update. A test builds objects on a TestHost, clears the
 * recorded calls once the set-up is done, and compares what the next action adds.
 */
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Scenes;

public sealed class LifecycleOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();

        public string Id { get; set; } = "";

        protected override void Awake() => Calls.Add(Id + "awake");

        protected override void OnEnable() => Calls.Add(Id + "enable");

        protected override void Start() => Calls.Add(Id + "start");

        protected override void Update() => Calls.Add(Id + "update");

        protected override void FixedUpdate() => Calls.Add(Id + "fixed");

        protected override void LateUpdate() => Calls.Add(Id + "late");

        protected override void OnDisable() => Calls.Add(Id + "disable");

        protected override void OnDestroy() => Calls.Add(Id + "destroy");
    }

    [Fact]
    public void Callbacks_follow_the_documented_order_through_a_whole_life()
    {
        using var t = new TestHost(frameTime: 0.02f);
        // Equal to the frame time, so a frame with elapsed time runs exactly one physics step.
        t.Engine.Time.FixedDeltaTime = 0.02f;
        var o = t.Engine.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        // Adding a component to an active object wakes and enables it at once; Start waits for the
        // next frame.
        Assert.Equal(new[] { "awake", "enable" }, r.Calls);

        t.Frames(1); // first frame has no elapsed time, so no physics step
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, r.Calls);

        r.Calls.Clear();
        t.Frames(1);
        Assert.Equal(new[] { "fixed", "update", "late" }, r.Calls);

        r.Calls.Clear();
        r.Enabled = false;
        r.Enabled = true;
        // Destroy only marks the object. It still gets a full frame below, and is disabled and
        // destroyed after LateUpdate. Enabling it again ran neither Awake nor Start a second time.
        t.Engine.Destroy(o);
        Assert.Equal(new[] { "disable", "enable" }, r.Calls);
        t.Frames(1);
        Assert.Equal(new[] { "disable", "enable", "fixed", "update", "late", "disable", "destroy" }, r.Calls);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Inactive_parent_defers_awake_until_activated_and_destroy_skips_never_awoken()
    {
        using var t = new TestHost();
        var parent = t.Engine.CreateObject("parent");
        parent.SetActive(false);
        var child = parent.CreateChild("child");
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        Assert.Same(r, parent.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(parent.GetComponentInChildren<Recorder>());

        parent.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, r.Calls);

        var sleeper = t.Engine.CreateObject("sleeper");
        sleeper.SetActive(false);
        var never = sleeper.AddComponent<Recorder>();
        // The component never woke, so it has nothing to undo and gets neither OnDisable nor
        // OnDestroy.
        t.Engine.DestroyImmediate(sleeper);
        Assert.Empty(never.Calls);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_others_still_run()
    {
        using var t = new TestHost();
        t.Engine.CreateObject("bad").AddComponent<Thrower>();
        var good = t.Engine.CreateObject("good").AddComponent<Recorder>();
        t.Frames(2);
        // Two updates in two frames: the failure on the other object takes none away, and it does
        // not stop the frame either.
        Assert.Equal(2, good.Calls.Count(c => c == "update"));
        Assert.True(t.Capture.Contains(LogLevel.Error, "Thrower.Update on 'bad' failed"));
    }

    private sealed class Meddler : Component
    {
        /// <summary>
        /// Still null while AddComponent enables the component, so an action set afterwards first
        /// runs at the next change of state.
        /// </summary>
        public Action<Meddler>? OnEnabled { get; set; }

        public Action<Meddler>? OnDisabled { get; set; }

        protected override void OnEnable() => OnEnabled?.Invoke(this);

        protected override void OnDisable() => OnDisabled?.Invoke(this);
    }

    public static TheoryData<string> DisableMeddling => new() { "destroys itself", "destroys its object", "detaches its object" };

    [Theory]
    [MemberData(nameof(DisableMeddling))]
    public void Deactivating_reaches_every_component_even_when_a_disable_callback_changes_the_tree(string meddling)
    {
        using var t = new TestHost();
        var root = t.Engine.CreateObject("root");
        var first = root.CreateChild("first");
        var second = root.CreateChild("second");
        var meddler = first.AddComponent<Meddler>();
        // Sits behind the meddler on the same object, while nextObject sits on the next sibling.
        // Between them they show whether the walk loses its place within an object or among the
        // children.
        var sameObject = first.AddComponent<Recorder>();
        var nextObject = second.AddComponent<Recorder>();
        meddler.OnDisabled = m =>
        {
            // Cleared first, so that a further OnDisable caused by the action itself does not run
            // it again.
            m.OnDisabled = null;
            switch (meddling)
            {
                case "destroys itself":
                    t.Engine.DestroyImmediate(m);
                    break;
                case "destroys its object":
                    t.Engine.DestroyImmediate(m.SceneObject);
                    break;
                default:
                    m.Transform.SetParent(null);
                    break;
            }
        };
        t.Frames(1);

        root.SetActive(false);
        // What was recorded during the walk is dropped; only callbacks that still arrive in later
        // frames count.
        sameObject.Calls.Clear();
        nextObject.Calls.Clear();
        t.Frames(2);

        Assert.False(nextObject.IsActiveAndEnabled);
        Assert.Empty(nextObject.Calls);
        if (!first.IsDestroyed)
        {
            // A detached object is a live root again; otherwise it went dark with its parent.
            Assert.Equal(first.ActiveInHierarchy, sameObject.IsActiveAndEnabled);
            Assert.Equal(first.ActiveInHierarchy, sameObject.Calls.Contains("update"));
        }
    }

    [Fact]
    public void An_enable_callback_that_deactivates_its_object_leaves_the_later_components_disabled()
    {
        using var t = new TestHost();
        var parent = t.Engine.CreateObject("parent");
        var o = parent.CreateChild("o");
        var meddler = o.AddComponent<Meddler>();
        var later = o.AddComponent<Recorder>();
        var child = o.CreateChild("child").AddComponent<Recorder>();
        t.Frames(1);
        parent.SetActive(false);
        later.Calls.Clear();
        child.Calls.Clear();

        // Set only now, so that it runs in the middle of the walk started by the next line, before
        // that walk gets to the later component and the child.
        meddler.OnEnabled = m => m.SceneObject.SetActive(false);
        parent.SetActive(true);
        t.Frames(2);

        Assert.False(o.ActiveInHierarchy);
        Assert.False(later.IsActiveAndEnabled);
        Assert.False(child.IsActiveAndEnabled);
        // Only updates are ruled out, so the test does not fix whether the later components see a
        // short enable and disable.
        Assert.DoesNotContain("update", later.Calls);
        Assert.DoesNotContain("update", child.Calls);
    }

    [Fact]
    public void Toggling_a_tree_allocates_nothing_while_other_threads_hold_the_shared_pool_and_a_nested_walk_keeps_the_outer_one_whole()
    {
        using var t = new TestHost();
        var root = t.Engine.CreateObject("root");
        var recorders = new List<Switch>();
        var meddler = root.CreateChild("first").AddComponent<Meddler>();
        for (var i = 0; i < 3; i++)
        {
            var child = root.CreateChild("c" + i);
            recorders.Add(child.AddComponent<Switch>());
            recorders.Add(child.CreateChild("g").AddComponent<Switch>());
        }

        // An enable callback that switches on another wide tree walks inside the outer walk.
        var other = t.Engine.CreateObject("other");
        for (var i = 0; i < 40; i++)
        {
            recorders.Add(other.CreateChild("o" + i).AddComponent<Switch>());
        }

        meddler.OnEnabled = _ => other.SetActive(true);
        meddler.OnDisabled = _ => other.SetActive(false);
        t.Frames(1);
        // One round before measuring, so that whatever is allocated only once does not count.
        root.SetActive(false);
        root.SetActive(true);

        // Another thread takes every array the shared pool has of the sizes a walk would rent.
        using var hold = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        var holder = new Thread(() =>
        {
            var components = new List<Component[]>();
            var transforms = new List<Transform[]>();
            // The arrays are kept in the lists and not returned. A shared pool that has run empty
            // allocates on the next Rent, so a walk that depended on it would show up in the
            // measured bytes.
            for (var i = 0; i < 4096; i++)
            {
                components.Add(System.Buffers.ArrayPool<Component>.Shared.Rent(16));
                transforms.Add(System.Buffers.ArrayPool<Transform>.Shared.Rent(64));
            }

            held.Set();
            hold.Wait();
        });
        holder.Start();
        // Measuring starts only when the other thread has finished renting, and that thread stays
        // blocked until the figure has been read.
        held.Wait();

        var before = ThreadBytes.Mark();
        for (var i = 0; i < 10; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        // Read before the signal, the join and the asserts, whose own work could allocate.
        var allocated = ThreadBytes.Since(before);
        hold.Set();
        holder.Join();

        Assert.Equal(0, allocated);
        Assert.All(recorders, r => Assert.True(r.IsActiveAndEnabled));
        // One enable when added, one in the warm-up round and ten in the measured loop. More or
        // fewer would mean that the nested walk had made the outer one repeat or skip components.
        Assert.All(recorders, r => Assert.Equal(12, r.Enables));
        root.SetActive(false);
        Assert.All(recorders, r => Assert.False(r.IsActiveAndEnabled));
    }

    /// <summary>
    /// Counts in an integer instead of a list of strings as Recorder does, since adding strings
    /// could allocate inside the measured loop.
    /// </summary>
    private sealed class Switch : Component
    {
        public int Enables { get; private set; }

        protected override void OnEnable() => Enables++;
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
