/*
 * Checks that a panel bound to a module looks up the module's arguments at each read. The module
 * is handed over in the panel data at show time, while its arguments arrive later through
 * LoadAssets and Show and are gone after Hide.
 */
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Modules.Tests.Core.Modules.ReworkModules;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;

namespace Zarvo.Core.Modules.Tests.Core.UI;

public sealed class ModulePanelTests : IDisposable
{
    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_module_panel_reads_its_modules_arguments_afresh_at_each_access()
    {
        var module = m_rig.Engine.CreateObject("Module").AddComponent<ModuleLifecycleTests.ArgsModule>();
        var id = m_rig.AddPanel<ArgsPanel>("ArgsPanel");
        m_rig.Manager.ShowPanel(id, new ModuleWithArgsUiPanelData<ModuleLifecycleTests.ArgsModule, ModuleLifecycleTests.ArgsModule.Args1>(module));
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 30));
        var panel = m_rig.Manager.TryGetPanel<ArgsPanel>(id)!;
        Assert.Same(module, panel.TheModule);
        // The panel is already shown, but the module has no arguments yet, so null is a normal
        // answer that panels must cope with.
        Assert.Null(panel.TheArgs);

        var args = new ModuleLifecycleTests.ArgsModule.Args1();
        module.LoadAssets(args);
        module.Show();
        Assert.Same(args, panel.TheArgs);

        module.Hide();
        Assert.Null(panel.TheArgs);
    }

    /// <summary>
    /// Opens Module and Args of the base to the test through computed properties, so each assertion
    /// sees the present value and not one stored when the panel was shown.
    /// </summary>
    public sealed class ArgsPanel : UiPanelWithArgs<ModuleLifecycleTests.ArgsModule, ModuleLifecycleTests.ArgsModule.Args1>
    {
        public ModuleLifecycleTests.ArgsModule? TheModule => Module;

        public ModuleLifecycleTests.ArgsModule.Args1? TheArgs => Args;
    }
}
