/*
 * Exercises how a DiContainer fills fields, properties, methods, constructor parameters and whole
 * object trees. Most tests build a finished container with NewRoot, hand it one of the small
 * private classes below, and read back what those classes recorded during injection. The recording
 * matters: the injected methods and Awake copy what they could see at that moment, so the tests
 * can check the order of steps and not just the final values. Bindings must be in place before
 * FinishInstall, which also works off objects queued earlier.
 */
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Injection;

public sealed class InjectMembersTests
{
    public interface IWaiter
    {
        int Order { get; }
    }

    [Fact]
    public void An_existing_object_gets_fields_properties_then_its_method_base_class_first_and_an_override_once()
    {
        using var root = NewRoot(c =>
        {
            c.Bind<Service>().AsSingle();
            c.BindInstance("hello");
        });
        var target = new Derived();

        // One call covers both classes of the hierarchy: the private field in Base, the two
        // properties in Derived, and the virtual Init.
        root.Inject(target);

        Assert.Same(root.Resolve<Service>(), target.BaseService);
        Assert.Same(root.Resolve<Service>(), target.Service);
        Assert.Equal("hello", target.Text);
        // Init ran after the members of both classes were set, since each entry names a value that
        // had to be there already. Two entries mean one virtual call, in which the override calls
        // its base; a second call would make four.
        Assert.Equal(new[] { "base init saw service", "derived init saw hello" }, target.Journal);
    }

    /// <summary>
    /// The second column is used twice: it is bound under the identifier when the first column is
    /// true, and its opposite is bound without one. For { true, false, 0 } the container holds an
    /// identified false and a plain true, so the controller starts only if the wrong binding
    /// answers.
    /// </summary>
    public static TheoryData<bool, bool, int> AutoStartCases => new()
    {
        // bound?, bound value, expected 1 = started / 0 = not started
        { false, false, 1 },
        { true, false, 0 },
        { true, true, 1 },
    };

    [Theory]
    [MemberData(nameof(AutoStartCases))]
    public void An_optional_identified_flag_keeps_its_own_default_when_nothing_is_bound(bool bound, bool value, int started)
    {
        using var root = NewRoot(c =>
        {
            if (bound)
            {
                c.BindInstance(value).WithId(WaitersController.AutoStartId);
            }

            // A plain bool must not answer a member that asks for the identifier.
            c.BindInstance(!value);
        });
        var controller = new WaitersController();

        root.Inject(controller);

        Assert.Equal(started == 1, controller.Started);
    }

    /// <summary>
    /// Gathering follows binding order, not the Order values: -1000, 0, -999 must come back just
    /// so, where sorting would give -1000, -999, 0.
    /// </summary>
    [Fact]
    public void An_optional_list_gets_every_binding_in_order_or_an_empty_list()
    {
        using var none = NewRoot(_ => { });
        using var some = NewRoot(c =>
        {
            c.Bind<IWaiter>().FromInstance(new Waiter(-1000));
            c.Bind<IWaiter>().FromInstance(new Waiter(0));
            c.Bind<IWaiter>().FromInstance(new Waiter(-999));
        });
        var empty = new WaitersController();
        var full = new WaitersController();

        none.Inject(empty);
        some.Inject(full);

        // Waiters begins as null, so an empty list here means injection assigned one instead of
        // skipping the optional member.
        Assert.Empty(empty.Waiters);
        Assert.Equal(new[] { -1000, 0, -999 }, full.Waiters.Select(w => w.Order));
    }

    /// <summary>
    /// Three strings share one contract and differ only by identifier. The member without an
    /// identifier gets "plain", although two more bindings of the same type exist.
    /// </summary>
    [Fact]
    public void Identified_bindings_answer_only_members_asking_for_their_identifier()
    {
        using var root = NewRoot(c =>
        {
            c.BindInstance("plain");
            c.BindInstance("left").WithId("L");
            c.BindInstance("right").WithId("R");
        });

        // Instantiate builds the object itself, so the identifiers are read from constructor
        // parameters here, not from fields or properties.
        var sides = root.Instantiate<Sides>();

        Assert.Equal(("left", "right", "plain"), (sides.Left, sides.Right, sides.Plain));
        Assert.Equal("right", root.ResolveId<string>("R"));
    }

    [Fact]
    public void A_required_member_with_nothing_bound_names_the_contract_and_the_member()
    {
        using var root = NewRoot(_ => { });

        // Derived needs three values and none is bound. The error names Base.m_baseService, so the
        // base class is handled first and the first missing member ends the injection.
        var e = Assert.Throws<InjectionException>(() => root.Inject(new Derived()));

        Assert.Equal(
            "Nothing is bound to Zarvo.Platform.Tests.Injection.InjectMembersTests.Service in this container or its parents (needed by Zarvo.Platform.Tests.Injection.InjectMembersTests.Base.m_baseService).",
            e.Message);
    }

    [Fact]
    public void A_templates_components_are_injected_through_the_object_injector_before_they_awake()
    {
        using var t = new TestHost();
        using var root = NewRoot(c => c.Bind<Service>().AsSingle());
        IObjectInjector injector = root.Resolve<IObjectInjector>();

        // Built inactive, as a template instance is, so nothing awakes before injection.
        var template = t.Engine.CreateObject("template");
        template.SetActive(false);
        var top = template.AddComponent<Needy>();
        var hidden = template.CreateChild("hidden");
        hidden.SetActive(false);
        var deep = hidden.CreateChild("deep").AddComponent<Needy>();
        // Injection has to reach inactive children as well, and must come before SetActive(true),
        // because Needy copies its service in Awake and would otherwise record null.
        injector.InjectTree(template);
        template.SetActive(true);
        // The nested object stays inactive when its parent is switched on, so its component wakes
        // only after this second call.
        hidden.SetActive(true);

        Assert.Same(root.Resolve<Service>(), top.ServiceAtAwake);
        Assert.Same(root.Resolve<Service>(), deep.ServiceAtAwake);
        // The container answers IObjectInjector with itself, so injecting through the interface
        // uses these same bindings.
        Assert.Same(root, injector);
    }

    [Fact]
    public void Queued_objects_are_injected_once_even_when_queued_twice()
    {
        // Built by hand instead of through NewRoot, because the test needs the gap between binding
        // and FinishInstall to queue objects and see them still untouched.
        var root = new DiContainer(new Log());
        root.Bind<Service>().AsSingle();
        root.BindInstance("text");
        var target = new Derived();
        root.QueueForInject(target);
        root.QueueForInject(target);
        Assert.Null(target.Service);

        root.FinishInstall();

        // One run of Init writes two entries, so two entries after queueing the same object twice
        // means the duplicate was dropped.
        Assert.Equal(2, target.Journal.Count);
        Assert.Same(root.Resolve<Service>(), target.Service);
        root.Dispose();
    }

    /// <summary>
    /// Runs the caller's bindings before FinishInstall and returns a container ready to resolve.
    /// The caller owns it and disposes it.
    /// </summary>
    private static DiContainer NewRoot(Action<DiContainer> install)
    {
        var root = new DiContainer(new Log());
        install(root);
        root.FinishInstall();
        return root;
    }

    private sealed class Service
    {
    }

    private sealed record Waiter(int Order) : IWaiter;

    private class Base
    {
        /// <summary>
        /// Private to Base, so code looking only at the members visible from Derived would miss it;
        /// injection has to go through each class of the hierarchy.
        /// </summary>
        [Inject]
        private readonly Service? m_baseService = null;

        public Service? BaseService => m_baseService;

        public List<string> Journal { get; } = new();

        /// <summary>
        /// The attribute stands only on this declaration. Derived overrides the method without
        /// repeating it and still gets called, through virtual dispatch.
        /// </summary>
        [Inject]
        protected virtual void Init() => Journal.Add(m_baseService != null ? "base init saw service" : "base init without service");
    }

    private sealed class Derived : Base
    {
        [Inject]
        public Service? Service { get; private set; }

        [Inject]
        public string? Text { get; set; }

        protected override void Init()
        {
            base.Init();
            Journal.Add($"derived init saw {Text}");
        }
    }

    private sealed class WaitersController
    {
        public const string AutoStartId = "AutoStartWaiters";

        /// <summary>
        /// The initializer is the default: with nothing bound under the identifier, injection must
        /// leave true in place and not write false.
        /// </summary>
        [Inject(Id = AutoStartId, Optional = true)]
        private readonly bool m_autoStart = true;

        [InjectOptional]
        public List<IWaiter> Waiters { get; private set; } = null!;

        public bool Started { get; private set; }

        /// <summary>
        /// Started is false until this runs, so a true value shows both that the method was called
        /// and that the flag was settled before it.
        /// </summary>
        [Inject]
        private void Init() => Started = m_autoStart;
    }

    private sealed class Sides([Inject(Id = "L")] string left, [Inject(Id = "R")] string right, string plain)
    {
        public string Left => left;

        public string Right => right;

        public string Plain => plain;
    }

    private sealed class Needy : Component
    {
        [Inject]
        private readonly Service? m_service = null;

        public Service? ServiceAtAwake { get; private set; }

        /// <summary>
        /// Keeps what the field held at wake time, since reading the field later could not tell
        /// whether injection came before or after Awake.
        /// </summary>
        protected override void Awake() => ServiceAtAwake = m_service;
    }
}
