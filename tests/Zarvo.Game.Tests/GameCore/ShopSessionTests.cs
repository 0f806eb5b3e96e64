/*
 * Plays the shop through whole sessions that share one preferences folder, so that a second
 * fixture over the same folder stands for the next start of the program. One test earns coins,
 * buys and equips a skin and looks for its colour on the fighters; the other damages the stored
 * user record between two starts and checks the recovery. Preferences are saved explicitly before
 * a session closes, because the next one knows only what is on disk. Cloth reads the colour a
 * fighter actually draws with, so the checks rest on the scene and not only on the shop's own
 * state.
 */
using Zarvo.Core.UI;
using Zarvo.Game.Content;
using Zarvo.Game.Shop;
using Zarvo.Panels;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>The shop in a whole session: coins earned in levels buy a skin, which the menu's fighter and the next program's fight wear.</summary>
[Collection(App.ProcessDefaults.Collection)]
public sealed class ShopSessionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a folder of its own, while the
    /// sessions inside one test share it.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-shop-" + Guid.NewGuid().ToString("N"));

    public ShopSessionTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        // Deleting a missing folder throws, which would hide the test's own result.
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void Coins_earned_buy_a_skin_the_menu_fighter_tries_on_and_the_fight_after_a_restart_draws()
    {
        // Declared outside the sessions, because the second one compares its fighters with the
        // colour found in the first.
        Color ember;
        using (var s = new SessionFixture(m_folder))
        {
            var ui = s.Root.Resolve<UIManager>();
            var shop = s.Root.Resolve<ShopService>();
            var skin = shop.Catalogue.Find("skin_ember")!;
            ember = skin.Skin!.Body;
            // If the skin had the default's colour, the comparisons below would pass without
            // proving anything.
            Assert.NotEqual(FighterSkin.Default.Body, ember);

            // Two won levels earn the price through the result screen's coins.
            while (s.User.CoinsCount < skin.Price)
            {
                s.StartLevel();
                // The level is completed through the hub without a fight, since only the coins
                // from the result screen matter here.
                s.Hub.OnLevelComplete();
                s.LeaveResultScreen();
            }

            // The levels may earn more than the price, so the purchase is checked against this
            // amount and not against zero.
            var coins = s.User.CoinsCount;
            Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.MenuPanel), 5), "no menu");
            Assert.Equal(FighterSkin.Default.Body, Cloth(s.Level!.Fight!.PlayerFighter));

            ui.ShowPanel(UIPanels.ShopPanel);
            Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.ShopPanel), 3), "the shop did not open");
            var panel = ui.TryGetPanel<ShopPanel>(UIPanels.ShopPanel)!;
            Assert.Contains(ShopEvents.Show, s.Analytics.Names);

            // A tap on the row tries the skin on the fighter behind the menu; nothing is bought yet.
            var row = Array.FindIndex(shop.Catalogue.Skins, e => e == skin);
            Assert.True(panel.Rows[row]!.Button!.Click());
            s.Host.RunFrames(2);
            Assert.Equal(ember, Cloth(s.Level!.Fight!.PlayerFighter));
            Assert.Equal(coins, s.User.CoinsCount);

            // One button serves both steps: the first click buys and turns its label to the equip
            // text, the second click puts the skin on.
            Assert.True(panel.ActionButton!.Click());
            Assert.Equal(coins - skin.Price, s.User.CoinsCount);
            Assert.Equal(s.Root.Resolve<Zarvo.Core.Localization.ILocalization>().Get(ShopPanel.EquipTerm), panel.ActionLabel!.Text);
            Assert.True(panel.ActionButton.Click());
            Assert.True(shop.IsWorn(skin));
            Assert.Equal(s.Root.Resolve<Zarvo.Core.Localization.ILocalization>().Get(ShopPanel.EquippedTerm), panel.Rows[row]!.State!.Text);
            Assert.Equal([ShopEvents.Show, ShopEvents.BuyItem, ShopEvents.EquipItem], s.Analytics.Names.Where(n => n.StartsWith("shop_", StringComparison.Ordinal)));

            Assert.True(panel.CloseButton!.Click());
            Assert.True(s.RunUntil(() => !ui.IsShow(UIPanels.ShopPanel), 3), "the shop did not close");
            // With the shop closed the try-on is over, so the colour now comes from the skin being
            // worn.
            Assert.Equal(ember, Cloth(s.Level!.Fight!.PlayerFighter));
            Assert.True(s.Preferences.TrySave(out var error), error);
        }

        // A new program over the same preferences file: the fight it plays draws the skin bought.
        using (var s = new SessionFixture(m_folder))
        {
            var level = s.StartLevel();
            Assert.Equal(ember, Cloth(level.Fight!.PlayerFighter));
            // The purchase dresses the player only; the opponent keeps a colour of its own.
            Assert.NotEqual(ember, Cloth(level.Fight.BotFighter));
            Assert.True(s.Root.Resolve<ShopService>().IsWorn(s.Root.Resolve<ShopService>().Catalogue.Find("skin_ember")!));
        }
    }

    [Fact]
    public void A_damaged_shop_item_on_disk_keeps_the_user_record_aside_and_the_next_start_plays_in_the_default_skin()
    {
        const string Key = "Modules.Core.Modules.Scripts.Model.User.User";
        using (var s = new SessionFixture(m_folder))
        {
            var shop = s.Root.Resolve<ShopService>();
            // Coins are given directly, as this test is about the stored record and not about
            // earning them.
            s.User.CoinsCount = 100;
            Assert.Equal(ShopPurchase.Bought, shop.Buy(shop.Catalogue.Find("skin_ember")!));
            Assert.True(shop.Equip(shop.Catalogue.Find("skin_ember")!));
            Assert.True(s.Preferences.TrySave(out var error), error);
        }

        // The skin loses its id, as a damaged write might leave it; the file itself stays whole (its checksum holds).
        string damaged;
        // Opened only after the first session is closed, and closed again before the next begins,
        // so one owner at a time holds the file.
        using (var preferences = new Platform.Preferences.FilePreferences(Path.Combine(m_folder, "prefs.json"), new Platform.Logging.Log()))
        {
            // The preferences hold the whole user record as JSON text under one key, so it is
            // parsed, changed and written back as text.
            var record = Newtonsoft.Json.Linq.JObject.Parse(preferences.GetString(Key));
            var skin = record["Items"]!.Single(i => (string?)i["Id"] == "skin_ember");
            ((Newtonsoft.Json.Linq.JObject)skin).Remove("Id");
            // Kept exactly as written, so the backup can be compared character for character after
            // the next start.
            damaged = record.ToString();
            preferences.SetString(Key, damaged);
            Assert.True(preferences.TrySave(out var error), error);
        }

        using (var s = new SessionFixture(m_folder))
        {
            Assert.True(s.Capture.Contains(Platform.Logging.LogLevel.Error, $"Error on load Modules.Core.Modules.Scripts.Model.User.User by key '{Key}'"), "the damage was not reported");
            // The unreadable text must survive under the backup key, because the fresh user is
            // stored under the record's own key.
            Assert.Equal(damaged, s.Preferences.GetString(Storage.Storage.BackupKey(Key)));

            // The game goes on from a fresh user: no coins, nothing bought, the default skin.
            Assert.Equal(0, s.User.CoinsCount);
            var level = s.StartLevel();
            Assert.Equal(FighterSkin.Default.Body, Cloth(level.Fight!.PlayerFighter));
        }
    }

    /// <summary>
    /// Finds the first renderer under the fighter, hidden ones included, whose material is named
    /// "Cloth". A fighter without such a material makes First throw, which fails the test.
    /// </summary>
    private static Color Cloth(Fighter fighter) =>
        fighter.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.SharedMaterial).First(m => m is { Name: "Cloth" })!.Color;
}
