using Zarvo.Platform.Injection;
using Zarvo.Platform.Signals;

namespace Zarvo.GameCore.States;

/// <summary>Fills the session bag and signals it (before any counter changes); hides the level on leaving.</summary>
public abstract class LevelEndState : BaseGameState
{
    [Inject]
    private readonly SignalBus m_signals = null!;

    public SignalBus Signals => m_signals;

    public virtual bool NeedHideLevelOnExit => true;

    protected abstract void PreConfigurateSessionData(SessionArgs args);

    protected override void OnEnter()
    {
        var session = GameCoreDataModel.LastSessionData;
        PreConfigurateSessionData(session);
        m_signals.Fire(session);
    }

    protected override void OnExit()
    {
        if (NeedHideLevelOnExit)
        {
            LevelLoader.TryHideCurrentLevel();
        }
    }
}
