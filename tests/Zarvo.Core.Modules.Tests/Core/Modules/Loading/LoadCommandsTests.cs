/*
 * Runs scene and module load commands on a rig whose scenes, templates and module configs the
 * constructor sets up. A command reports its outcome through Completed, so the tests subscribe
 * first, call Execute, step frames and then assert. PopupModule has a registered template, while
 * MissingModule refers to an id the catalogue was not given, which makes the failure paths run
 * without a faked error. Disposal tears the rig down after each test.
 */
using Zarvo.Core.Assets;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Loading;

public sealed class LoadCommandsTests : IDisposable
{
    /// <summary>
    /// The module config and the registered template must share this id, or PopupModule would fail
    /// to load just as MissingModule does.
    /// </summary>
    private static readonly string TemplateId = AssetCatalogue.GuidFromName("Tests/PopupModule");
    private static readonly string MissingId = AssetCatalogue.GuidFromName("Tests/Missing");

    private readonly ModulesRig m_rig;

    public LoadCommandsTests()
    {
        m_rig = new ModulesRig(
            [
                new LoadingModuleConfig { Name = nameof(PopupModule), LoadMode = LoadingModuleConfig.Mode.UnloadOnHide, ModuleRef = new ModuleAssetRef(TemplateId), Scenes = [new SceneLoadingSettings("A")] },
                new LoadingModuleConfig { Name = "MissingModule", LoadMode = LoadingModuleConfig.Mode.All, ModuleRef = new ModuleAssetRef(MissingId) },
            ],
            content: (engine, catalogue) =>
            {
                engine.Scenes.Register(new SceneDefinition("A", s => s.CreateObject("a")));
                engine.Scenes.Register(new SceneDefinition("B", s => s.CreateObject("b")));
                catalogue.RegisterTemplate(TemplateId, "Tests/PopupModule", new ObjectTemplate("PopupModule", root =>
                {
                    root.AddComponent<TemplateModuleInstaller>();
                    root.AddComponent<PopupModule>();
                }, typeof(TemplateModuleInstaller), typeof(PopupModule)));
            });
        m_rig.Frames(1);
    }

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_scene_load_completes_with_the_scene_it_asked_for_and_a_missing_scene_with_false()
    {
        var factory = m_rig.Root.Resolve<LoadSceneCommand.Factory>();
        // A is loading during the same frames, so the command for B must hand back its own scene
        // and not whichever one arrives first.
        m_rig.Engine.Scenes.LoadSceneAsync("A", LoadSceneMode.Additive);
        var b = factory.Create(new SceneLoadingSettings("B"));
        var missing = factory.Create(new SceneLoadingSettings("Nowhere"));
        var results = new List<string>();
        b.Completed += (_, ok) => results.Add($"B {ok} {b.Scene?.Name}");
        missing.Completed += (_, ok) => results.Add($"Nowhere {ok}");
        b.Execute();
        missing.Execute();
        m_rig.Frames(2);

        // Sorting makes the check independent of which of the two commands ends first.
        Assert.Equal(["B True B", "Nowhere False"], results.Order());
    }

    [Fact]
    public void A_template_module_is_registered_when_its_load_ends_and_is_destroyed_and_released_when_hidden()
    {
        var load = m_rig.Controller.Loader.GetModuleLoader(nameof(PopupModule));
        bool? result = null;
        load.Completed += (_, ok) =>
        {
            result = ok;
            // Checked inside the handler because the module has to be in the container by the time
            // Completed is raised, not merely some frames later.
            Assert.NotNull(m_rig.Controller.Container.TryGetModule(nameof(PopupModule)));
        };
        load.Execute();
        m_rig.Frames(2);

        Assert.True(result);
        // The config also lists scene A, which is registered and could load; a module that comes
        // from a template leaves it alone.
        Assert.Null(m_rig.Engine.Scenes.GetSceneByName("A"));
        var module = m_rig.Controller.Container.GetModule(nameof(PopupModule));
        Assert.IsType<Platform.Injection.ObjectContext>(module.Context);
        Assert.Equal(1, m_rig.Root.Resolve<AssetLoader>().ReferenceCount(TemplateId));

        // The config's mode is UnloadOnHide, so hiding the shown module destroys it, takes it out
        // of the container and drops the template's reference count from 1 to 0.
        module.Show();
        m_rig.Controller.HideModule(module);
        m_rig.Frames(2);

        Assert.True(module.IsDestroyed);
        Assert.Null(m_rig.Controller.Container.TryGetModule(nameof(PopupModule)));
        Assert.Equal(0, m_rig.Root.Resolve<AssetLoader>().ReferenceCount(TemplateId));
    }

    [Fact]
    public void A_module_template_that_fails_to_load_ends_the_command_with_false_and_the_reason()
    {
        var load = m_rig.Controller.Loader.GetModuleLoader("MissingModule");
        bool? result = null;
        load.Completed += (_, ok) => result = ok;
        load.Execute();
        m_rig.Frames(2);

        // A null result fails this assertion too, so it also proves that Completed was raised.
        Assert.False(result);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, $"Module template {MissingId} failed to load: No asset has the guid or address '{MissingId}'."));
    }

    [Fact]
    public void The_boot_loader_goes_on_past_a_module_that_fails()
    {
        var loader = m_rig.Controller.GetModulesLoader(true);
        bool? result = null;
        loader.Completed += (_, ok) => result = ok;
        loader.Execute();
        m_rig.Frames(3);

        // The loader reports success although MissingModule failed; the logged error is what tells
        // the two outcomes apart.
        Assert.True(result);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "Boot: module MissingModule failed to load; the other modules still load."));
    }

    public sealed class PopupModule : Module
    {
    }
}
