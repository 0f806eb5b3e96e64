/*
 * Specifies how DiContainer composes: decorators, parent and child scopes, lifetimes,
 * initialisation and disposal order, constructor choice and wiring errors. A test usually binds,
 * calls FinishInstall, and then resolves, because binding is closed after that call and resolving
 * is refused before it. The nested classes are small probes: IAds implementations report how they
 * were wrapped through Name, and others write to a shared List<string> journal whose order is then
 * compared. That journal is itself bound with BindInstance, so the container can inject it into
 * the classes it builds.
 */
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Tests.Injection;

public sealed class ContainerCompositionTests
{
    public interface IAds
    {
        string Name { get; }
    }

    public interface IClock
    {
    }

    /// <summary>
    /// The decorator is declared while SimulatedAds is bound, yet must wrap the NetworkAds that a
    /// later installer puts in its place. Decoration therefore applies to the final binding, not to
    /// the one present at declaration.
    /// </summary>
    [Fact]
    public void A_decorator_declared_early_wraps_the_implementation_a_later_installer_rebinds()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Install(
            new Delegating(c => c.Bind<IAds>().To<SimulatedAds>().AsSingle()),
            new Delegating(c => c.Decorate<IAds>().With<AdsProxy>()),
            new Delegating(c =>
            {
                c.Unbind<IAds>();
                // Binding the class itself as well as its interfaces is what allows
                // Resolve<NetworkAds> below.
                c.BindInterfacesAndSelfTo<NetworkAds>().AsSingle();
            }));
        root.FinishInstall();

        var ads = root.Resolve<IAds>();
        Assert.Equal("proxy(network)", ads.Name);
        // The wrapped object is shared like the single it wraps, so the proxy is not rebuilt per
        // resolve.
        Assert.Same(ads, root.Resolve<IAds>());
        // The proxy holds the same object that the concrete type resolves to, so decorating does
        // not create a second NetworkAds.
        Assert.Same(((AdsProxy)ads).Inner, root.Resolve<NetworkAds>());
    }

    /// <summary>
    /// The first decorator declared sits innermost: AdsProxy wraps "simulated", then the delegate
    /// wraps the proxy. The child declares no decorator, yet its own NetworkAds gets both of the
    /// root's in the same order.
    /// </summary>
    [Fact]
    public void Decorators_stack_in_declaration_order_and_a_parents_decorator_wraps_a_childs_own_binding()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<IAds>().To<SimulatedAds>().AsSingle();
        root.Decorate<IAds>().With<AdsProxy>();
        root.Decorate<IAds>().With((inner, _) => new Named($"outer({inner.Name})"));
        root.FinishInstall();
        using var child = root.CreateChild();
        child.Bind<IAds>().To<NetworkAds>().AsSingle();
        child.FinishInstall();

        Assert.Equal("outer(proxy(simulated))", root.Resolve<IAds>().Name);
        Assert.Equal("outer(proxy(network))", child.Resolve<IAds>().Name);
    }

    /// <summary>
    /// Wrapping works outwards from the container that owns the binding: "own" becomes
    /// grandchild(own), then child(grandchild(own)), then root(child(grandchild(own))). Decorators
    /// do not travel upwards, so the root's own result shows just "root(simulated)".
    /// </summary>
    [Fact]
    public void On_a_childs_own_binding_its_decorators_wrap_first_and_its_parents_go_around_them()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<IAds>().To<SimulatedAds>().AsSingle();
        root.Decorate<IAds>().With((inner, _) => new Named($"root({inner.Name})"));
        root.FinishInstall();
        using var child = root.CreateChild();
        child.Bind<IAds>().To<NetworkAds>().AsSingle();
        child.Decorate<IAds>().With((inner, _) => new Named($"child({inner.Name})"));
        child.FinishInstall();
        using var grandchild = child.CreateChild();
        grandchild.Bind<IAds>().FromInstance(new Named("own"));
        grandchild.Decorate<IAds>().With((inner, _) => new Named($"grandchild({inner.Name})"));
        grandchild.FinishInstall();

        Assert.Equal("root(simulated)", root.Resolve<IAds>().Name);
        Assert.Equal("root(child(network))", child.Resolve<IAds>().Name);
        Assert.Equal("root(child(grandchild(own)))", grandchild.Resolve<IAds>().Name);
    }

    /// <summary>
    /// IClock is bound in the root alone, so the child falls back to the root's single and both get
    /// one object. The child's IAds hides the root's for itself and leaves the root unchanged.
    /// </summary>
    [Fact]
    public void A_child_sees_its_parents_bindings_and_its_own_override_them_only_for_itself()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<IAds>().To<SimulatedAds>().AsSingle();
        root.Bind<IClock>().To<Clock>().AsSingle();
        root.FinishInstall();
        using var child = root.CreateChild();
        child.Bind<IAds>().To<NetworkAds>().AsSingle();
        child.FinishInstall();

        Assert.Equal("network", child.Resolve<IAds>().Name);
        Assert.Equal("simulated", root.Resolve<IAds>().Name);
        Assert.Same(root.Resolve<IClock>(), child.Resolve<IClock>());
        // DiContainer resolves to the container that was asked, without a binding and without
        // falling back to the parent.
        Assert.Same(child, child.Resolve<DiContainer>());
        Assert.Same(root, root.Resolve<DiContainer>());
    }

    /// <summary>
    /// AdsUser is a root single, so it must be built with the root's "simulated" ads even though
    /// the child triggers its creation. Otherwise the shared object would hold a dependency from a
    /// shorter-lived child, and its content would depend on who asked first.
    /// </summary>
    [Fact]
    public void A_parents_single_takes_its_dependencies_from_the_parent_even_when_a_child_asks_first()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<IAds>().To<SimulatedAds>().AsSingle();
        root.Bind<AdsUser>().AsSingle();
        root.FinishInstall();
        using var child = root.CreateChild();
        child.Bind<IAds>().To<NetworkAds>().AsSingle();
        child.FinishInstall();

        Assert.Equal("simulated", child.Resolve<AdsUser>().Ads.Name);
    }

    /// <summary>
    /// FinishInstall first injects queued objects, then creates the eager single, then calls
    /// Initialize. First has order -1 and so precedes Late and Second, which share the default
    /// order and keep their binding order. None of those three is NonLazy, so being IInitializable
    /// is enough to have them created here.
    /// </summary>
    [Fact]
    public void Initialisables_run_after_queued_injection_by_ascending_order_then_binding_order()
    {
        var (log, _) = NewLog();
        var journal = new List<string>();
        // Built by hand rather than by the container, which then just calls its injection method.
        var queued = new Queued(journal);
        using var root = new DiContainer(log);
        root.BindInstance(journal);
        root.Bind<Late>().AsSingle();
        root.Bind<First>().AsSingle().WithInitOrder(-1);
        root.Bind<Second>().AsSingle();
        root.BindInterfacesAndSelfTo<Eager>().AsSingle().NonLazy();
        root.QueueForInject(queued);
        root.FinishInstall();

        Assert.Equal(new[] { "queued injected", "eager created", "First", "Late", "Second" }, journal);
    }

    [Fact]
    public void A_childs_initialisables_run_when_the_child_finishes_installing_by_their_own_order()
    {
        var (log, _) = NewLog();
        var journal = new List<string>();
        using var root = new DiContainer(log);
        root.BindInstance(journal);
        root.Bind<Late>().AsSingle();
        root.FinishInstall();
        // A marker that separates the two phases: Late must have run before it, and the child's
        // objects after it.
        journal.Add("root installed");
        using var child = root.CreateChild();
        child.Bind<Second>().AsSingle();
        // Bound after Second but run before it, because init order is compared within the child.
        child.Bind<First>().AsSingle().WithInitOrder(-1);
        child.FinishInstall();

        Assert.Equal(new[] { "Late", "root installed", "First", "Second" }, journal);
    }

    [Fact]
    public void An_initialiser_that_throws_is_logged_and_the_others_still_run()
    {
        var (log, capture) = NewLog();
        var journal = new List<string>();
        using var root = new DiContainer(log);
        root.BindInstance(journal);
        // Bound ahead of Second, so Second's entry in the journal shows that the run went on after
        // the exception. FinishInstall itself must not throw.
        root.Bind<Throwing>().AsSingle();
        root.Bind<Second>().AsSingle();
        root.FinishInstall();

        Assert.Equal(new[] { "Second" }, journal);
        Assert.True(capture.Contains(LogLevel.Error, "Initialising Throwing failed"));
    }

    /// <summary>
    /// The same instance is reachable from two containers through its interface contracts.
    /// Initialize must not run again when the child finishes, and disposing both containers must
    /// yield one Dispose.
    /// </summary>
    [Fact]
    public void One_object_bound_in_a_parent_and_a_child_is_initialised_and_disposed_once()
    {
        var (log, _) = NewLog();
        var journal = new List<string>();
        var hooks = new Hooked(journal, "shared");
        using var root = new DiContainer(log);
        root.BindInterfacesAndSelfTo<Hooked>().FromInstance(hooks);
        root.FinishInstall();
        var child = root.CreateChild();
        child.BindInterfacesAndSelfTo<Hooked>().FromInstance(hooks);
        child.FinishInstall();
        // Explicit calls are needed because the journal is checked before the using scope ends.
        child.Dispose();
        root.Dispose();

        Assert.Equal(new[] { "init shared", "dispose shared" }, journal);
    }

    /// <summary>
    /// Created in the order RootService, RootLater, ChildService, GrandchildService, and disposed
    /// in exact reverse. Children go before parents because they may depend on parent objects.
    /// </summary>
    [Fact]
    public void Disposal_runs_children_first_then_latest_created_first_and_leaves_plain_instances_alone()
    {
        var (log, _) = NewLog();
        var journal = new List<string>();
        var handedIn = new Hooked(journal, "handed in");
        var root = new DiContainer(log);
        root.BindInstance(journal);
        // Handed in under its class alone, not its interfaces, so the container neither
        // initialises nor disposes it: the expected journal has no "handed in" entry.
        root.Bind<Hooked>().FromInstance(handedIn);
        root.Bind<RootService>().AsSingle().NonLazy();
        root.Bind<RootLater>().AsSingle();
        root.FinishInstall();
        // RootLater is lazy, so this call fixes its creation after the eager RootService, and the
        // disposal order depends on that.
        root.Resolve<RootLater>();
        var child = root.CreateChild();
        child.Bind<ChildService>().AsSingle().NonLazy();
        child.FinishInstall();
        var grandchild = child.CreateChild();
        grandchild.Bind<GrandchildService>().AsSingle().NonLazy();
        grandchild.FinishInstall();

        root.Dispose();

        Assert.Equal(new[] { "dispose GrandchildService", "dispose ChildService", "dispose RootLater", "dispose RootService" }, journal);
        // Disposing the root reaches descendants at any depth shown here, and a disposed container
        // then refuses to resolve.
        Assert.True(grandchild.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => child.Resolve<ChildService>());
    }

    [Fact]
    public void A_disposed_child_leaves_its_parent_working()
    {
        var (log, _) = NewLog();
        var journal = new List<string>();
        using var root = new DiContainer(log);
        root.BindInstance(journal);
        root.Bind<RootService>().AsSingle();
        root.FinishInstall();
        var child = root.CreateChild();
        child.Bind<ChildService>().AsSingle().NonLazy();
        child.FinishInstall();

        child.Dispose();

        Assert.Equal(new[] { "dispose ChildService" }, journal);
        // RootService is lazy and first created here, which shows that the root can still build
        // objects after the child is gone.
        Assert.NotNull(root.Resolve<RootService>());
        Assert.Empty(journal.Skip(1));
    }

    /// <summary>
    /// AsSingle shares one object per concrete type, even across two bindings. AsCached keeps one
    /// per binding, so IClock and Clock differ while Clock stays the same on repeat. With no
    /// lifetime call, as for AdsUser, a new object is made per resolve.
    /// </summary>
    [Fact]
    public void Single_bindings_of_one_type_share_an_instance_but_cached_and_transient_ones_do_not()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<IAds>().To<SimulatedAds>().AsSingle();
        root.Bind<SimulatedAds>().AsSingle();
        root.Bind<IClock>().To<Clock>().AsCached();
        root.Bind<Clock>().AsCached();
        root.Bind<AdsUser>();
        root.FinishInstall();

        Assert.Same(root.Resolve<IAds>(), root.Resolve<SimulatedAds>());
        Assert.NotSame(root.Resolve<IClock>(), root.Resolve<Clock>());
        Assert.Same(root.Resolve<Clock>(), root.Resolve<Clock>());
        Assert.NotSame(root.Resolve<AdsUser>(), root.Resolve<AdsUser>());
    }

    /// <summary>
    /// Resolve takes the latest binding in the nearest container, while ResolveAll gathers them
    /// all, parents first and in binding order.
    /// </summary>
    [Fact]
    public void The_last_binding_of_a_contract_wins_and_all_of_them_resolve_parents_first()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<IAds>().FromInstance(new Named("a"));
        root.Bind<IAds>().FromInstance(new Named("b"));
        root.FinishInstall();
        using var child = root.CreateChild();
        child.Bind<IAds>().FromInstance(new Named("c"));
        child.FinishInstall();

        Assert.Equal("b", root.Resolve<IAds>().Name);
        Assert.Equal("c", child.Resolve<IAds>().Name);
        Assert.Equal(new[] { "a", "b", "c" }, child.ResolveAll<IAds>().Select(a => a.Name));
    }

    /// <summary>
    /// The bindings these rows meet are made in the test below. IAds is unbound; IClock is bound
    /// but without an id, so "fast" does not match it; Resolve will not build the unbound AdsUser.
    /// Instantiate will build it, and then fails on its "ads" parameter, which the message names.
    /// CycleA needs CycleB, which needs CycleA.
    /// </summary>
    public static TheoryData<Action<DiContainer>, string> Faults => new()
    {
        { c => c.Resolve<IAds>(), "Nothing is bound to Zarvo.Platform.Tests.Injection.ContainerCompositionTests.IAds in this container or its parents." },
        { c => c.ResolveId<IClock>("fast"), "Nothing is bound to Zarvo.Platform.Tests.Injection.ContainerCompositionTests.IClock with id \"fast\"" },
        { c => c.Resolve<AdsUser>(), "Nothing is bound to Zarvo.Platform.Tests.Injection.ContainerCompositionTests.AdsUser" },
        { c => c.Instantiate<AdsUser>(), "needed by Zarvo.Platform.Tests.Injection.ContainerCompositionTests.AdsUser(ads)" },
        { c => c.Resolve<CycleA>(), "Could not resolve Zarvo.Platform.Tests.Injection.ContainerCompositionTests.CycleA" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Wiring_faults_throw_naming_what_is_missing(Action<DiContainer> act, string expected)
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<IClock>().To<Clock>().AsSingle();
        root.Bind<CycleA>().AsSingle();
        root.Bind<CycleB>().AsSingle();
        // Succeeds despite the cycle, because lazy singles are not built until asked for.
        root.FinishInstall();

        var e = Assert.Throws<InjectionException>(() => act(root));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A constructor marked [Inject] wins, and two marked ones are an error. Without a mark the
    /// public one with most parameters is used, even if a private one is wider; a private one
    /// serves when there is no public one. Two public ones of equal width are ambiguous.
    /// </summary>
    public static TheoryData<Type, string?, string?> ConstructorChoices => new()
    {
        // type, the constructor it is made with, or the error
        { typeof(Widest), "two", null },
        { typeof(PublicOverWider), "public", null },
        { typeof(OnlyPrivate), "private", null },
        { typeof(TieMarked), "marked", null },
        { typeof(Tie), null, "several constructors with 1 parameters; mark the one to use with [Inject]" },
        { typeof(TwoMarked), null, "marks more than one constructor for injection" },
    };

    [Theory]
    [MemberData(nameof(ConstructorChoices))]
    public void The_constructor_is_the_marked_one_or_the_widest_public_one_and_a_tie_is_an_error(Type type, string? chosen, string? error)
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        // Both dependencies are bound, so whichever constructor is picked can be satisfied and an
        // error can come only from the choice itself.
        root.Bind<IClock>().To<Clock>().AsSingle();
        root.Bind<IAds>().To<SimulatedAds>().AsSingle();
        root.FinishInstall();

        if (error != null)
        {
            var e = Assert.Throws<InjectionException>(() => root.Instantiate(type));
            Assert.Contains(type.Name, e.Message, StringComparison.Ordinal);
            Assert.Contains(error, e.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(chosen, ((Chooser)root.Instantiate(type)).Chosen);
        }
    }

    /// <summary>
    /// NonLazy makes FinishInstall build AdsUser, so the missing IAds shows up at installation
    /// instead of on first use. The message names both the contract and the parameter that needs
    /// it.
    /// </summary>
    [Fact]
    public void A_missing_dependency_of_an_eager_single_fails_installation_naming_the_member()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<AdsUser>().AsSingle().NonLazy();

        var e = Assert.Throws<InjectionException>(root.FinishInstall);
        Assert.Contains("ContainerCompositionTests.IAds", e.Message, StringComparison.Ordinal);
        Assert.Contains("AdsUser(ads)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Bindings_close_when_installation_finishes_and_resolving_waits_for_it()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.Bind<IClock>().To<Clock>();

        Assert.Throws<InvalidOperationException>(() => root.Resolve<IClock>());
        root.FinishInstall();
        Assert.Throws<InvalidOperationException>(() => root.Bind<IAds>());
        // The parent here never finished installing, so its child may not finish either: parents
        // must be complete first.
        var early = new DiContainer(log).CreateChild();
        Assert.Throws<InvalidOperationException>(early.FinishInstall);
    }

    /// <summary>
    /// Sorted by ascending Order: -100, -50, 0, 0, 10. "zero-a" and "zero-b" tie and keep their
    /// list order, so the sort must be stable. The installers have run by the time the call
    /// returns, without FinishInstall.
    /// </summary>
    [Fact]
    public void Installers_in_order_run_by_ascending_order_keeping_ties_in_place()
    {
        var (log, _) = NewLog();
        var ran = new List<string>();
        using var root = new DiContainer(log);
        root.InstallInOrder(
        [
            new Ordered(ran, "zero-a", 0),
            new Ordered(ran, "late", 10),
            new Ordered(ran, "core", -100),
            new Ordered(ran, "zero-b", 0),
            new Ordered(ran, "loader", -50),
        ]);

        Assert.Equal(new[] { "core", "loader", "zero-a", "zero-b", "late" }, ran);
    }

    /// <summary>
    /// Gives each test its own sink, so messages from one cannot satisfy another's assertions.
    /// </summary>
    private static (ILog Log, CapturingLogSink Capture) NewLog()
    {
        var capture = new CapturingLogSink();
        return (new Log(capture), capture);
    }

    /// <summary>
    /// Wraps a lambda as an installer, so a test can write its bindings inline.
    /// </summary>
    private sealed class Delegating(Action<DiContainer> install) : Installer
    {
        public override void InstallBindings(DiContainer container) => install(container);
    }

    private sealed class Ordered(List<string> ran, string name, int order) : Installer
    {
        public override int Order => order;

        public override void InstallBindings(DiContainer container) => ran.Add(name);
    }

    private sealed class SimulatedAds : IAds
    {
        public string Name => "simulated";
    }

    /// <summary>
    /// Disposable, so that binding its interfaces covers more than IAds; Dispose has nothing to
    /// release.
    /// </summary>
    private sealed class NetworkAds : IAds, IDisposable
    {
        public string Name => "network";

        public void Dispose()
        {
        }
    }

    private sealed class Named(string name) : IAds
    {
        public string Name => name;
    }

    /// <summary>
    /// Exposes Inner for identity checks, while Name shows the nesting as text.
    /// </summary>
    private sealed class AdsProxy(IAds inner) : IAds
    {
        public IAds Inner => inner;

        public string Name => $"proxy({inner.Name})";
    }

    private sealed class Clock : IClock
    {
    }

    /// <summary>
    /// Each constructor of a derived class passes its own label to the base, so Chosen tells which
    /// one the container called.
    /// </summary>
    private abstract class Chooser(string chosen)
    {
        public string Chosen { get; } = chosen;
    }

    private sealed class Widest : Chooser
    {
        public Widest(IClock clock)
            : base("one")
        {
        }

        public Widest(IClock clock, IAds ads)
            : base("two")
        {
        }
    }

    private sealed class PublicOverWider : Chooser
    {
        public PublicOverWider(IClock clock)
            : base("public")
        {
        }

        /// <summary>
        /// Wider than the public constructor, so picking by parameter count alone would wrongly
        /// land here.
        /// </summary>
        private PublicOverWider(IClock clock, IAds ads)
            : base("wider private")
        {
        }
    }

    private sealed class OnlyPrivate : Chooser
    {
        private OnlyPrivate(IClock clock)
            : base("private")
        {
        }
    }

    private sealed class TieMarked : Chooser
    {
        public TieMarked(IClock clock)
            : base("unmarked")
        {
        }

        [Inject]
        public TieMarked(IAds ads)
            : base("marked")
        {
        }
    }

    private sealed class Tie : Chooser
    {
        public Tie(IClock clock)
            : base("clock")
        {
        }

        public Tie(IAds ads)
            : base("ads")
        {
        }
    }

    private sealed class TwoMarked : Chooser
    {
        [Inject]
        public TwoMarked(IClock clock)
            : base("clock")
        {
        }

        [Inject]
        public TwoMarked(IAds ads)
            : base("ads")
        {
        }
    }

    /// <summary>
    /// The parameter name "ads" appears in expected error messages, so renaming it breaks those
    /// tests.
    /// </summary>
    private sealed class AdsUser(IAds ads)
    {
        public IAds Ads => ads;
    }

    private sealed class CycleA(CycleB b)
    {
        public CycleB B => b;
    }

    private sealed class CycleB(CycleA a)
    {
        public CycleA A => a;
    }

    /// <summary>
    /// Records the runtime type's name, so the derived class names are part of the expected
    /// journals.
    /// </summary>
    private abstract class Journaled(List<string> journal) : IInitializable
    {
        public void Initialize() => journal.Add(GetType().Name);
    }

    private sealed class First(List<string> journal) : Journaled(journal);

    private sealed class Second(List<string> journal) : Journaled(journal);

    private sealed class Late(List<string> journal) : Journaled(journal);

    private sealed class Throwing : IInitializable
    {
        public void Initialize() => throw new InvalidOperationException("boom");
    }

    private sealed class Eager
    {
        /// <summary>
        /// Writes on construction, because the test needs the moment of creation and this class has
        /// no Initialize.
        /// </summary>
        public Eager(List<string> journal) => journal.Add("eager created");
    }

    private sealed class Queued(List<string> journal)
    {
        /// <summary>
        /// A private method is called for injection because of its attribute. No IClock is bound in
        /// the test that uses it, and the optional mark lets the call go ahead anyway.
        /// </summary>
        [Inject]
        private void Init([InjectOptional] IClock? clock) => journal.Add("queued injected");
    }

    /// <summary>
    /// Like Journaled, it logs the derived type's name, so the classes below need no code of their
    /// own.
    /// </summary>
    private class Disposing(List<string> journal) : IDisposable
    {
        public void Dispose() => journal.Add("dispose " + GetType().Name);
    }

    [Fact]
    public void A_disposed_childs_initialised_and_disposed_objects_are_not_kept_by_the_tree()
    {
        var (log, _) = NewLog();
        using var root = new DiContainer(log);
        root.FinishInstall();

        // A module's container, loaded and unloaded: what it made must go with it, or every load stays resident.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        WeakReference LoadAndUnload()
        {
            var child = root.CreateChild();
            child.BindInstance(new List<string>());
            child.BindInterfacesAndSelfTo<ModuleService>().AsSingle().NonLazy();
            child.FinishInstall();
            // A weak reference observes the object without keeping it alive.
            var made = new WeakReference(child.Resolve<ModuleService>());
            child.Dispose();
            return made;
        }

        var module = LoadAndUnload();
        // The second collection frees whatever finalisers had still held after the first. The root
        // is disposed only at the end of the test, so a reference left in its tree would keep the
        // service alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(module.IsAlive);
    }

    private sealed class RootService(List<string> journal) : Disposing(journal);

    /// <summary>
    /// Has both hooks, so it passes through the container's handling of initialisation and of
    /// disposal, either of which could hold on to it.
    /// </summary>
    private sealed class ModuleService(List<string> journal) : IInitializable, IDisposable
    {
        public void Initialize() => journal.Add("init");

        public void Dispose() => journal.Add("dispose");
    }

    private sealed class RootLater(List<string> journal) : Disposing(journal);

    private sealed class ChildService(List<string> journal) : Disposing(journal);

    private sealed class GrandchildService(List<string> journal) : Disposing(journal);

    /// <summary>
    /// Takes a name so that instances made by the tests can be told apart in the journal.
    /// </summary>
    private sealed class Hooked(List<string> journal, string name) : IInitializable, IDisposable
    {
        public void Initialize() => journal.Add("init " + name);

        public void Dispose() => journal.Add("dispose " + name);
    }
}
