using Zarvo.Platform.Animation;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Platform;

/// <summary>
/// Installs the platform's systems on an engine, once each, at their <see cref="Loop.FrameOrder"/> places. Every host
/// does it when it makes its engine, so headless and windowed runs have the same systems. The engine's components
/// and hosts reach them through the accessors below; services get them injected (the engine's installer binds them).
/// Nothing is installed on first use.
/// </summary>
public static class EngineSystems
{
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        EngineReactive.Install(engine);
        GestureService.Install(engine);
        UiSystem.Install(engine);
        PhysicsWorld.Install(engine);
        AnimatorSystem.Install(engine);
        TweenRunner.Install(engine);
        RenderWorld.Install(engine);
        AudioSystem.Install(engine);
    }

    public static PhysicsWorld Physics(this Engine engine) => Get<PhysicsWorld>(engine);

    public static RenderWorld Rendering(this Engine engine) => Get<RenderWorld>(engine);

    public static TweenRunner Tweens(this Engine engine) => Get<TweenRunner>(engine);

    public static AudioSystem Audio(this Engine engine) => Get<AudioSystem>(engine);

    public static UiSystem Ui(this Engine engine) => Get<UiSystem>(engine);

    public static IGestureService Gestures(this Engine engine) => Get<IGestureService>(engine);

    private static T Get<T>(Engine engine)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<T>();
    }
}
