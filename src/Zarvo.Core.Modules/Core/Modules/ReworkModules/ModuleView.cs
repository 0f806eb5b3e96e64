/*
 * Types the injected module by a cast that throws on a mismatch.
 */
namespace Zarvo.Core.Modules.ReworkModules;

public abstract class ModuleView<TModule> : ModuleViewBase
    where TModule : Module
{
    public TModule Module => (TModule)BaseModule;
}
