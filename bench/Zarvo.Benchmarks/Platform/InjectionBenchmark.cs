/*
 * Sets up a container with two single services, one of them decorated, and a command factory, then
 * times what it costs to go through the container. ByHand is the baseline that builds the same
 * shape of command with plain constructors. Setup resolves the factory and the storage beforehand,
 * so their lookups stay out of the measured calls.
 */
using BenchmarkDotNet.Attributes;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Benchmarks.Platform;

/// <summary>
/// What the framework does per command and per injected object: make a command through its factory (two run-time
/// arguments, one injected service, one injected field), resolve a decorated single, inject an existing object,
/// against building the same command by hand.
/// </summary>
[MemoryDiagnoser]
public class InjectionBenchmark
{
    private DiContainer m_root = null!;
    private Command.Factory m_factory = null!;
    private Storage m_storage = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_root = new DiContainer(new Log());
        m_root.Bind<IStorage>().To<Storage>().AsSingle();
        m_root.Bind<IAds>().To<Ads>().AsSingle();
        // Follows the binding it wraps: a resolved IAds is then an AdsProxy whose constructor
        // received the inner service.
        m_root.Decorate<IAds>().With<AdsProxy>();
        m_root.BindFactory<string, bool, Command, Command.Factory>();
        m_root.FinishInstall();
        m_factory = m_root.Resolve<Command.Factory>();
        // The cast holds because IStorage is bound to Storage and has no decorator.
        m_storage = (Storage)m_root.Resolve<IStorage>();
    }

    [GlobalCleanup]
    public void Cleanup() => m_root.Dispose();

    [Benchmark(Baseline = true)]
    public Command ByHand() => new(m_storage, "panel", true) { Ads = new AdsProxy(new Ads()) };

    [Benchmark]
    public Command FactoryCreate() => m_factory.Create("panel", true);

    [Benchmark]
    public IAds ResolveDecoratedSingle() => m_root.Resolve<IAds>();

    [Benchmark]
    public Target InjectExisting()
    {
        // A fresh target each time means the result includes one allocation besides the injection
        // itself.
        var target = new Target();
        m_root.Inject(target);
        return target;
    }

    public interface IStorage
    {
    }

    public interface IAds
    {
    }

    public sealed class Storage : IStorage
    {
    }

    public sealed class Ads : IAds
    {
    }

    public sealed class AdsProxy(IAds inner) : IAds
    {
        public IAds Inner => inner;
    }

    public sealed class Command(IStorage storage, string panelId, bool instant)
    {
        public IStorage Storage => storage;

        public string PanelId => panelId;

        public bool Instant => instant;

        [Inject]
        public IAds? Ads { get; set; }

        /// <summary>
        /// The first two type arguments are what the caller passes to Create, and the last is the
        /// product. The command's IStorage is left for the container to supply.
        /// </summary>
        public sealed class Factory : PlaceholderFactory<string, bool, Command>;
    }

    public sealed class Target
    {
        [Inject]
        public IStorage? Storage { get; set; }

        [Inject]
        public IAds? Ads { get; set; }
    }
}
