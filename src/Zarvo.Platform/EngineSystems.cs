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
/// does it when it makes its engine, so headless and windowed runs have the same systems; code then finds them with
/// <c>engine.Services.Get&lt;T&gt;()</c>. Nothing is installed on first use.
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
}
