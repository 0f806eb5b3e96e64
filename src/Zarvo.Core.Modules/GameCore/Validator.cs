using Zarvo.Core.Modules.ReworkModules;

namespace Zarvo.GameCore;

/// <summary>The game-core module's show validator: the game core may always be shown.</summary>
public sealed class Validator : ModuleShowValidator
{
    public override bool CanShow(BaseModule.AbstractArgs? args) => true;
}
