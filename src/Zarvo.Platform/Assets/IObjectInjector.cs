using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Assets;

/// <summary>Fills the injected members of every component of a freshly built object tree, before any of them awakes.</summary>
public interface IObjectInjector
{
    void InjectTree(SceneObject root);
}
