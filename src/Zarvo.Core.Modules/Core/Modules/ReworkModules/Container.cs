namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>One registered module with its optional view and UI.</summary>
public sealed class Container
{
    public Container(Module module, ModuleViewBase? view, DependedUiBase? ui)
    {
        Module = module;
        View = view;
        Ui = ui;
    }

    public Module Module { get; }

    public ModuleViewBase? View { get; }

    public DependedUiBase? Ui { get; }
}
