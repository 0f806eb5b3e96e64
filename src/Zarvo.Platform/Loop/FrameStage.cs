namespace Zarvo.Platform.Loop;

/// <summary>Points of the frame where platform systems (input, physics, animation, tweens, drawing) run.</summary>
public enum FrameStage
{
    /// <summary>First thing in a frame: input is sampled here.</summary>
    EarlyUpdate,

    /// <summary>Inside each physics step, after components' FixedUpdate: the physics world steps here.</summary>
    FixedStep,

    /// <summary>After Update and frame routines: animation machines, tweens, reactive frame streams.</summary>
    PostUpdate,

    /// <summary>After LateUpdate: cameras follow, UI layout settles.</summary>
    PostLateUpdate,

    /// <summary>Drawing. Headless hosts draw nothing.</summary>
    Render,

    /// <summary>After end-of-frame routines and callbacks, before destroyed objects go.</summary>
    EndOfFrame,
}
