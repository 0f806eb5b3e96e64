using Zarvo.Platform.Animation;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>Sets up the module components of a scene or template in the container that hosts them.</summary>
public static class ModuleBindings
{
    /// <summary>
    /// Binds every animation state behaviour (to be injected), every module component in family order (module,
    /// view, UI) initialised once injected, and the module's registrator, which runs before the other initialisables.
    /// </summary>
    public static void ExtraBindingsFromObjects(DiContainer container, IReadOnlyList<SceneObject> rootObjs)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(rootObjs);
        foreach (var root in rootObjs)
        {
            foreach (var animator in root.GetComponentsInChildren<Animator>(includeInactive: true))
            {
                foreach (var behaviour in animator.GetBehaviours<AnimatorStateBehaviour>())
                {
                    var type = behaviour.GetType();
                    container.Bind([type, .. type.GetInterfaces()]).FromInstance(behaviour);
                    container.QueueForInject(behaviour);
                }
            }
        }

        var modules = rootObjs.SelectMany(r => r.GetComponentsInChildren<BaseModule>(includeInactive: true)).ToList();
        foreach (var m in modules.Where(m => FamilyOrder(m) == int.MaxValue))
        {
            container.Log.Error("Unknown base type for " + m.GetType().FullName);
        }

        foreach (var module in modules.OrderBy(FamilyOrder))
        {
            module.InstallBindings(container);
            container.QueueForInject(module);
            container.Bind<IInitializable>().FromInstance(new ModuleInitializer(module));
        }

        container.BindInterfacesTo<Registrator>().AsSingle().WithInitOrder(-1);
    }

    private static int FamilyOrder(BaseModule module) => module switch
    {
        Module => 1,
        ModuleViewBase => 2,
        DependedUiBase => 3,
        _ => int.MaxValue,
    };

    /// <summary>Runs a module component's Init when its container initialises, after every queued injection.</summary>
    private sealed class ModuleInitializer : IInitializable
    {
        private readonly BaseModule m_module;

        public ModuleInitializer(BaseModule module)
        {
            m_module = module;
        }

        public void Initialize() => m_module.Init();
    }
}
