/*
 * Guards against two layers sharing an index, or an index lacking a name, across the framework's
 * and the duel's layer constants.
 */
using Zarvo.Core.Utils;
using Zarvo.Game.Content;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Tests.Game;

public sealed class SharedLayersTests
{
    [Fact]
    public void The_framework_and_the_duel_layers_each_have_an_index_of_their_own()
    {
        var framework = new[] { Layers.UI3D_INDEX, Layers.BOMB_INDEX, Layers.FLY_ITEM_INDEX, Layers.HOURGLASS_INDEX, Layers.HOURGLASS_BALL_INDEX };
        var duel = new[] { DuelLayers.Fighter, DuelLayers.Stone, DuelLayers.Block, DuelLayers.Effects };

        var all = framework.Concat(duel).Append(Layers.UI_INDEX).ToArray();
        // Distinct drops repeats, so ten indexes must still be ten afterwards.
        Assert.Equal(all.Length, all.Distinct().Count());
        Assert.All(all, i => Assert.NotEqual(string.Empty, LayerRegistry.LayerToName(i)));
        Assert.Equal("Fighter", LayerRegistry.LayerToName(DuelLayers.Fighter));
        Assert.Equal("UI3D", LayerRegistry.LayerToName(Layers.UI3D_INDEX));
    }
}
