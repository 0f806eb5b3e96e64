/*
 * Checks how object templates become live scene objects, through the asset loader or directly:
 * build, injection, placement, then Awake. Loader calls return an operation that completes when a
 * frame runs, while a direct Instantiate returns its root at once. The builder, the recording
 * injector and the probe components all append to one journal, so the order of its lines is the
 * order of the steps. Failure tests use a throwing builder or injector and check that no object,
 * reference or Awake line remains.
 */
using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    private readonly AssetRig m_rig = new();
    /// <summary>
    /// Shared by the builder, injectors and probes of one test; a new test instance starts with an
    /// empty list.
    /// </summary>
    private readonly List<string> m_journal = new();

    public TemplateTests()
    {
        // The trailing type declares what the root carries, and BuildLevel does put a Probe on the
        // root.
        m_rig.Catalogue.RegisterTemplate("Level", new ObjectTemplate("Level", BuildLevel, typeof(Probe)));
        m_rig.Catalogue.RegisterTemplate("Broken", new ObjectTemplate("Broken", root =>
        {
            // A component is added before the throw, so there is a half-built object to clean up.
            root.AddComponent<Probe>().Journal = m_journal;
            throw new InvalidOperationException("build went wrong");
        }));
    }

    [Fact]
    public void Every_component_is_injected_before_any_of_them_awakes()
    {
        var op = m_rig.Loader.InstantiateAsync("Level", injector: new RecordingInjector(m_journal, "service"));
        Assert.False(op.IsDone);

        m_rig.Frames(1);

        Assert.True(op.Succeeded, op.Error);
        // Injection comes after the whole tree is built and before the first Awake. Hidden has no
        // lines here because it is inactive.
        Assert.Equal(
            new[]
            {
                "built Level",
                "inject Level",
                "Awake Level injected=service",
                "OnEnable Level",
                "Awake Child injected=service",
                "OnEnable Child",
            },
            m_journal);

        var hidden = op.Result!.Transform.Find("Hidden")!.SceneObject;
        // Hidden was injected with the rest of the tree although it has not awoken, so turning it
        // on later finds its service in place.
        Assert.Equal("service", hidden.GetComponent<Probe>()!.Injected);
        hidden.SetActive(true);
        // Activation appends Awake and then OnEnable, so Awake is the second line from the end.
        Assert.Equal("Awake Hidden injected=service", m_journal[^2]);
    }

    [Fact]
    public void Under_an_inactive_parent_the_tree_is_injected_but_awakes_only_when_the_parent_turns_active()
    {
        var parent = m_rig.Engine.CreateObject("Root");
        parent.SetActive(false);

        var op = m_rig.Loader.InstantiateAsync("Level", parent, new RecordingInjector(m_journal, "x"));
        m_rig.Frames(1);

        Assert.Same(parent, op.Result!.Parent);
        // Build and injection do not wait for the parent; just Awake and OnEnable are held back.
        Assert.Equal(new[] { "built Level", "inject Level" }, m_journal);

        parent.SetActive(true);
        // The first two lines are the build and the injection, so index 2 is the first one written
        // after the parent turned active.
        Assert.Equal("Awake Level injected=x", m_journal[2]);
    }

    public static TheoryData<bool, Vector3, float> Placements() => new()
    {
        { false, new Vector3(1, 2, 3), 0f },
        { false, new Vector3(-4, 0, 7), 90f },
        { true, new Vector3(1, 2, 3), 0f },
        { true, new Vector3(-4, 0, 7), -45f },
    };

    /// <summary>
    /// The moved and turned parent makes local and world coordinates differ. Position (1, 2, 3)
    /// treated as local would land far from (1, 2, 3) in the world, so those cases catch a mix-up
    /// that the parentless ones cannot.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void An_instance_placed_at_a_world_position_and_rotation_is_there_when_it_awakes(bool underMovedParent, Vector3 position, float yaw)
    {
        SceneObject? parent = null;
        if (underMovedParent)
        {
            parent = m_rig.Engine.CreateObject("Parent");
            parent.Transform.Position = new Vector3(10, 0, -5);
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        }

        // Yaw is given in degrees: 90 * pi / 180 is about 1.571 radians.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var op = m_rig.Loader.InstantiateAsync("Level", position, rotation, parent, new RecordingInjector(m_journal, "p"));
        m_rig.Frames(1);

        var root = op.Result!;
        Assert.Same(parent, root.Parent);
        AssertNear(position, root.Transform.Position);
        // The probe stored this inside Awake, which proves that placement came earlier and was not
        // corrected afterwards.
        AssertNear(position, root.GetComponent<Probe>()!.PositionAtAwake);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped; a value near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, root.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Instantiating_without_a_named_injector_uses_the_loaders_then_the_engines()
    {
        // With no injector on the loader or in the call, the one registered as an engine service
        // is used.
        m_rig.Engine.Services.Add<IObjectInjector>(new RecordingInjector(m_journal, "service"));
        var fromService = m_rig.Loader.InstantiateAsync("Level");
        m_rig.Frames(1);

        m_rig.Loader.Injector = new RecordingInjector(m_journal, "loader");
        var fromLoader = m_rig.Loader.InstantiateAsync("Level");
        // Started alongside the previous call and completed in the same frame, so a named injector
        // applies to its own call and does not replace the loader's.
        var named = m_rig.Loader.InstantiateAsync("Level", injector: new RecordingInjector(m_journal, "named"));
        m_rig.Frames(1);

        Assert.Equal("service", fromService.Result!.GetComponent<Probe>()!.Injected);
        Assert.Equal("loader", fromLoader.Result!.GetComponent<Probe>()!.Injected);
        Assert.Equal("named", named.Result!.GetComponent<Probe>()!.Injected);
    }

    /// <summary>
    /// The first case throws while building, the second while injecting a tree that is already
    /// built. Both must fail the operation with the exception's message.
    /// </summary>
    [Theory]
    [InlineData("Broken", false, "build went wrong")]
    [InlineData("Level", true, "injection went wrong")]
    public void A_failing_build_or_injection_fails_the_instantiation_and_leaves_nothing_behind(string key, bool injectorThrows, string expected)
    {
        var parent = m_rig.Engine.CreateObject("Parent");
        IObjectInjector injector = injectorThrows ? new ThrowingInjector() : new RecordingInjector(m_journal, "x");

        var op = m_rig.Loader.InstantiateAsync(key, parent, injector);
        m_rig.Frames(1);

        Assert.False(op.Succeeded);
        Assert.Contains(expected, op.Error, StringComparison.Ordinal);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, expected));
        // The failed tree must not stay attached to the parent, and the template reference taken
        // for it must be given back.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.DoesNotContain(m_journal, j => j.StartsWith("Awake", StringComparison.Ordinal));
        Assert.Equal(0, m_rig.Loader.ReferenceCount(key));
    }

    [Fact]
    public void A_parent_destroyed_while_the_template_loads_fails_the_instantiation()
    {
        var parent = m_rig.Engine.CreateObject("Parent");
        var op = m_rig.Loader.InstantiateAsync("Level", parent, new RecordingInjector(m_journal, "x"));
        // The parent goes after the request but before the frame that would complete it.
        m_rig.Engine.DestroyImmediate(parent);

        m_rig.Frames(1);

        Assert.False(op.Succeeded);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "was destroyed while it loaded"));
        // An empty journal shows that the builder did not even run, so there was nothing to undo.
        Assert.Empty(m_journal);
    }

    [Fact]
    public void An_unknown_template_fails_the_instantiation_with_a_logged_error()
    {
        var op = m_rig.Loader.InstantiateAsync("Nowhere");
        m_rig.Frames(1);

        Assert.False(op.Succeeded);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "'Nowhere'"));
    }

    [Fact]
    public void Releasing_an_instance_destroys_it_and_gives_back_its_template()
    {
        var a = m_rig.Loader.InstantiateAsync("Level", injector: new RecordingInjector(m_journal, "x"));
        var b = m_rig.Loader.InstantiateAsync("Level", injector: new RecordingInjector(m_journal, "x"));
        m_rig.Frames(1);
        // Each live instance holds its own reference to the template: two instances give 2, and
        // releasing one leaves 1.
        Assert.Equal(2, m_rig.Loader.ReferenceCount("Level"));

        Assert.True(m_rig.Loader.ReleaseInstance(a));
        m_rig.Frames(1);

        Assert.True(a.Result!.IsDestroyed);
        Assert.False(b.Result!.IsDestroyed);
        Assert.Equal(1, m_rig.Loader.ReferenceCount("Level"));
        // This overload takes the object instead of the operation. The instance was already
        // released, so the answer is false rather than an exception.
        Assert.False(m_rig.Loader.ReleaseInstance(a.Result));
        Assert.False(m_rig.Loader.ReleaseInstance(m_rig.Engine.CreateObject("Stranger")));
        Assert.True(m_rig.Log.Contains(LogLevel.Warning, "'Stranger' is not an instance"));
    }

    [Fact]
    public void A_template_can_be_instantiated_directly_and_names_the_components_its_root_carries()
    {
        var template = new ObjectTemplate("Level", BuildLevel, typeof(Probe));

        // No frame runs in this test; the instance is complete when Instantiate returns.
        var first = template.Instantiate(m_rig.Engine, injector: new RecordingInjector(m_journal, "1"));
        var second = template.Instantiate(m_rig.Engine, injector: new RecordingInjector(m_journal, "2"));

        Assert.NotSame(first, second);
        Assert.Equal("2", second.GetComponent<Probe>()!.Injected);
        Assert.True(template.Carries<Probe>());
        // Carries accepts a base type as well: the declared Probe answers for Component.
        Assert.True(template.Carries<Component>());
        Assert.False(template.Carries<Marker>());
        // A declared type that is not a component is refused by the constructor, before anything
        // is built.
        Assert.Throws<ArgumentException>(() => new ObjectTemplate("Bad", _ => { }, typeof(string)));
    }

    [Fact]
    public void A_template_instantiated_into_a_scene_that_is_not_the_active_one_is_a_root_of_that_scene_and_awake_at_once()
    {
        var template = new ObjectTemplate("Level", BuildLevel, typeof(Probe));
        var other = m_rig.Engine.Scenes.CreateScene("Other");
        Assert.NotSame(other, m_rig.Engine.Scenes.ActiveScene);

        var root = template.Instantiate(other, new RecordingInjector(m_journal, "scene"));

        Assert.Same(other, root.Scene);
        Assert.Null(root.Parent);
        Assert.Contains(root, other.RootObjects);
        Assert.DoesNotContain(root, m_rig.Engine.Scenes.ActiveScene.RootObjects);
        Assert.True(root.ActiveInHierarchy);
        // No frame has run since Instantiate, so these lines show that the tree awoke inside the
        // call, even in a scene that is not active.
        Assert.Equal(
            new[] { "built Level", "inject Level", "Awake Level injected=scene", "OnEnable Level", "Awake Child injected=scene", "OnEnable Child" },
            m_journal);
    }

    [Fact]
    public void A_failing_injection_into_a_scene_leaves_no_root_in_it()
    {
        var template = new ObjectTemplate("Level", BuildLevel, typeof(Probe));
        var other = m_rig.Engine.Scenes.CreateScene("Other");

        // Called directly, the template lets the injector's exception through; through the loader
        // the same fault becomes a failed operation.
        Assert.Throws<InvalidOperationException>(() => template.Instantiate(other, new ThrowingInjector()));

        Assert.Empty(other.RootObjects);
        Assert.DoesNotContain(m_journal, j => j.StartsWith("Awake", StringComparison.Ordinal));
    }

    public void Dispose() => m_rig.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Journal is set after AddComponent returns, which works because Awake is held back until the
    /// build is over. If Awake ran at once, Journal would still be null and the line would be
    /// silently lost. Hidden is switched off before its probe is added.
    /// </summary>
    private void BuildLevel(SceneObject root)
    {
        root.AddComponent<Probe>().Journal = m_journal;
        root.CreateChild("Child").AddComponent<Probe>().Journal = m_journal;
        var hidden = root.CreateChild("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Probe>().Journal = m_journal;
        m_journal.Add("built " + root.Name);
    }

    private sealed class Probe : Component
    {
        public List<string>? Journal { get; set; }

        public string? Injected { get; set; }

        public Vector3 PositionAtAwake { get; private set; }

        protected override void Awake()
        {
            PositionAtAwake = Transform.Position;
            Journal?.Add($"Awake {Name} injected={Injected}");
        }

        protected override void OnEnable() => Journal?.Add($"OnEnable {Name}");
    }

    /// <summary>
    /// Not added to any object or template, so it serves as the type a template does not carry.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    private sealed class RecordingInjector : IObjectInjector
    {
        private readonly List<string> m_journal;
        private readonly string m_value;

        public RecordingInjector(List<string> journal, string value)
        {
            m_journal = journal;
            m_value = value;
        }

        public void InjectTree(SceneObject root)
        {
            // Written once per tree, not per probe, hence the single inject line in the expected
            // journals.
            m_journal.Add("inject " + root.Name);
            // Without includeInactive the probe on Hidden would be passed over and would awake
            // with no value.
            foreach (var probe in root.GetComponentsInChildren<Probe>(includeInactive: true))
            {
                probe.Injected = m_value;
            }
        }
    }

    /// <summary>
    /// Fails after the tree is built, the latest point before Awake.
    /// </summary>
    private sealed class ThrowingInjector : IObjectInjector
    {
        public void InjectTree(SceneObject root) => throw new InvalidOperationException("injection went wrong");
    }
}
