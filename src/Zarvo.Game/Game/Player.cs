using System.Collections;
using System.Globalization;
using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game;

/// <summary>
/// The player's controller: hold a steady finger to summon, lift it to throw, swipe down to throw,
/// swipe up to raise a block, swipe sideways to dodge; or the same with <see cref="KeyboardControls"/>.
/// </summary>
public sealed class Player : Component
{
    // A finger moving at most this many pixels squared in a frame counts as held still.
    private const float SteadyMovementSquared = 10f;

    private Fighter? m_stoneFighter;
    private Bot? m_bot;

    private IGestureService? m_gestures;
    private UiSystem? m_ui;

    public Fighter? Fighter => m_stoneFighter;

    /// <summary>The fighter it controls and the opponent it faces.</summary>
    internal void Configure(Fighter? fighter, Bot? bot)
    {
        m_stoneFighter = fighter;
        m_bot = bot;
    }

    protected override void Start()
    {
        m_gestures = Engine.Gestures();
        m_ui = Engine.Ui();
        StartRoutine(TouchRoutine());
    }

    protected override void Update()
    {
        if (m_stoneFighter != null && m_bot != null)
        {
            m_stoneFighter.LookAt(m_bot.Transform.Position);
        }

#if DEVELOPMENT
        if (Engine.Input.IsKeyDown(Key.A))
        {
            m_stoneFighter?.TryCreateBigStone();
        }
#endif
    }

    protected override void OnDisable()
    {
        // The engine has stopped this controller's routines, a throw in progress among them.
        m_stoneFighter?.ClearBlock();
        m_stoneFighter?.ClearStone();
    }

    private IEnumerator TouchRoutine()
    {
        // Cleared means "no press on record": the hold test then passes at once for a steady finger.
        const double Cleared = float.MinValue;
        var downTime = Cleared;
        var keyDownTime = Cleared;
        var log = Engine.Log;
        yield return null;
        while (true)
        {
            // Keys behind a card, a popup or the pause panel are not the fight's.
            if (m_ui?.IsScreenCovered != true)
            {
                var input = Engine.Input;
                var keyNow = Engine.Time.RealTime;
                if (input.IsKeyPressedThisFrame(KeyboardControls.Summon))
                {
                    keyDownTime = keyNow;
                }
                else if (input.IsKeyDown(KeyboardControls.Summon) && keyDownTime != Cleared && keyNow - keyDownTime >= m_gestures!.TapThreshold)
                {
                    m_stoneFighter?.TryCreateBigStone();
                }

                var keyThrow = input.IsKeyPressedThisFrame(KeyboardControls.Throw)
                    || (input.IsKeyReleasedThisFrame(KeyboardControls.Summon) && keyDownTime != Cleared);
                if (input.IsKeyReleasedThisFrame(KeyboardControls.Summon))
                {
                    keyDownTime = Cleared;
                }

                if (input.IsKeyPressedThisFrame(KeyboardControls.Block))
                {
                    m_stoneFighter?.CreateBlock();
                }

                if (input.IsKeyPressedThisFrame(KeyboardControls.DodgeLeft) != input.IsKeyPressedThisFrame(KeyboardControls.DodgeRight))
                {
                    m_stoneFighter?.PushPlayer(input.IsKeyPressedThisFrame(KeyboardControls.DodgeLeft) ? -1f : 1f);
                }

                if (keyThrow && m_stoneFighter != null)
                {
                    yield return m_stoneFighter.PushStone();
                    yield return null;
                    continue;
                }
            }
            else
            {
                keyDownTime = Cleared;
            }

            // A press that began on a button (resume, settings, an ad's close) belongs to the UI, not the fight.
            var fingers = m_gestures!.GetFingers(ignoreStartedOverUi: true);
            if (fingers.Count == 0)
            {
                yield return null;
                continue;
            }

            var finger = fingers[0];
            if (finger.IsSwipe)
            {
                downTime = Cleared;
                var throwing = Swipe(finger);
                if (throwing != null)
                {
                    yield return throwing;
                }

                yield return null;
                continue;
            }

            if (finger.WentDown)
            {
                log.Debug("down");
                downTime = Engine.Time.RealTime;

                // Next frame goes straight to the hold and release tests with this same finger.
                yield return null;
            }

            var now = Engine.Time.RealTime;
            var movement = finger.ScreenDelta.LengthSquared();
            if (now - downTime >= m_gestures.TapThreshold && movement <= SteadyMovementSquared)
            {
                log.Debug(string.Format(CultureInfo.InvariantCulture, "{0}  {1}", now - downTime, movement));
                downTime = Cleared;
                m_stoneFighter?.TryCreateBigStone();
            }

            if (finger.WentUp)
            {
                log.Debug("up");
                downTime = Cleared;
                if (m_stoneFighter != null)
                {
                    yield return m_stoneFighter.PushStone();
                }

                yield return null;
                continue;
            }

            yield return null;
        }
    }

    /// <summary>Acts on a swipe at once; a throw comes back as the wait for the stone's rise, for the touch routine to run.</summary>
    private IEnumerator? Swipe(Finger finger)
    {
        var screen = Engine.Screen;
        var dx = (finger.ScreenPosition.X - finger.StartScreenPosition.X) / screen.Width;
        var dy = (finger.ScreenPosition.Y - finger.StartScreenPosition.Y) / screen.Height;
        if (Math.Abs(dx) > Math.Abs(dy))
        {
            m_stoneFighter?.PushPlayer(dx);
            return null;
        }

        Engine.Log.Debug(string.Format(CultureInfo.InvariantCulture, "y {0}", Math.Abs(dy)));
        if (dy < 0)
        {
            return m_stoneFighter?.PushStone();
        }

        m_stoneFighter?.CreateBlock();
        return null;
    }
}
