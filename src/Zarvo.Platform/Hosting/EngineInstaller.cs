using Zarvo.Platform.Animation;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Platform.Hosting;

/// <summary>
/// The first installer of the program's root container: the engine, its clocks and every system the host installed,
/// bound as the instances the engine runs, so constructors and [Inject] members get the same objects
/// <c>engine.Services</c> holds. The container does not own them (the engine disposes its systems).
/// </summary>
public sealed class EngineInstaller : IInstaller
{
    private readonly Engine m_engine;

    public EngineInstaller(Engine engine)
    {
        m_engine = engine;
    }

    /// <summary>Before every other installer, so theirs can use and decorate what the engine offers.</summary>
    public int Order => int.MinValue;

    public void InstallBindings(DiContainer container)
    {
        var e = m_engine;
        container.BindInstance(e);
        container.BindInstance(e.Log);
        container.BindInstance(e.Clock);
        container.BindInstance(e.Time);
        container.BindInstance(e.Random);
        container.BindInstance(e.Dispatcher);
        container.BindInstance(e.Application);
        container.BindInstance(e.Routines);
        container.BindInstance(e.Scenes);
        container.BindInstance(e.Input);
        container.BindInstance(e.Screen);
        BindService<EngineReactive>(container);
        BindService<IGestureService>(container);
        BindService<UiSystem>(container);
        BindService<IPointerOverUi>(container);
        BindService<PhysicsWorld>(container);
        BindService<AnimatorSystem>(container);
        BindService<TweenRunner>(container);
        BindService<RenderWorld>(container);
        BindService<AudioSystem>(container);
    }

    private void BindService<T>(DiContainer container)
        where T : class
    {
        container.BindInstance(m_engine.Services.Get<T>());
    }
}
