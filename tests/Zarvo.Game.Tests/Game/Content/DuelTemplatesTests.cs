/*
 * Checks that the fighter, stone and block templates are the same objects whether reached by
 * address, by guid or through a fighter, and that what is made from them is injected at the right
 * moment. The loading tests register the templates in a fresh AssetCatalogue, load through an
 * AssetLoader and run one frame before reading the result. The injection tests swap in a
 * RecordingInjector, which notes the state of an object at the moment it is injected, and compare
 * that with its state after the call has returned. Expected maps an address back to the static
 * template and serves both loading theories.
 */
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Game.Content;

public sealed class DuelTemplatesTests
{
    /// <summary>
    /// Each row gives an address, the name its template and instances bear, and the component type
    /// found on the root.
    /// </summary>
    public static TheoryData<string, string, Type> Addresses() => new()
    {
        { DuelTemplates.FighterAddress, "Fighter", typeof(Fighter) },
        { DuelTemplates.StoneBigAddress, "Stone", typeof(Stone) },
        { DuelTemplates.BlockStoneAddress, "BlockStone", typeof(BlockStone) },
    };

    /// <summary>
    /// Any value other than "stone" takes the block branch in the theories that use these, so a new
    /// action needs its own branch there.
    /// </summary>
    public static TheoryData<string> Actions() => new() { "stone", "block" };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_catalogue_resolves_each_address_and_its_stable_guid_to_the_template_the_fighters_use(string address, string name, Type root)
    {
        using var test = new TestHost();
        var catalogue = new AssetCatalogue();
        DuelTemplates.Register(catalogue);
        var loader = new AssetLoader(test.Engine, catalogue, readOnWorker: false);

        // Both loads are started before the single frame runs, so one frame has to be enough to
        // finish the two of them.
        var byAddress = loader.LoadAsync<ObjectTemplate>(address);
        // The guid is computed from the address alone, so it stays the same from run to run as
        // long as the address does; renaming an address changes it.
        var byGuid = loader.LoadAsync<ObjectTemplate>(AssetCatalogue.GuidFromName(address));
        test.Frames(1);

        Assert.True(byAddress.Succeeded, byAddress.Error);
        Assert.Same(byAddress.Result, byGuid.Result);
        var template = byAddress.Result!;
        Assert.Equal(name, template.Name);
        Assert.True(template.Carries(root));
        // Carrying the right type is not enough: the other two are tried as well, so a template
        // that answered yes to everything would fail here.
        foreach (var other in new[] { typeof(Fighter), typeof(Stone), typeof(BlockStone) }.Where(t => t != root))
        {
            Assert.False(template.Carries(other), $"{address} claims to carry {other.Name}");
        }

        // Identity, not equality: the catalogue must hand out the static template itself, since
        // that is also the one the fighters hold.
        Assert.Same(Expected(address), template);
        Assert.True(catalogue.TryFind(address, out var entry));
        Assert.True(entry.HasLabel(DuelTemplates.Label));
    }

    [Fact]
    public void Both_fighters_summon_and_block_from_the_catalogued_templates()
    {
        using var duel = new DuelFixture();

        foreach (var fighter in new[] { duel.Player, duel.Bot })
        {
            Assert.Same(DuelTemplates.StoneBig, fighter.StoneBigTemplate);
            Assert.Same(DuelTemplates.BlockStone, fighter.BlockStoneTemplate);
        }
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_instance_carries_on_its_root_every_component_its_template_declares(string address, string name, Type root)
    {
        using var test = new TestHost();
        var catalogue = new AssetCatalogue();
        DuelTemplates.Register(catalogue);
        var loader = new AssetLoader(test.Engine, catalogue, readOnWorker: false);

        var made = loader.InstantiateAsync(address);
        test.Frames(1);

        Assert.True(made.Succeeded, made.Error);
        var instance = made.Result!;
        Assert.Equal(name, instance.Name);
        var components = instance.GetComponents<Component>();
        Assert.Contains(components, root.IsInstanceOfType);
        // Walks what the template declares rather than a fixed list, so a component declared but
        // not added is caught by name. IsInstanceOfType also accepts a subclass of the declared
        // type.
        foreach (var declared in Expected(address).RootComponents)
        {
            Assert.True(components.Any(declared.IsInstanceOfType), $"{address} declares {declared.Name} but its root has none");
        }
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_summoned_stone_or_raised_block_is_injected_asleep_then_awake_at_the_top_of_the_scene_when_the_call_returns(string action)
    {
        using var duel = new DuelFixture();
        var injector = new RecordingInjector();
        // Set on this one fighter, after the fixture has built it, so only what the player makes
        // from here on is recorded.
        duel.Player.m_injector = injector;

        Component made = action == "stone" ? duel.Player.TryCreateBigStone()! : CreateBlock(duel.Player);

        var seen = Assert.Single(injector.Seen);
        Assert.Same(made.SceneObject, seen.Root);
        // These two flags were taken during injection, while the object still slept; the lines
        // after them read the live object, which must be awake by the time the call returns, with
        // no frame run in between.
        Assert.False(seen.ActiveWhenInjected);
        Assert.False(seen.EnabledWhenInjected);
        Assert.True(made.SceneObject.ActiveInHierarchy);
        Assert.True(made.IsActiveAndEnabled);
        // No parent and a place among the scene's root objects together mean that the stone does
        // not hang under the fighter and so does not move with it.
        Assert.Null(made.SceneObject.Parent);
        Assert.Same(duel.Player.SceneObject.Scene, made.SceneObject.Scene);
        Assert.Contains(made.SceneObject, made.SceneObject.Scene.RootObjects);
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void Without_an_injector_of_its_own_a_fighter_injects_what_it_makes_with_the_engines(string action)
    {
        using var duel = new DuelFixture();
        var injector = new RecordingInjector();
        // The service is added when the fighters already exist, so the test passes only if the
        // engine's injector is still found at the time something is made.
        duel.Engine.Services.Add<IObjectInjector>(injector);

        Component made = action == "stone" ? duel.Player.TryCreateBigStone()! : CreateBlock(duel.Player);

        Assert.Same(made.SceneObject, Assert.Single(injector.Seen).Root);
    }

    [Fact]
    public void A_fighter_is_injected_before_it_awakes_and_one_made_through_a_container_makes_its_stones_through_it()
    {
        using var test = new TestHost();
        using var container = new DiContainer(test.Engine.Log);
        container.FinishInstall();
        // The recorder wraps a real container: it notes the call and passes it on, and the
        // container is what ends up in the fighter's m_injector, as checked below.
        var injector = new RecordingInjector(container);
        test.Engine.Services.Add<IObjectInjector>(injector);
        var parent = test.Engine.CreateObject("Level");

        var fighter = FighterTemplate.Instantiate(parent, "Tester", DuelPalette.BotCloth);

        var seen = Assert.Single(injector.Seen);
        Assert.Same(fighter.SceneObject, seen.Root);
        Assert.Equal(string.Empty, seen.LabelWhenInjected);
        Assert.Equal("Hp 10 .", fighter.InfoText!.Text);
        Assert.Same(container, fighter.m_injector);
        Assert.Same(parent, fighter.SceneObject.Parent);
        Assert.Equal("Tester", fighter.SceneObject.Name);
    }

    [Fact]
    public void Each_fighter_wears_its_own_cloth_colour()
    {
        using var duel = new DuelFixture();

        Assert.Equal(DuelPalette.PlayerCloth, Torso(duel.Player).Color);
        Assert.Equal(DuelPalette.BotCloth, Torso(duel.Bot).Color);
        // Separate material objects, so that recolouring one fighter's torso cannot change the
        // other's.
        Assert.NotSame(Torso(duel.Player), Torso(duel.Bot));
    }

    /// <summary>
    /// An address without an arm here throws instead of returning null, so a row added to Addresses
    /// must be given its template here too.
    /// </summary>
    private static ObjectTemplate Expected(string address) => address switch
    {
        DuelTemplates.FighterAddress => DuelTemplates.Fighter,
        DuelTemplates.StoneBigAddress => DuelTemplates.StoneBig,
        DuelTemplates.BlockStoneAddress => DuelTemplates.BlockStone,
        _ => throw new ArgumentOutOfRangeException(nameof(address), address, null),
    };

    /// <summary>
    /// Follows fixed child names, Figure and then Torso; renaming either in the template ends in a
    /// null reference here rather than in a failed assertion.
    /// </summary>
    private static Material Torso(Fighter fighter) =>
        fighter.Transform.Find("Figure")!.Find("Torso")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;

    /// <summary>
    /// The new block is read back from the fighter's BlockStone property, which gives the theories
    /// one Component to check for both actions.
    /// </summary>
    private static BlockStone CreateBlock(Fighter fighter)
    {
        fighter.CreateBlock();
        return fighter.BlockStone!;
    }

    /// <summary>
    /// Holds values copied at injection time. Root is a live reference and will have changed by the
    /// time a test reads it, which is why the flags and the label are stored beside it.
    /// </summary>
    private sealed record Injection(SceneObject Root, bool ActiveWhenInjected, bool EnabledWhenInjected, string? LabelWhenInjected);

    /// <summary>
    /// Stands in for an injector and keeps one entry for each InjectTree call, so Assert.Single on
    /// Seen also proves that an object was not injected twice.
    /// </summary>
    private sealed class RecordingInjector : IObjectInjector
    {
        private readonly IObjectInjector? m_inner;

        public RecordingInjector(IObjectInjector? inner = null)
        {
            m_inner = inner;
        }

        public List<Injection> Seen { get; } = new();

        public void InjectTree(SceneObject root)
        {
            // Inactive children must be included, or the components of a sleeping tree could be
            // passed over and the flag would be false without any having been looked at.
            var enabled = root.GetComponentsInChildren<Component>(includeInactive: true).Any(c => c.IsActiveAndEnabled);
            var label = root.GetComponent<Fighter>()?.InfoText?.Text;
            // Recorded before the inner injector runs, so nothing that one does to the tree can
            // colour the snapshot.
            Seen.Add(new Injection(root, root.ActiveInHierarchy, enabled, label));
            m_inner?.InjectTree(root);
        }
    }
}
