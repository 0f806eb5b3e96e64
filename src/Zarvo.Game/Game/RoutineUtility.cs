using System.Collections;
using Zarvo.Platform.Input;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Timing;

namespace Zarvo.Game;

/// <summary>Small timed routines for scripted sequences and the in-level panel (the fight itself times its motions in updates).</summary>
public static class RoutineUtility
{
    /// <summary>
    /// Calls <paramref name="action"/> once per frame with the elapsed fraction of <paramref name="animationTime"/>
    /// in real seconds, ending with a call of exactly 1. The fraction may slightly pass 1 on the last
    /// regular call; receivers limit it.
    /// </summary>
    public static IEnumerator LerpRoutine(GameTime time, Action<float> action, float animationTime)
    {
        var start = time.RealTime;
        var end = start + animationTime;
        if (time.RealTime > end)
        {
            action(1f);
            yield break;
        }

        yield return null;
        while (true)
        {
            // A zero or negative duration would divide into NaN or infinity; it is simply over.
            var fraction = animationTime > 0f ? (float)((time.RealTime - start) / animationTime) : 1f;
            action(fraction);
            if (time.RealTime > end)
            {
                action(1f);
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Ends once the primary pointer has been pressed and then released; a release alone does not count, nor a press
    /// that lands on something of the UI that takes it (a card's backdrop, a button): that press is the UI's.
    /// <paramref name="key"/>, pressed and let go while <paramref name="keysBlocked"/> says nothing covers the screen,
    /// does as well.
    /// </summary>
    public static IEnumerator WaitForClick(InputState input, IPointerOverUi? ui = null, Key key = Key.None, Func<bool>? keysBlocked = null)
    {
        while (true)
        {
            if (input.PointerPressedThisFrame && (ui == null || !ui.IsOverUi(input.PointerPosition)))
            {
                while (!input.PointerReleasedThisFrame)
                {
                    yield return null;
                }

                yield break;
            }

            if (key != Key.None && input.IsKeyPressedThisFrame(key) && keysBlocked?.Invoke() != true)
            {
                while (!input.IsKeyReleasedThisFrame(key))
                {
                    yield return null;
                }

                yield break;
            }

            yield return null;
        }
    }
}
