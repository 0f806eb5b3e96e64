/*
 * Plays both the result and the exit side of a level for the result screen, passing requests on as
 * events. Complete and fail only raise their event, while restart and return to menu are also
 * counted and journalled.
 */
using Zarvo.GameCore;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>The level hub as the result screen sees it: requests are journalled and raised like the real hub's.</summary>
public sealed class RecordingLevelHub : ILevelResult, ILevelExit
{
    private readonly List<string> m_journal;

    public RecordingLevelHub(List<string> journal)
    {
        m_journal = journal;
    }

    public event Action? OnLevelCompleteEvent;

    public event Action? OnLevelRestartEvent;

    public event Action? OnLevelFailEvent;

    public event Action? OnReturnToMenuEvent;

    public int Restarts { get; private set; }

    public int Returns { get; private set; }

    public void OnLevelComplete() => OnLevelCompleteEvent?.Invoke();

    public void OnLevelFail() => OnLevelFailEvent?.Invoke();

    public void OnLevelRestart()
    {
        // Counted and journalled before the event is raised, so lines written by subscribers come
        // after "hub:restart".
        Restarts++;
        m_journal.Add("hub:restart");
        OnLevelRestartEvent?.Invoke();
    }

    public void OnReturnToMenu()
    {
        Returns++;
        m_journal.Add("hub:menu");
        OnReturnToMenuEvent?.Invoke();
    }
}
