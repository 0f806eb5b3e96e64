namespace Zarvo.Platform.Scenes;

/// <summary>An authored scene: a name and the code that fills a fresh scene with its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
