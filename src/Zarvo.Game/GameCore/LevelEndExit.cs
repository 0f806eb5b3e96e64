using Zarvo.Ads;
using Zarvo.GameCore;
using Zarvo.GameCore.States;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.GameCore;

/// <summary>
/// A level end's one way out: the first ask wins and later ones do nothing until the state is entered again. The way
/// out passes the level-end interstitial first and then moves the flow on, if the state is still the current one.
/// </summary>
internal sealed class LevelEndExit(BaseGameState state, IAds ads, ShowInterstitialCommand.Factory? wait, ILog log, string placement, Action moveOn)
{
    private Action? m_finished;
    private bool m_leaving;

    /// <summary>The state was entered again: its way out is open.</summary>
    public void Reset() => m_leaving = false;

    /// <summary>True for the first ask since <see cref="Reset"/>, which takes the way out; false for any later one.</summary>
    public bool TryLeave()
    {
        if (m_leaving)
        {
            return false;
        }

        m_leaving = true;
        return true;
    }

    /// <summary>Shows the interstitial, then moves the flow on.</summary>
    public void LeaveAfterInterstitial() => LevelEndInterstitial.Show(ads, wait, placement, log, m_finished ??= Finished);

    private void Finished()
    {
        if (state.IsOnState)
        {
            moveOn();
        }
    }
}
