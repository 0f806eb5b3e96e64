/*
 * Shows a message and adds up frame time in a routine until the data's lifetime is reached, then
 * requests its own hide. Initialize starts the count, UpdatePanel sets it back to zero while the
 * same routine carries on, and DeInitialize stops it.
 */
using System.Collections;
using Zarvo.Platform.Routines;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Popups;

/// <summary>A message that closes itself <see cref="NotificationPopupPanelData.LifeTime"/> seconds after it was given (or last updated).</summary>
public class NotificationPopupPanel : UIMessageBoard<NotificationPopupPanelData>
{
    private Routine? m_lifeTimeRoutine;
    private float m_currentTime;

    public TextLabel? MessageLabel { get; set; }

    /// <summary>Seconds counted since the message was given.</summary>
    public float CurrentTime => m_currentTime;

    public override void Initialize(UIPanelData? data)
    {
        base.Initialize(data);
        SetText(MessageLabel, Data?.Message ?? string.Empty);
        StartLifeTime();
    }

    public override void UpdatePanel(UIPanelData? data)
    {
        base.UpdatePanel(data);
        SetText(MessageLabel, Data?.Message ?? string.Empty);
        m_currentTime = 0f;
    }

    public override void DeInitialize()
    {
        StopRoutine(m_lifeTimeRoutine);
        m_lifeTimeRoutine = null;
        base.DeInitialize();
    }

    private void StartLifeTime()
    {
        StopRoutine(m_lifeTimeRoutine);
        m_currentTime = 0f;
        m_lifeTimeRoutine = IsActiveAndEnabled ? StartRoutine(LifeTime()) : null;
    }

    private IEnumerator LifeTime()
    {
        while (true)
        {
            // Tested before time is added, so a zero lifetime or null data hides on the first
            // pass; with 1 second and 0.25-second frames, the fifth pass sees 1 and hides.
            if (m_currentTime >= (Data?.LifeTime ?? 0f))
            {
                // Cleared before the hide request, so a DeInitialize that follows does not try to
                // stop this finished routine.
                m_lifeTimeRoutine = null;
                InvokeHidePanel();
                yield break;
            }

            m_currentTime += Engine.Time.DeltaTime;
            yield return null;
        }
    }
}
