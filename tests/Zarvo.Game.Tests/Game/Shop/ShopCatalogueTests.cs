/*
 * Checks catalogue validation with broken entries and with the shipped content. Validate drops bad
 * entries, logs an error for each and returns how many it dropped, so the tests compare the count,
 * the log text and what stays on the shelf. The last test loads the real content the way the game
 * does and holds it to rules that validation alone does not cover: shelf sizes, free defaults and
 * translated names.
 */
using Newtonsoft.Json.Linq;
using Zarvo.App;
using Zarvo.Core.Localization;
using Zarvo.Game.Shop;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.Game.Shop;

/// <summary>The shop's content file: the start-up check of each entry, and the entries the game ships.</summary>
public sealed class ShopCatalogueTests
{
    /// <summary>
    /// A row gives the shelf, an entry with one fault and the problem text expected in the log. The
    /// broken entry is placed first on its shelf, hence index 0 in the messages. Ids equal to a
    /// currency name are refused as well as empty ones.
    /// </summary>
    [Theory]
    [InlineData("skins", """{ "id": "", "name": "n", "body": "#112233", "accent": "#112233", "face": "calm", "headwearColor": "#112233" }""", "skins[0]: \"id\" is empty")]
    [InlineData("skins", """{ "id": "Coins", "name": "n", "body": "#112233", "accent": "#112233", "face": "calm", "headwearColor": "#112233" }""", "skins[0]: \"id\" 'Coins' is a currency's")]
    [InlineData("arenas", """{ "id": "Crystals", "name": "n", "floor": "#112233", "ring": "#112233", "banner": "#112233" }""", "arenas[0]: \"id\" 'Crystals' is a currency's")]
    [InlineData("skins", """{ "id": "a", "name": "", "body": "#112233", "accent": "#112233", "face": "calm", "headwearColor": "#112233" }""", "skins[0]: \"name\" is empty")]
    [InlineData("skins", """{ "id": "a", "name": "n", "price": -5, "body": "#112233", "accent": "#112233", "face": "calm", "headwearColor": "#112233" }""", "skins[0]: \"price\" -5 is below 0")]
    [InlineData("skins", """{ "id": "a", "name": "n", "currency": "Gems", "body": "#112233", "accent": "#112233", "face": "calm", "headwearColor": "#112233" }""", "skins[0]: \"currency\" 'Gems' is neither Coins nor Crystals")]
    [InlineData("skins", """{ "id": "a", "name": "n", "body": "blue", "accent": "#112233", "face": "calm", "headwearColor": "#112233" }""", "skins[0]: \"body\" 'blue' is not a colour (#RRGGBB)")]
    [InlineData("skins", """{ "id": "a", "name": "n", "body": "#112233", "face": "calm", "headwearColor": "#112233" }""", "skins[0]: \"accent\" is missing")]
    [InlineData("skins", """{ "id": "a", "name": "n", "body": "#112233", "accent": "#112233", "face": "Big Smile", "headwearColor": "#112233" }""", "skins[0]: \"face\" 'Big Smile' is none of calm, happy, fierce, sleepy")]
    [InlineData("skins", """{ "id": "a", "name": "n", "body": "#112233", "accent": "#112233", "face": "calm", "headwear": "Crown", "headwearColor": "#112233" }""", "skins[0]: \"headwear\" 'Crown' is none of None, Band, Hat")]
    [InlineData("stones", """{ "id": "a", "name": "n", "base": "#112233", "vein": "#112233", "roughness": 1.5 }""", "stones[0]: \"roughness\" 1.5 is outside 0 to 1")]
    [InlineData("stones", """{ "id": "a", "name": "n", "base": "#112233" }""", "stones[0]: \"vein\" is missing")]
    [InlineData("arenas", """{ "id": "a", "name": "n", "floor": "#112233", "ring": "#112233", "banner": "#12" }""", "arenas[0]: \"banner\" '#12' is not a colour (#RRGGBB)")]
    public void An_entry_that_cannot_be_sold_or_worn_is_left_out_with_the_file_and_field_named(string shelf, string entry, string problem)
    {
        var capture = new CapturingLogSink();
        // This entry carries the fields of skins, stones and arenas together, so the same text is
        // valid on whichever shelf the row names. Json.NET ignores members it cannot map by
        // default, and the fields of the other shelves do no harm.
        var good = """{ "id": "good", "name": "n", "body": "#112233", "accent": "#112233", "face": "calm", "headwearColor": "#112233", "base": "#112233", "vein": "#112233", "floor": "#112233", "ring": "#112233", "banner": "#112233" }""";
        // With two dollar signs, single braces are literal JSON and only double braces insert a
        // value. For the first row this gives a "skins" array with the broken entry followed by
        // the good one.
        var catalogue = JObject.Parse($$"""{ "{{shelf}}": [ {{entry}}, {{good}} ] }""").ToObject<ShopCatalogue>()!;

        Assert.Equal(1, catalogue.Validate("Shop/ShopItems", new Log(capture)));
        Assert.True(capture.Contains(LogLevel.Error, $"Shop Shop/ShopItems: {problem}; the entry is left out."), string.Join("\n", capture.Messages(LogLevel.Error)));
        // The shelf name becomes the enum value by dropping its final s and ignoring case: "skins"
        // gives "skin", which parses as ShopKind.Skin. A shelf whose name does not follow this
        // pattern would make the parse throw.
        var kept = Assert.Single(catalogue.Shelf(Enum.Parse<ShopKind>(shelf.TrimEnd('s'), ignoreCase: true)));
        Assert.Equal("good", kept.Id);
    }

    [Fact]
    public void An_id_on_two_shelves_is_kept_only_the_first_time()
    {
        var capture = new CapturingLogSink();
        var catalogue = ShopRig.SmallCatalogue();
        // The small catalogue has one arena already, so the added one sits at index 1, as the
        // message says. Its own fields are valid; only the id clashes, with a skin.
        catalogue.Arenas = [.. catalogue.Arenas, new ShopEntry { Id = "skin_b", Name = "n", Floor = "#112233", Ring = "#112233", Banner = "#112233" }];
        Assert.Equal(1, catalogue.Validate("f", new Log(capture)));
        Assert.True(capture.Contains(LogLevel.Error, "arenas[1]: \"id\" 'skin_b' is already used by another entry"), string.Join("\n", capture.Messages(LogLevel.Error)));
        // The skin keeps the id and the arena is dropped, so a lookup by id has a single answer.
        Assert.Equal(ShopKind.Skin, catalogue.Find("skin_b")!.Kind);
    }

    [Fact]
    public void The_shipped_shop_checks_clean_and_names_every_entry_in_both_languages()
    {
        var capture = new CapturingLogSink();
        // One log serves the content loading, the host and the shop, so a complaint from any of
        // them ends up in the same capture.
        var log = new Log(capture);
        var catalogue = GameComposition.LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "Content"), log);
        using var host = new Platform.Hosting.HeadlessHost(log);
        // Reading off the worker keeps the load on this thread, so the shop can be read straight
        // away without running frames.
        var shop = ShopInstaller.Read(new Core.Assets.AssetsProvider(new Platform.Assets.AssetLoader(host.Engine, catalogue, readOnWorker: false)));
        // Validation errors begin with the word "Shop", so no entry containing it means that
        // nothing was left out. This has to hold before the shelves are judged, or a dropped entry
        // could pass unnoticed.
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("Shop", StringComparison.Ordinal));
        foreach (var kind in ShopCatalogue.Kinds)
        {
            var shelf = shop.Shelf(kind);
            // A shelf needs the free default and at least one item to buy, and it may not hold
            // more entries than the panel has rows.
            Assert.InRange(shelf.Count, 2, Zarvo.Panels.ShopPanel.RowCount);

            // The first entry of each shelf is the free default, which the player wears from the start.
            Assert.True(shelf[0].IsFree, $"the first {kind} is not free");
            // Only the first entry may be free. Adding a second free entry to a shelf, or moving
            // the default from the first place, fails here.
            Assert.All(shelf.Skip(1), e => Assert.True(e.Price > 0, $"{e.Id} costs nothing"));
        }

        // The free skin must have the same body colour as the default defined in code, so a player
        // sees the same fighter with or without the shop's choice.
        Assert.Equal(Zarvo.Game.Content.FighterSkin.Default.Body, shop.Skins[0].Skin!.Body);
        foreach (var table in LocalizationService.ReadTables(catalogue))
        {
            foreach (var entry in shop.Skins.Concat(shop.Stones).Concat(shop.Arenas))
            {
                // An entry's name is a localization term, not display text. A new shop entry
                // therefore needs its term in every language table.
                Assert.True(table.Terms.ContainsKey(entry.Name), $"{table.Language} has no term {entry.Name}");
            }
        }
    }
}
