using Zarvo.Core.Modules.ReworkModules;

namespace Zarvo.Game.Boot;

/// <summary>The duel as the main module: its camera and its fights come on when it is shown.</summary>
public sealed class DuelModule : Module
{
}
