using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.GameCore;
using Zarvo.Meta;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Signals;
using Zarvo.ResultScreen;
using Zarvo.ResultScreen.DataModel;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Panels.Results;

/// <summary>The duel's part of the session's widget records: the coins the level paid and the stars its fights earned.</summary>
public sealed class DuelSessionFiller : ResultScreenSessionFiller
{
    private readonly User m_user;
    private readonly LevelCoinsConfig m_coins;
    private readonly LevelStarsModel? m_stars;

    public DuelSessionFiller(User user, SignalBus signalBus, ResultScreenData resultScreenData, ResultScreenConfig resultScreenConfig, LevelMultipliersConfig levelMultipliersConfig, LevelCoinsConfig coins, [Inject(Optional = true)] LevelStarsModel? stars = null)
        : base(user, signalBus, resultScreenData, resultScreenConfig, levelMultipliersConfig)
    {
        m_user = user;
        m_coins = coins;
        m_stars = stars;
    }

    public override void OnSessionArgsFill(SessionArgs session)
    {
        base.OnSessionArgsFill(session);
        var index = m_user.Data.CurrentLevelNumber - 1;
        session.GetOrCreateWidgetArgs<MoneyProfitData>().SoftMoneyProfit = m_coins.CoinsFor(index, session.IsWin);
        var stars = session.GetOrCreateWidgetArgs<StarsWidgetData>();
        stars.AllStarsCount = 3;
        // The fight wrote the stars it earned (its worst round's); a win without a record keeps the old three.
        stars.ActiveStarsCount = !session.IsWin ? 0 : stars.ActiveStarsCount is >= 1 and <= 3 ? stars.ActiveStarsCount : 3;
        stars.IsAnimate = true;

        // The level map shows each level's best.
        if (session.IsWin && m_stars != null && m_stars.Record(index, stars.ActiveStarsCount))
        {
            m_stars.Save();
        }
    }
}
