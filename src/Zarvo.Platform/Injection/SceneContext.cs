namespace Zarvo.Platform.Injection;

/// <summary>Marks a scene's container; the scene contexts dispose it once the scene has unloaded.</summary>
public sealed class SceneContext : Context
{
    public Scenes.Scene? Scene { get; internal set; }
}
