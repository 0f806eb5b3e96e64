using Zarvo.Core.Modules.ReworkModules;

namespace Zarvo.Core.Assets;

/// <summary>The reference to a module template: its root carries a <see cref="TemplateModuleInstaller"/>.</summary>
public sealed class ModuleAssetRef : ComponentReference<TemplateModuleInstaller>
{
    public ModuleAssetRef(string? assetGuid)
        : base(assetGuid)
    {
    }
}
