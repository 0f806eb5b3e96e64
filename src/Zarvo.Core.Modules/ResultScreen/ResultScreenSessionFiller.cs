/*
 * Prepares the widget records of a level's result when the SessionArgs signal is fired. Initialize
 * subscribes OnSessionArgsFill, which reads the mask from the configuration and creates a record
 * for each bit that is set; Dispose ends the subscription. A game can override OnSessionArgsFill
 * to add its own records.
 */
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.GameCore;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Signals;
using Zarvo.ResultScreen.DataModel;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.ResultScreen;

/// <summary>Adds the result screen's widget records (title, level number, coin multiplier) to the session as a level ends.</summary>
public class ResultScreenSessionFiller : IDisposable
{
    private readonly User m_user;
    private readonly SignalBus m_signalBus;
    private readonly ResultScreenData m_resultScreenData;
    private readonly ResultScreenConfig m_resultScreenConfig;
    private readonly LevelMultipliersConfig m_levelMultipliersConfig;
    private IDisposable? m_subscription;

    public ResultScreenSessionFiller(User user, SignalBus signalBus, ResultScreenData resultScreenData, ResultScreenConfig resultScreenConfig, LevelMultipliersConfig levelMultipliersConfig)
    {
        m_user = user;
        m_signalBus = signalBus;
        m_resultScreenData = resultScreenData;
        m_resultScreenConfig = resultScreenConfig;
        m_levelMultipliersConfig = levelMultipliersConfig;
    }

    /// <summary>
    /// A repeated call keeps the first subscription, so a session is not filled twice.
    /// </summary>
    [Inject]
    public void Initialize() => m_subscription ??= m_signalBus.Subscribe<SessionArgs>(OnSessionArgsFill);

    public virtual void OnSessionArgsFill(SessionArgs session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var mask = m_resultScreenConfig.ResultScreenWidgetTypeMask;
        var level = m_user.Data.CurrentLevelNumber;
        // Mask 9 (1 + 8) gives the title and coin records but no level record. A title or level
        // record already in the session is left as it is.
        if ((mask & WidgetType.Title) != 0 && session.GetWidgetArgs<ResultTitleWidgetData>() == null)
        {
            session.GetOrCreateWidgetArgs<ResultTitleWidgetData>().IsWin = session.IsWin;
        }

        if ((mask & WidgetType.Level) != 0 && session.GetWidgetArgs<ResultLevelWidgetData>() == null)
        {
            session.GetOrCreateWidgetArgs<ResultLevelWidgetData>().LevelNumber = level;
        }

        if ((mask & WidgetType.MoneyProfit) != 0)
        {
            // The level is passed less one, so level 1 asks for index 0. The try index comes from
            // the persisted record that MoneyProfitWidget updates.
            var multiplier = m_levelMultipliersConfig.GetLevelMultiplier(level - 1, m_resultScreenData.ProfitMultiplierTryIndex);
            // An existing record is reused: multiplier and outcome are overwritten,
            // SoftMoneyProfit is left alone.
            var money = session.GetOrCreateWidgetArgs<MoneyProfitData>();
            money.Multiplier = multiplier;
            money.IsWin = session.IsWin;
        }
    }

    public void Dispose()
    {
        m_subscription?.Dispose();
        m_subscription = null;
    }
}
