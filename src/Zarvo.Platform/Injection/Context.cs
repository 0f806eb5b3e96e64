using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Injection;

/// <summary>The container that hosts the objects of one scene or one template instance.</summary>
public abstract class Context : Component
{
    public DiContainer? Container { get; internal set; }
}
