/*
 * Turns the user's saved level and sub-level indexes into a sub-level id, logging an error and
 * using the level's first sub-level when the saved one is out of range.
 */
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Platform.Logging;

namespace Zarvo.GameCore;

public static class UserExtension
{
    /// <summary>The sub-level id to load or show now: the current level's sub-level at the current sub-level index.</summary>
    public static string GetTargetLevelId(this User user, GameCoreConfig gameConfig, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(gameConfig);
        var index = user.Data.CurrentLevelIndex.Value;
        var config = gameConfig.LevelsConfig.GetLevelConfig(index);
        var sub = user.Data.CurrentSubLevel.Value;
        if (sub >= 0 && sub < config.SubLevels.Count)
        {
            return config.SubLevels[sub];
        }

        (log ?? gameConfig.Log)?.Error($"Can't start levelIndex({index}) with subLevelIndex({sub}), because total sublevels {config.SubLevels.Count}");
        // The fallback needs at least one sub-level; with 3 of them, an index of 3 or -1 ends
        // here.
        return config.SubLevels[0];
    }
}
