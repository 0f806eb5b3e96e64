/*
 * Fills an EventStore with simulated play, one device after another, until the requested count is
 * reached. Each device runs through sessions and fights, and the local function Send stamps every
 * event with the current session, level, coins and time, then moves the clock on. The order of
 * Send calls and state changes therefore decides what the dashboard's pairing of fights and coins
 * will see. Events reach the store in batches, with the remainder written at the end.
 */
using System.Text.Json.Nodes;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.GameCore;
using Zarvo.GameCore.States;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>
/// Writes made-up play into a store, shaped as the game sends it (devices, sessions, level starts and ends,
/// offers, ads, next-day returns), to see and measure the dashboard at a size no test session reaches.
/// </summary>
public static class EventGenerator
{
    private const int Batch = 20_000;

    /// <summary>Adds about <paramref name="count"/> events over 30 days before <paramref name="endMs"/>, the same ones for the same seed.</summary>
    public static int Write(EventStore store, int count, long endMs, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(store);
        var random = new Zarvo.Platform.Randomness.GlobalRandom(seed);
        var batch = new List<(string, string, string, long, string)>(Batch);
        var written = 0;
        var device = 0;
        var startMs = endMs - (30 * DashboardSchema.DayMs);
        string[] versions = { "0.9.0", "0.9.1", "0.1.0" };
        string[] placements = { GameEvents.AfterResultScreen, GameEvents.AfterResultScreenReplay, "coins_multiplier" };
        while (written < count)
        {
            var id = $"gen-{seed}-{device++:D7}";
            var version = versions[random.Range(0, versions.Length)];
            var time = startMs + (long)(random.Value * 29 * DashboardSchema.DayMs);
            var level = 1;
            var coins = 0;
            var attempts = 0;
            var sessions = 1 + random.Range(0, 6);
            for (var session = 1; session <= sessions && written < count; session++)
            {
                // Reads the captured variables at the moment of the call. It adds to the object
                // passed in and makes it part of the event, so each call needs a new JsonObject.
                void Send(string type, JsonObject? parameters = null)
                {
                    parameters ??= new JsonObject();
                    parameters[UAEventsController.SessionId] = session;
                    parameters[GameCoreModule.LevelNumberParameter] = level;
                    parameters[GameCoreModule.SubLevelIdParameter] = $"level_{level:D2}";
                    parameters[GameCoreModule.CoinsParameter] = coins;
                    // The insert id does not come from the seeded generator, so it differs between
                    // runs with the same seed.
                    var insert = Guid.NewGuid().ToString("N");
                    var json = new JsonObject { ["event_type"] = type, ["device_id"] = id, ["time"] = time, ["insert_id"] = insert, ["app_version"] = version, ["event_properties"] = parameters };
                    batch.Add((insert, id, type, time, json.ToJsonString()));
                    written++;
                    time += 1000 + random.Range(0, 5000);
                    if (batch.Count == Batch)
                    {
                        store.Add("{}", batch, endMs);
                        batch.Clear();
                    }
                }

                Send(GameEvents.CompleteLoad);
                if (session == 2 && random.Range(0, 3) == 0)
                {
                    Send(UAEventsController.Day1Session);
                    Send(UAEventsController.Day1Retention);
                }

                var fights = 1 + random.Range(0, 8);
                for (var f = 0; f < fights && written < count; f++)
                {
                    Send(GameEvents.StartLevel);
                    attempts++;
                    // Moving the clock between start and end gives the fight its length, which
                    // grows with the level.
                    time += 20_000 + random.Range(0, 10_000 * level);
                    // The chance to win falls by four points a level, from 0.86 on level 1 to 0.42
                    // on level 12, the highest.
                    var won = random.Value < 0.9 - (level * 0.04);
                    Send(won ? GameEvents.CompleteLevel : GameEvents.FailLevel, new JsonObject { [GameEvents.AttemptsCount] = attempts });
                    if (won)
                    {
                        Send(MoneyProfitWidget.OfferShowEvent);
                        Send(random.Range(0, 3) == 0 ? MoneyProfitWidget.OfferAcceptEvent : MoneyProfitWidget.OfferSkipEvent);
                        // Raised only after the win was sent, so the next start shows the gain: 30
                        // coins for level 1. It must precede the level change, which would alter
                        // the amount.
                        coins += 25 + (5 * level);
                        level = Math.Min(level + 1, 12);
                        attempts = 0;
                    }

                    var placement = placements[random.Range(0, placements.Length)];
                    Send(AdsEvents.InterstitialStart, new JsonObject { [AdsEvents.Placement] = placement });
                    Send(random.Range(0, 10) == 0 ? AdsEvents.InterstitialFail : AdsEvents.InterstitialShow, new JsonObject { [AdsEvents.Placement] = placement });
                }

                // Half a day and up to about 17 minutes more, so a device's sessions spread over
                // several days.
                time += DashboardSchema.DayMs / 2 + random.Range(0, 1_000_000);
            }
        }

        // Writes the last, partly filled batch, which Send never flushes.
        if (batch.Count > 0)
        {
            store.Add("{}", batch, endMs);
        }

        return written;
    }
}
