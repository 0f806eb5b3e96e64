using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;

namespace Zarvo.Game;

/// <summary>The game's own libraries: the only places configurations may name classes from.</summary>
public static class GameLibraries
{
    public static GameTypes Types { get; } = new(typeof(GameLibraries).Assembly, typeof(LoaderConfigs).Assembly);
}
