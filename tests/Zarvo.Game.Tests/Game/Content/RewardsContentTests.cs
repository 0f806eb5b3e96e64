/*
 * Reads the shipped rewards through the same catalogue and provider types the game code supplies,
 * and tries each one's icon and models. Model loads are only started inside the loop and gathered
 * in a list; they finish once frames run, so their results are checked after that.
 */
using Zarvo.Core.Assets;
using Zarvo.Core.Modules.Meta.Rewards;
using Zarvo.Game.Content;
using Zarvo.App;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.Game.Content;

/// <summary>The shipped rewards: coins and two items, each with an icon file and models that load from the catalogue.</summary>
public sealed class RewardsContentTests
{
    [Fact]
    public void Every_shipped_reward_has_an_icon_and_its_models_load()
    {
        var capture = new CapturingLogSink();
        using var host = new HeadlessHost(new Log(capture));
        var catalogue = GameComposition.LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "Content"), host.Engine.Log);
        var provider = new AssetsProvider(new AssetLoader(host.Engine, catalogue, readOnWorker: false));
        var manager = GameRewards.Read(provider);

        var rewards = manager.GetGiftConfigs<RewardConfig>();
        // The minimum also keeps the loop below from passing with nothing to look at.
        Assert.True(rewards.Count >= 3, "coins and at least two items");
        Assert.Contains(rewards, r => r is CoinsRewardConfig);
        Assert.Contains(rewards, r => r is CrystalsRewardConfig);
        var loads = new List<Platform.Async.AsyncOperation<ObjectTemplate>>();
        foreach (var reward in rewards)
        {
            var icon = manager.GetItemIconSprite(reward.Id);
            // Three steps must hold: an icon is named, the catalogue knows it, and its source file
            // is on disk. The message names the reward that broke the chain.
            Assert.True(icon != null && catalogue.TryFind(icon, out var entry) && File.Exists(entry.SourcePath), $"{reward.Id}: icon {icon}");
            var itemId = reward.GetRewardItem().Id;
            var modelId = reward.Id == itemId ? itemId : reward.Id;
            // The model is asked for in three ways, for the world, for the UI and straight from
            // the first resources config, so each reward adds three loads.
            loads.Add(manager.GetItemModelTemplate(modelId)!);
            loads.Add(manager.GetItemModelForUITemplate(modelId)!);
            loads.Add(manager.RewardsResourcesConfigs[0].GetItemModelTemplate(modelId)!);
        }

        host.RunFrames(2);
        // Each load's own error becomes the failure message.
        Assert.All(loads, l => Assert.True(l.Succeeded, l.Error));
        Assert.Empty(capture.Messages(LogLevel.Error));
    }
}
