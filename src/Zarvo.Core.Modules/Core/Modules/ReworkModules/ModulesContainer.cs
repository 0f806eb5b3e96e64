/*
 * Indexes the loaded modules four ways: an ordered list, and maps by name, by module reference and
 * by injection container. AddModuleFromContainer fills the four together and RemoveContainer
 * empties them together, so a change to one must be matched in the others. Lookups by name scan
 * the list; the name map serves the duplicate check.
 */
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>The registry of loaded modules, in registration order.</summary>
public class ModulesContainer
{
    private readonly List<Container> m_moduleContainers = new();
    private readonly Dictionary<string, Container> m_moduleNameContainerMap = new(StringComparer.Ordinal);
    private readonly Dictionary<Module, Container> m_moduleContainerMap = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<DiContainer, Module> m_sceneContextModules = new(ReferenceEqualityComparer.Instance);

    public int ModuleContainersCount => m_moduleContainers.Count;

    /// <summary>
    /// A live view of the list: registering or removing a module while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Container> Containers => m_moduleContainers;

    public Container? TryGetContainer(string moduleName) => m_moduleContainers.Find(c => c.Module.TypeName == moduleName);

    public Module? TryGetModule(string moduleName) => TryGetContainer(moduleName)?.Module;

    public Container GetContainer(string moduleName) =>
        TryGetContainer(moduleName) ?? throw new KeyNotFoundException($"{typeof(Container).FullName} '{moduleName}' not found");

    public Module GetModule(string moduleName) =>
        TryGetModule(moduleName) ?? throw new KeyNotFoundException($"{typeof(Module).FullName} '{moduleName}' not found");

    public Container GetContainer(Module module) => m_moduleContainerMap[module];

    public Module GetModule(DiContainer container) => m_sceneContextModules[container];

    public bool TryGetModule(DiContainer container, out Module module) => m_sceneContextModules.TryGetValue(container, out module!);

    /// <summary>
    /// With several modules shown at once, the one registered first wins.
    /// </summary>
    public Module? GetActiveModule() => m_moduleContainers.Find(c => c.Module.IsShowed.CurrentValue)?.Module;

    public List<T> GetModulesRealisation<T>() => m_moduleContainers.Select(c => c.Module).OfType<T>().ToList();

    /// <summary>A second module of the same name is refused.</summary>
    public void AddModuleFromContainer(DiContainer container, Container entry)
    {
        // Checked before anything is added, so a refused module leaves the indexes as they were.
        if (m_moduleNameContainerMap.ContainsKey(entry.Module.TypeName))
        {
            throw new ArgumentException($"A module named '{entry.Module.TypeName}' is already registered.", nameof(entry));
        }

        m_moduleNameContainerMap.Add(entry.Module.TypeName, entry);
        m_moduleContainerMap.Add(entry.Module, entry);
        m_sceneContextModules.Add(container, entry.Module);
        m_moduleContainers.Add(entry);
    }

    public void RemoveContainer(DiContainer container)
    {
        // A container whose module was refused as a duplicate was never entered here, so its
        // disposal ends at this check and the registered module keeps its name.
        if (!m_sceneContextModules.Remove(container, out var module))
        {
            return;
        }

        if (m_moduleContainerMap.Remove(module, out var entry))
        {
            m_moduleContainers.Remove(entry);
        }

        m_moduleNameContainerMap.Remove(module.TypeName);
    }
}
