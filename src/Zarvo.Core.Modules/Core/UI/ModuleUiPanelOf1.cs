using Zarvo.Core.Modules.ReworkModules;

namespace Zarvo.Core.UI;

/// <summary>A panel shown by a plain module.</summary>
public abstract class ModuleUiPanel<TModule> : ModuleUiPanel<ModuleUiPanelData<TModule>, TModule>
    where TModule : Module
{
}
