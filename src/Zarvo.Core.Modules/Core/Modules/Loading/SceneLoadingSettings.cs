using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Loading;

/// <summary>One scene of a module: its name and how it is loaded (additively unless said otherwise).</summary>
public sealed record SceneLoadingSettings(string Name, LoadSceneMode Mode = LoadSceneMode.Additive)
{
    public override string ToString() => $"{Name} ({Mode})";
}
