using System.Numerics;
using Zarvo.Platform.Input;

namespace Zarvo.Game.Replays;

/// <summary>Reports, frame by frame, what the recorded fight's input source reported.</summary>
internal sealed class ReplayInput : IInputSource
{
    private readonly FightReplay m_replay;
    private int m_frame = -1;
    private int m_nextEvent;

    public ReplayInput(FightReplay replay) => m_replay = replay;

    /// <summary>The recorded frame the next poll reports.</summary>
    public int NextFrame { get; set; }

    /// <summary>A press that began on the UI is not shown: the fight left it alone, and here no UI would take it.</summary>
    public bool PointerDown => m_frame >= 0 && m_replay.Frames[m_frame].PointerDown && !m_replay.Frames[m_frame].PointerOnUi;

    public Vector2 PointerPosition => m_frame >= 0 ? new Vector2(m_replay.Frames[m_frame].PointerX, m_replay.Frames[m_frame].PointerY) : default;

    public bool IsKeyDown(Key key) => m_frame >= 0 && ReplayKeys.IsHeld(m_replay.Frames[m_frame].KeysLow, m_replay.Frames[m_frame].KeysHigh, key);

    public void Poll(long frame)
    {
        if (m_frame >= 0)
        {
            m_nextEvent += m_replay.Frames[m_frame].EventCount;
        }

        m_frame = NextFrame++;
    }

    public void TakeEvents(List<InputEvent> into)
    {
        var count = m_replay.Frames[m_frame].EventCount;
        for (var i = 0; i < count; i++)
        {
            var e = m_replay.Events[m_nextEvent + i];
            if (e.OnUi)
            {
                continue;
            }

            into.Add(e.Key == 0 ? InputEvent.Pointer(e.Down, new Vector2(e.X, e.Y)) : InputEvent.ForKey((Key)e.Key, e.Down));
        }
    }
}
