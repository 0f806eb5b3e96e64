using Zarvo.Ads;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.GameCore;

/// <summary>
/// Shows a level-end interstitial and calls back exactly once: when it closes, at once when none is shown, or
/// when the network fails to show it (through the level-end wait when installed, so a lost close never hangs).
/// </summary>
internal static class LevelEndInterstitial
{
    public static void Show(IAds ads, ShowInterstitialCommand.Factory? wait, string placement, ILog log, Action finished)
    {
        if (wait != null)
        {
            var command = wait.Create(placement);
            command.Completed += (_, _) => finished();
            command.Execute();
            return;
        }

        var done = false;
        void Finish()
        {
            ads.EventOnInterstitialAdClosedEvent -= Finish;
            ads.EventOnInterstitialAdShowFailedEvent -= Finish;
            if (!done)
            {
                done = true;
                finished();
            }
        }

        ads.EventOnInterstitialAdClosedEvent += Finish;
        ads.EventOnInterstitialAdShowFailedEvent += Finish;
        bool shown;
        try
        {
            shown = ads.ShowInterstitial(placement);
        }
        catch (Exception e)
        {
            log.Error($"Showing the \"{placement}\" interstitial failed: {e}");
            shown = false;
        }

        if (!shown)
        {
            Finish();
        }
    }
}
