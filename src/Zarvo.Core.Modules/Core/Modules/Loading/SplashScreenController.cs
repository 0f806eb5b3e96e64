using System.Collections;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Loading;

/// <summary>
/// The maker's splash: fires the animation's "show" once it plays at 1 / <see cref="ScreenTime"/> speed, and is done
/// when the animation has left "default" and come back to it, or at the latest <see cref="ScreenTime"/> + 1 s later.
/// A screen time of 0 (or less) shows no splash: it is done at once.
/// </summary>
public sealed class SplashScreenController : Component
{
    public const string ShowTrigger = "show";
    public const string DefaultState = "default";

    private Routine? m_routine;

    public float ScreenTime { get; set; } = 2.5f;

    public Animator? Animation { get; set; }

    public bool IsShow => m_routine != null && m_routine.IsRunning;

    /// <summary>Whether the last show ended by the time limit instead of the animation.</summary>
    public bool EndedByLimit { get; private set; }

    public void Initialize()
    {
        EndedByLimit = false;
        if (ScreenTime <= 0f)
        {
            m_routine = null;
            return;
        }

        SceneObject.SetActive(true);
        m_routine = StartRoutine(Show());
    }

    public void DeInitialize()
    {
        StopRoutine(m_routine);
        m_routine = null;
        SceneObject.SetActive(false);
    }

    private IEnumerator Show()
    {
        // The limit runs on the animation's own clock: frames longer than the engine's longest step (a busy machine,
        // the window's first frames) move it less than the wall clock, and the splash would end before it could.
        var elapsed = 0.0;
        var limit = ScreenTime + 1f;
        var left = false;
        if (Animation != null && Animation.Graph != null)
        {
            Animation.Speed = 1f / Math.Max(0.01f, ScreenTime);
            Animation.SetTrigger(ShowTrigger);
        }

        while (true)
        {
            yield return null;
            var time = Engine.Time;
            elapsed += Animation is { UseRealTime: false } ? time.FrameDeltaTime : time.UnscaledDeltaTime;
            var state = Animation != null && Animation.Graph != null ? Animation.CurrentStateName() : DefaultState;
            // An animator not yet evaluated has no state: that is neither leaving nor coming back.
            if (state.Length > 0 && state != DefaultState)
            {
                left = true;
            }
            else if (left && state == DefaultState)
            {
                yield break;
            }

            if (elapsed >= limit)
            {
                EndedByLimit = true;
                Engine.Log.Warning($"The splash did not come back to '{DefaultState}' within {limit:0.##} s; it ends here.");
                yield break;
            }
        }
    }
}
