using System.Numerics;
using Zarvo.Platform.Loop;

namespace Zarvo.Platform.Input.Gestures;

/// <summary>
/// Turns the engine's pointer into fingers: the mouse while its button is held, or the first touch, is finger 0.
/// Runs in <see cref="FrameStage.EarlyUpdate"/>, after the input state has been sampled, so everything later in the
/// frame sees this frame's flags. Positions are flipped to a bottom-left origin here.
/// </summary>
public sealed class GestureService : IGestureService, IFrameSystem
{
    private readonly Engine m_engine;
    private readonly List<Finger> m_fingers = new();
    private readonly List<Finger> m_outsideUi = new();

    // Gone fingers kept for later presses; one is pressed again only once this many have gone since it.
    private const int GoneKept = 4;
    private readonly Queue<Finger> m_gone = new(GoneKept);
    private Finger? m_pointerFinger;

    public GestureService(Engine engine, GestureSettings? settings = null)
    {
        m_engine = engine;
        Settings = settings ?? new GestureSettings();

        // Spares never handed out, so the first presses of a session make no finger either.
        for (var i = 0; i < GoneKept; i++)
        {
            m_gone.Enqueue(new Finger(0, Vector2.Zero, 0, startedOverUi: false));
        }
    }

    public event Action<Finger>? FingerDown;

    public event Action<Finger>? FingerUp;

    public event Action<Finger>? FingerTap;

    public event Action<Finger>? FingerSwipe;

    public IReadOnlyList<Finger> Fingers => m_fingers;

    public float TapThreshold => Settings.TapThreshold;

    public GestureSettings Settings { get; }

    internal static void Install(Engine engine)
    {
        var service = new GestureService(engine);
        engine.Services.Add<IGestureService>(service);
        engine.AddSystem(FrameStage.EarlyUpdate, service, FrameOrder.Gestures);
    }

    /// <summary>Top-left-origin pixels (as windows report them) to the bottom-left origin fingers use.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    public IReadOnlyList<Finger> GetFingers(bool ignoreStartedOverUi)
    {
        if (!ignoreStartedOverUi)
        {
            return m_fingers;
        }

        m_outsideUi.Clear();
        foreach (var f in m_fingers)
        {
            if (!f.StartedOverUi)
            {
                m_outsideUi.Add(f);
            }
        }

        return m_outsideUi;
    }

    public void Run(FrameStage stage)
    {
        // Fingers lifted last frame have had their frame; a few wait to be pressed again.
        for (var i = m_fingers.Count - 1; i >= 0; i--)
        {
            var gone = m_fingers[i];
            if (!gone.IsHeld)
            {
                m_fingers.RemoveAt(i);
                if (m_gone.Count < GoneKept)
                {
                    m_gone.Enqueue(gone);
                }
            }
        }

        var input = m_engine.Input;
        var screen = m_engine.Screen;
        var now = m_engine.Time.RealTime;
        var position = ToBottomLeft(input.PointerPosition, screen.Height);
        var finger = m_pointerFinger;
        if (input.PointerDown)
        {
            if (finger == null)
            {
                var overUi = m_engine.Services.TryGet<IPointerOverUi>(out var ui) && ui.IsOverUi(input.PointerPosition);
                // Oldest first: a finger object comes back only presses after it went.
                if (m_gone.Count == GoneKept)
                {
                    finger = m_gone.Dequeue();
                    finger.Restart(position, now, overUi);
                }
                else
                {
                    finger = new Finger(0, position, now, overUi);
                }

                m_pointerFinger = finger;
                m_fingers.Add(finger);
                FingerDown?.Invoke(finger);
            }
            else
            {
                finger.Move(position, now);
            }
        }
        else if (finger != null)
        {
            m_pointerFinger = null;
            finger.Lift(position, now, screen.Width, screen.Height, Settings);
            FingerUp?.Invoke(finger);
            if (finger.IsTap)
            {
                FingerTap?.Invoke(finger);
            }
            else if (finger.IsSwipe)
            {
                FingerSwipe?.Invoke(finger);
            }
        }
    }
}
