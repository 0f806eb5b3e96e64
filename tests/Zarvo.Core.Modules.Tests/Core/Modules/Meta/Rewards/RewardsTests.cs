/*
 * Covers rewards from address to payout: how item ids become model addresses, how catalogues and
 * the registry over them look up icons and configs, and how GetReward pays into the user.
 * RewardsRig builds an asset catalogue holding reward configs, one RewardsResources and a
 * RewardsResourcesManager that lists it by path, then initializes the manager with an assets
 * provider. Model lookups hand back load handles, so those tests step the host's frames before
 * reading results. The payout test uses a storage rig and a container of its own instead.
 */
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Assets;
using Zarvo.Core.Modules.Meta.Rewards;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Meta.Rewards;

public sealed class RewardsTests
{
    /// <summary>
    /// For the UI address, "coin_small" and "Coins" share the model ui_Coins, while "big_coin" and
    /// "Coin" keep their own ids. The plain model address always carries the id unchanged.
    /// </summary>
    [Theory]
    [InlineData("coin_small", "Models/coin_small", "Gifts/ui_Coins")]
    [InlineData("Coins", "Models/Coins", "Gifts/ui_Coins")]
    [InlineData("big_coin", "Models/big_coin", "Gifts/ui_big_coin")]
    [InlineData("Coin", "Models/Coin", "Gifts/ui_Coin")]
    [InlineData("gem-2", "Models/gem-2", "Gifts/ui_gem-2")]
    public void Model_addresses_carry_the_extension_in_the_catalogue_and_none_in_the_registry(string id, string model, string ui)
    {
        var catalogue = new RewardsResources();
        var registry = new RewardsResourcesManager();
        // Building an address needs no loaded assets, so both objects are used here without being
        // initialized.
        Assert.Equal(model + RewardModelAddress.TemplateExtension, catalogue.GetItemModelTemplatePath(id));
        Assert.Equal(ui + RewardModelAddress.TemplateExtension, catalogue.GetItemModelForUITemplatePath(id));
        Assert.Equal(model, registry.GetItemModelTemplatePath(id));
        Assert.Equal(ui, registry.GetItemModelForUITemplatePath(id));
    }

    /// <summary>
    /// Slashes, backslashes, dots, colons, percent signs, a newline and a non-ASCII letter are all
    /// refused. The trailing newline deserves its own case because a .NET pattern ending in $ would
    /// accept it.
    /// </summary>
    [Theory]
    [InlineData("../Configs/LoaderConfigs")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("..\\..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("coin\n")]
    [InlineData("coin.template")]
    [InlineData("münze")]
    [InlineData("%2e%2e")]
    public void Ids_that_could_leave_the_models_folder_build_no_address_and_load_nothing(string id)
    {
        using var rig = new RewardsRig();
        Assert.Null(rig.Resources.GetItemModelTemplatePath(id));
        Assert.Null(rig.Resources.GetItemModelForUITemplatePath(id));
        Assert.Null(rig.Manager.GetItemModelTemplatePath(id));
        Assert.Null(rig.Manager.GetItemModelForUITemplatePath(id));
        Assert.Null(rig.Resources.GetItemModelTemplate(id));
        Assert.Null(rig.Manager.GetItemModelForUITemplate(id));
        // Six lookups are refused but two warnings are expected in all, so the count breaks if
        // every refusal starts to log.
        Assert.Equal(2, rig.Host.Capture.Messages(LogLevel.Warning).Count(m => m.Contains("may hold only", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(null)]
    public void Blank_ids_give_nothing_quietly(string? id)
    {
        using var rig = new RewardsRig();
        Assert.Null(rig.Resources.GetItemIconSprite(id));
        Assert.Null(rig.Resources.GetItemModelTemplate(id));
        Assert.Null(rig.Manager.GetItemModelTemplate(id));
        // A blank id means that nothing was asked for, so it gives null like a refused id but
        // without the warning.
        Assert.DoesNotContain(rig.Host.Capture.Messages(LogLevel.Warning), m => m.Contains("may hold only", StringComparison.Ordinal));
    }

    [Fact]
    public void Models_load_through_the_catalogue_by_their_addresses()
    {
        using var rig = new RewardsRig();
        var withExtension = rig.Resources.GetItemModelTemplate("Coins")!;
        // "coin_chest" leads to the shared address Gifts/ui_Coins, which the rig registers without
        // an extension because the registry builds its addresses that way.
        var plain = rig.Manager.GetItemModelForUITemplate("coin_chest")!;
        // A well-formed id with no asset behind it still gives a handle, which fails with an error
        // once the frames have run. A refused id gives null instead, so callers have two failures
        // to handle.
        var missing = rig.Manager.GetItemModelTemplate("nothing_here")!;
        rig.Host.Frames(2);
        Assert.True(withExtension.Succeeded);
        Assert.Same(RewardsRig.CoinModel, withExtension.Result);
        Assert.True(plain.Succeeded);
        Assert.Same(RewardsRig.CoinModel, plain.Result);
        Assert.False(missing.Succeeded);
        Assert.NotNull(missing.Error);
    }

    [Fact]
    public void A_registry_path_that_names_no_catalogue_is_logged_and_dropped()
    {
        using var rig = new RewardsRig();
        Assert.Equal(["Rewards/RewardsResources"], rig.Manager.RewardsResourcesPathes);
        Assert.Single(rig.Manager.RewardsResourcesConfigs);
        // The message carries the index from the authored list, where the bad path was second,
        // although the list has already been shortened to one path.
        Assert.Contains(rig.Host.Capture.Messages(LogLevel.Error), m => m.Contains("rewardsResourcesPathes[1] 'Rewards/NotThere'", StringComparison.Ordinal));
    }

    [Fact]
    public void Lookups_match_ids_for_icons_and_asset_names_for_configs_in_authored_order()
    {
        using var rig = new RewardsRig();
        // The entry's config was registered without an id and has taken the name "Coins", which is
        // what lets the icon lookup find it.
        Assert.Equal("Icons/coin", rig.Resources.GetItemIconSprite("Coins"));
        Assert.Equal("Icons/coin_small", rig.Resources.GetItemSmallIconSprite("Coins"));

        // An entry without a small icon gives its icon.
        Assert.Equal("Icons/gem", rig.Manager.GetItemSmallIconSprite("gem"));
        Assert.Equal("Icons/gem", rig.Manager.GetItemIconSprite("gem"));
        Assert.Null(rig.Manager.GetItemIconSprite("Unknown"));

        // Config lookups go by the asset's name ("GemPack"), not its id ("gem").
        Assert.Null(rig.Manager.GetGiftConfig("gem"));
        Assert.IsType<CrystalsRewardConfig>(rig.Manager.GetGiftConfig("GemPack"));
        // A config of another type under the right name gives null and does not throw.
        Assert.Null(rig.Manager.GetGiftConfig<CoinsRewardConfig>("GemPack"));
        // The crystals config is left out by its type. "Big" is an asset name; the id of that
        // config is "coin_chest".
        Assert.Equal(["Coins", "Big"], rig.Manager.GetGiftConfigs<CoinsRewardConfig>().Select(c => c.Name));

        // The coins reward had no id: it took its asset's name.
        Assert.Equal("Coins", rig.Manager.GetGiftConfig("Coins")!.Id);
        Assert.Contains(rig.Host.Capture.Messages(LogLevel.Info), m => m.StartsWith("SetIdFromName [", StringComparison.Ordinal));

        // The entry naming a missing config is skipped, with its field named.
        Assert.Contains(rig.Host.Capture.Messages(LogLevel.Error), m => m.Contains("rewardsResourcesGroups[1].rewardResourcesDatas[1].rewardConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void Removing_a_path_removes_its_catalogue_and_adding_a_known_path_does_nothing()
    {
        var manager = new RewardsResourcesManager();
        var a = new RewardsResources();
        var b = new RewardsResources();
        var c = new RewardsResources();
        manager.AddRewardsResources("a", a);
        manager.AddRewardsResources("b", b);
        manager.AddRewardsResources("c", c);
        // The path is already known, so this new catalogue is discarded; it neither replaces b nor
        // adds a fourth path.
        manager.AddRewardsResources("b", new RewardsResources());
        Assert.Equal(["a", "b", "c"], manager.RewardsResourcesPathes);
        Assert.True(manager.RemoveRewardsResources("b"));
        Assert.False(manager.RemoveRewardsResources("b"));
        Assert.Equal(["a", "c"], manager.RewardsResourcesPathes);
        // Paths and catalogues are parallel lists, so a removal has to take the same position out
        // of both.
        Assert.Equal([a, c], manager.RewardsResourcesConfigs);
    }

    [Fact]
    public void A_coins_reward_of_150_adds_150_coins_and_saves_the_user()
    {
        var storage = new StorageRig();
        var user = storage.Model<User>();
        user.Load();
        user.GetOrCreateItem<CoinsCurrency>().Value = 20;
        using var host = new TestHost();
        var container = new DiContainer(host.Engine.Log);
        // GetReward is created from a template through this container, which is how it reaches the
        // user; the binding must be in place before Instantiate.
        container.BindInstance(user);
        container.FinishInstall();
        var template = new ObjectTemplate("Reward", root => root.AddComponent<GetReward>(), typeof(GetReward));
        var grant = template.Instantiate(host.Engine, null, container).GetComponent<GetReward>()!;

        grant.Apply(new CoinsRewardConfig { Id = "Coins", Value = 150 }, "result_screen");
        // The 20 coins held before plus the reward's 150 make 170, so the reward is added and does
        // not overwrite the balance.
        Assert.Equal(170, user.GetItem(CoinsCurrency.CoinsId)!.Value);
        // The test itself does not call Save, so finding 170 in the raw preferences shows that
        // Apply stored the user.
        var stored = storage.Preferences.GetString(typeof(User).FullName!);
        Assert.Contains("170", stored, StringComparison.Ordinal);
        Assert.Equal("Coins", grant.LastParameters!["gift_id"]);
        Assert.Equal("result_screen", grant.LastParameters["placement"]);

        grant.Apply(new CrystalsRewardConfig { Id = "Crystals", Value = 5 });
        // The user had no crystals, so this reward also has to create the item before its 5 can be
        // counted.
        Assert.Equal(5, user.GetItem(CrystalsRewardConfig.CrystalsId)!.Value);
        Assert.Contains("CrystalsCurrency", storage.Preferences.GetString(typeof(User).FullName!), StringComparison.Ordinal);
    }

    [Fact]
    public void A_reward_describes_itself_and_its_analytics()
    {
        var reward = new CoinsRewardConfig { Id = "coins_small", Value = 50 };
        // The exact text is compared, including the lower-case "value", the decimal in 50.0 and
        // the order of the members.
        Assert.Equal("[Zarvo.Core.Modules.Meta.Rewards.CoinsRewardConfig: {\"value\":50.0,\"Id\":\"coins_small\"}]", reward.ToString());
        Assert.Equal(new Dictionary<string, object> { ["gift_id"] = "coins_small" }, reward.GetAnalyticsParams());
        Assert.Throws<ArgumentException>(() => reward.Value = double.NaN);
        // Unset members print as nothing after the equals sign.
        Assert.Equal("[RewardResourcesData rewardConfig= rewardIconSprite=a rewardSmallIconSprite=]", new RewardResourcesData { RewardIconSprite = "a" }.ToString());
    }

    /// <summary>A catalogue with two groups (one entry naming a missing config), a registry over it, and one model template.</summary>
    private sealed class RewardsRig : IDisposable
    {
        /// <summary>
        /// Shared by both registered model addresses, so the tests can recognise a loaded model by
        /// reference.
        /// </summary>
        public static readonly ObjectTemplate CoinModel = new("Coin", _ => { });

        public RewardsRig()
        {
            Host = new TestHost();
            var catalogue = new AssetCatalogue();
            // Left without an id on purpose of the lookup test: the config ends up with the id
            // "Coins", taken from the last part of its address.
            catalogue.RegisterConfig(AssetCatalogue.GuidFromName("r1"), "Rewards/Coins", new CoinsRewardConfig { Value = 150 });
            catalogue.RegisterConfig(AssetCatalogue.GuidFromName("r2"), "Rewards/Big", new CoinsRewardConfig { Id = "coin_chest", Value = 500 });
            catalogue.RegisterConfig(AssetCatalogue.GuidFromName("r3"), "Rewards/GemPack", new CrystalsRewardConfig { Id = "gem", Value = 5 });
            // One address has the extension and the other has none, matching what the catalogue
            // and the registry build respectively.
            catalogue.RegisterTemplate(AssetCatalogue.GuidFromName("m1"), "Models/Coins.template", CoinModel);
            catalogue.RegisterTemplate(AssetCatalogue.GuidFromName("m2"), "Gifts/ui_Coins", CoinModel);
            Resources = new RewardsResources
            {
                RewardsResourcesGroups =
                [
                    new() { RewardResourcesDatas = [Entry("Rewards/Coins", "Icons/coin", "Icons/coin_small"), Entry("Rewards/Big", "Icons/chest", null)] },
                    new() { RewardResourcesDatas = [Entry("Rewards/GemPack", "Icons/gem", null), Entry("Rewards/Missing", "Icons/none", null), Entry(null, "Icons/unset", null)] },
                ],
            };
            catalogue.RegisterConfig(AssetCatalogue.GuidFromName("rr"), "Rewards/RewardsResources", Resources);
            catalogue.RegisterConfig(AssetCatalogue.GuidFromName("rm"), "Rewards/Manager", new RewardsResourcesManager { RewardsResourcesPathes = ["Rewards/RewardsResources", "Rewards/NotThere"] });
            var loader = new AssetLoader(Host.Engine, catalogue, readOnWorker: false);
            var provider = new AssetsProvider(loader);
            Manager = catalogue.LoadConfigNow<RewardsResourcesManager>("Rewards/Manager");
            // Must come after the registrations above, because the registry's paths and the
            // entries' config addresses are looked up among them. Both the unknown path and the
            // missing config are logged by the time the constructor returns.
            Manager.Initialize(provider, "Rewards/Manager");
        }

        public TestHost Host { get; }

        public RewardsResources Resources { get; }

        public RewardsResourcesManager Manager { get; }

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// A null config leaves the entry without a reward, and a null small icon makes the
        /// small-icon lookup fall back to the main icon.
        /// </summary>
        private static RewardResourcesData Entry(string? config, string icon, string? small) =>
            new() { RewardConfigAddress = config, RewardIconSprite = icon, RewardSmallIconSprite = small };
    }
}
