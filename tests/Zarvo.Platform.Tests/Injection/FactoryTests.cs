/*
 * Covers factories that the container binds and fills. A test binds a factory type through
 * BindFactory, resolves it and calls Create; run-time arguments go to the product by type, and the
 * container supplies the remaining dependencies. Other tests replace the making with a custom
 * maker, use a Func in place of a factory, or provoke errors at binding and at creation. Products
 * belong to the caller, not to the container.
 */
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Tests.Injection;

public sealed class FactoryTests
{
    public enum CommandType
    {
        Sequence,
        Parallel,
        Unknown,
    }

    public interface IStorage
    {
    }

    public interface IPersistence
    {
        string Key { get; }
    }

    [Fact]
    public void A_factory_makes_a_new_product_per_call_with_its_arguments_and_injected_services()
    {
        using var root = NewRoot(c =>
        {
            c.Bind<IStorage>().To<Storage>().AsSingle();
            c.BindFactory<IPersistence, LoadCommand, LoadCommand.Factory>();
        });
        var factory = root.Resolve<LoadCommand.Factory>();

        var a = factory.Create(new Record("user"));
        var b = factory.Create(new Record("game"));

        Assert.NotSame(a, b);
        Assert.Equal(("user", "game"), (a.Data.Key, b.Data.Key));
        Assert.Same(root.Resolve<IStorage>(), a.Storage);
        Assert.Same(a.Storage, b.Storage);
        // The factory is a single although its products are not.
        Assert.Same(factory, root.Resolve<LoadCommand.Factory>());
    }

    [Fact]
    public void Arguments_go_by_type_to_constructor_parameters_and_injected_members_and_a_null_still_finds_its_place()
    {
        // The string goes to panelId, the Record to data and the bool to the injected Instant
        // property. A null carries no run-time type, so it can only be placed by the type declared
        // here.
        using var root = NewRoot(c => c.BindFactory<string, Record?, bool, ShowCommand, ShowCommand.Factory>());

        var command = root.Resolve<ShowCommand.Factory>().Create("panel-1", null, true);

        Assert.Equal("panel-1", command.PanelId);
        Assert.Null(command.Data);
        Assert.True(command.Instant);
    }

    [Fact]
    public void A_custom_maker_takes_every_call_and_may_answer_different_products_or_none()
    {
        using var root = NewRoot(c =>
        {
            // CustomMacroFactory takes this factory in its constructor, so it has to be bound as
            // well.
            c.BindFactory<SequenceCommand, SequenceCommand.Factory>();
            c.BindFactory<CommandType, MacroCommand?, MacroFactory>().FromFactory<CustomMacroFactory>();
        });
        var macros = root.Resolve<MacroFactory>();

        Assert.IsType<SequenceCommand>(macros.Create(CommandType.Sequence));
        Assert.IsType<ParallelCommand>(macros.Create(CommandType.Parallel));
        // A null from the maker is a valid answer and is passed on without an exception.
        Assert.Null(macros.Create(CommandType.Unknown));
    }

    [Fact]
    public void A_factory_made_product_is_neither_tracked_nor_disposed_by_the_container()
    {
        // Has no using, because the test disposes the root itself and then looks at the product.
        var root = NewRoot(c => c.BindFactory<DisposableCommand, DisposableCommand.Factory>());
        var product = root.Resolve<DisposableCommand.Factory>().Create();

        root.Dispose();

        Assert.False(product.Disposed);
    }

    [Fact]
    public void A_factory_in_a_parent_makes_products_that_see_the_parents_bindings()
    {
        using var root = NewRoot(c =>
        {
            c.Bind<IStorage>().To<Storage>().AsSingle();
            c.BindFactory<IPersistence, LoadCommand, LoadCommand.Factory>();
        });
        using var child = root.CreateChild();
        child.Bind<IStorage>().To<OtherStorage>().AsSingle();
        child.FinishInstall();

        // The child finds the factory in its parent. The product takes its IStorage from there
        // too, so the child's OtherStorage is not used.
        var command = child.Resolve<LoadCommand.Factory>().Create(new Record("k"));

        Assert.IsType<Storage>(command.Storage);
    }

    [Fact]
    public void An_argument_no_parameter_or_member_takes_is_an_error_naming_it()
    {
        // SequenceCommand has no place for an int. Binding and installing still succeed; the error
        // comes from Create.
        using var root = NewRoot(c => c.BindFactory<int, SequenceCommand, PlaceholderFactory<int, SequenceCommand>>());

        var e = Assert.Throws<InjectionException>(() => root.Resolve<PlaceholderFactory<int, SequenceCommand>>().Create(3));

        Assert.Contains("SequenceCommand was given an argument of type System.Int32", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_custom_maker_of_other_arguments_is_refused_when_bound()
    {
        // Built directly and not through NewRoot, because the fault must appear while binding,
        // before FinishInstall. Storage implements no IFactory at all.
        using var root = new DiContainer(new Log());

        var e = Assert.Throws<InjectionException>(() =>
            root.BindFactory<CommandType, MacroCommand?, MacroFactory>().FromFactory<Storage>());

        Assert.Contains("does not implement Zarvo.Platform.Injection.IFactory<Zarvo.Platform.Tests.Injection.FactoryTests.CommandType,", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_factory_created_by_hand_says_it_was_never_bound()
    {
        // Only a container connects a factory to its maker, so one made with new has nothing to
        // call.
        var e = Assert.Throws<InvalidOperationException>(() => new SequenceCommand.Factory().Create());
        Assert.Contains("not created by a container", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_transient_also_resolves_as_a_func_of_its_run_time_arguments()
    {
        using var root = NewRoot(c =>
        {
            c.Bind<IStorage>().To<Storage>().AsSingle();
            // Nothing binds IPersistence, so LoadCommand can be made only when the caller supplies
            // one. The Func that Maker asks for does that, while IStorage still comes from the
            // container.
            c.Bind<LoadCommand>();
            c.Bind<Maker>().AsSingle();
        });

        var command = root.Resolve<Maker>().Make(new Record("via func"));

        Assert.Equal("via func", command.Data.Key);
        Assert.Same(root.Resolve<IStorage>(), command.Storage);
    }

    /// <summary>
    /// Runs the bindings and finishes installation, so the root can resolve at once but takes no
    /// further bindings. The caller must dispose it.
    /// </summary>
    private static DiContainer NewRoot(Action<DiContainer> install)
    {
        var root = new DiContainer(new Log());
        install(root);
        root.FinishInstall();
        return root;
    }

    private sealed class Storage : IStorage
    {
    }

    private sealed class OtherStorage : IStorage
    {
    }

    private sealed record Record(string Key) : IPersistence;

    private sealed class LoadCommand(IStorage storage, IPersistence data)
    {
        public IStorage Storage => storage;

        public IPersistence Data => data;

        public sealed class Factory : PlaceholderFactory<IPersistence, LoadCommand>;
    }

    private sealed class ShowCommand
    {
        public ShowCommand(string panelId, Record? data)
        {
            PanelId = panelId;
            Data = data;
        }

        public string PanelId { get; }

        public Record? Data { get; }

        /// <summary>
        /// Set after construction by the container; the private setter shows that injection does
        /// not need a public one.
        /// </summary>
        [Inject]
        public bool Instant { get; private set; }

        public sealed class Factory : PlaceholderFactory<string, Record?, bool, ShowCommand>;
    }

    private abstract class MacroCommand
    {
    }

    private sealed class SequenceCommand : MacroCommand
    {
        public sealed class Factory : PlaceholderFactory<SequenceCommand>;
    }

    private sealed class ParallelCommand : MacroCommand
    {
    }

    private sealed class MacroFactory : PlaceholderFactory<CommandType, MacroCommand?>;

    /// <summary>
    /// Is itself created by the container, which passes in the sequence factory. Sequence goes
    /// through that factory, Parallel is made by hand, and any other value, such as Unknown, gives
    /// null.
    /// </summary>
    private sealed class CustomMacroFactory(SequenceCommand.Factory sequences) : IFactory<CommandType, MacroCommand?>
    {
        public MacroCommand? Create(CommandType type) => type switch
        {
            CommandType.Sequence => sequences.Create(),
            CommandType.Parallel => new ParallelCommand(),
            _ => null,
        };
    }

    private sealed class DisposableCommand : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;

        public sealed class Factory : PlaceholderFactory<DisposableCommand>;
    }

    /// <summary>
    /// Takes the Func as an ordinary constructor dependency, so it can make commands without
    /// knowing the container.
    /// </summary>
    private sealed class Maker(Func<IPersistence, LoadCommand> make)
    {
        public LoadCommand Make(IPersistence data) => make(data);
    }
}
