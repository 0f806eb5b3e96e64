using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform.Logging;

namespace Zarvo.GameCore.States;

/// <summary>Shows the result screen module and tells when it could not be shown, now or once its show has failed.</summary>
internal static class ResultScreen
{
    public static void Show(ModulesController modules, SessionArgs session, ILog log, Action onFailed)
    {
        var operation = modules.TryShowModule(GameEvents.ResultScreenModule, session);
        if (operation == null)
        {
            log.Warning($"{GameEvents.ResultScreenModule} could not be shown; back to the menu.");
            onFailed();
            return;
        }

        operation.Completed += (_, shown) =>
        {
            if (!shown)
            {
                log.Warning($"{GameEvents.ResultScreenModule} failed to show; back to the menu.");
                onFailed();
            }
        };
    }
}
