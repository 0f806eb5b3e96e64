/*
 * Reads the shipped terms tables through the game's own catalogue loader and checks them against
 * the terms listed in the test and against each other.
 */
using Zarvo.Ads;
using Zarvo.Core.Localization;
using Zarvo.Game.Sandbox;
using Zarvo.App;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.Boot;

/// <summary>The shipped terms tables: every term the game and framework ask for, in every language.</summary>
public sealed class TermsTablesTests
{
    [Fact]
    public void Every_language_has_every_term_the_code_asks_for_and_no_other()
    {
        var capture = new CapturingLogSink();
        var catalogue = GameComposition.LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "Content"), new Log(capture));
        var tables = LocalizationService.ReadTables(catalogue);
        // Kept by hand: a term newly used in code is checked only once it is added here.
        string[] used = [ZarvoAdsProxy.ErrorTryAgainTerm, DuelSandbox.WinTerm, DuelSandbox.LoseTerm, DuelSandbox.RestartTerm, ControlsHint.Term, "duel_opponent"];

        Assert.Equal(["English", "German"], tables.Select(t => t.Language).Order());
        var english = tables.Single(t => t.Code == "en");
        Assert.Equal(DuelSandbox.WinText, english.Terms[DuelSandbox.WinTerm]);
        foreach (var table in tables)
        {
            Assert.All(used, key => Assert.True(table.Terms.ContainsKey(key), $"{table.Language} lacks '{key}'"));
            // Comparing the sorted keys with the English ones fails on a missing key as well as on
            // an extra one, so a new term has to go into each table.
            Assert.Equal(english.Terms.Keys.Order(), table.Terms.Keys.Order());
            Assert.All(table.Terms.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        }

        Assert.Empty(capture.Messages(LogLevel.Error));
    }
}
