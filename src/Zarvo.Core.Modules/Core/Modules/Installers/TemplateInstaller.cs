using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Installers;

/// <summary>
/// Installs a service that lives on an object made from a template: one instance of the template is made
/// (kept across scene loads), and its root component of type <see cref="ComponentType"/> is bound under its
/// own type and all its interfaces, created eagerly.
/// </summary>
public abstract class TemplateInstaller : IInstaller
{
    public virtual int Order => 0;

    public abstract ObjectTemplate Template { get; }

    public abstract Type ComponentType { get; }

    public void InstallBindings(DiContainer container) => BindTemplate(container, Template, ComponentType);

    /// <summary>The instance is injected from <paramref name="container"/> once it has finished installing.</summary>
    public static void BindTemplate(DiContainer container, ObjectTemplate template, Type componentType)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(template);
        Component? made = null;
        container.Bind([componentType, .. componentType.GetInterfaces()]).FromMethod(c =>
        {
            if (made != null)
            {
                return made;
            }

            var engine = c.Resolve<Engine>();
            var root = template.Instantiate(engine.Scenes.Persistent, c);
            made = root.Components.FirstOrDefault(componentType.IsInstanceOfType)
                ?? throw new InjectionException($"Template '{template.Name}' has no {componentType.Name} on its root.");
            return made;
        }).AsCached().NonLazy();
    }
}
