namespace Zarvo.Platform.Loop;

/// <summary>
/// Where each engine system runs within its frame stage (lower first). Every system's place is here, so no two
/// systems of a stage tie and no order depends on which one was installed or used first.
/// </summary>
public static class FrameOrder
{
    // EarlyUpdate: this frame's input is read before it (InputState.BeginFrame).

    /// <summary>Gestures first: a press's "started over UI" must see the UI the press landed on, before the UI hands it out.</summary>
    public const int Gestures = 40;

    /// <summary>The UI hands out presses and clicks after the gestures have seen them.</summary>
    public const int UiInput = 50;

    // FixedStep: the only system of the physics step.

    /// <summary>The physics world steps after the components' FixedUpdate of the same step.</summary>
    public const int Physics = 0;

    // PostUpdate: after Update and the frame routines.

    /// <summary>R3's per-frame observers, first: what they set (a trigger, a tween) is animated in the same frame.</summary>
    public const int ReactiveFrames = -30;

    /// <summary>R3 timers on game time, after the frame observers (as Update code runs before timers).</summary>
    public const int ReactiveGameTime = -20;

    /// <summary>R3 timers on real time, right after those on game time.</summary>
    public const int ReactiveRealTime = -10;

    /// <summary>The animators pose their objects.</summary>
    public const int Animators = 0;

    /// <summary>Tweens after the animators, so a tween can override an animated pose.</summary>
    public const int Tweens = 10;

    /// <summary>The render world gathers cameras, lights and labels once every pose of the frame is final.</summary>
    public const int RenderWorld = 100;

    // PostLateUpdate: after LateUpdate.

    /// <summary>Sound voices advance after everything that could start one this frame.</summary>
    public const int Audio = 0;

    /// <summary>UI layout after late updates moved or changed elements, before anything draws.</summary>
    public const int UiLayout = 50;

    // Render: the host's renderer is the stage's one system.

    /// <summary>The host's renderer.</summary>
    public const int Renderer = 0;

    // EndOfFrame: after the end-of-frame routines and callbacks.

    /// <summary>R3's end-of-frame observers.</summary>
    public const int ReactiveEndOfFrame = 0;

    /// <summary>Preferences save after the end-of-frame observers, so what they changed is in this frame's save.</summary>
    public const int PreferencesAutoSave = 10;
}
