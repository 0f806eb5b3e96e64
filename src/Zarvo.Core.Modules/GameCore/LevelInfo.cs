using Zarvo.Platform.Scenes;

namespace Zarvo.GameCore;

/// <summary>A shown level: a fresh instance of a level template, or the scene's fixed level object given a level configuration.</summary>
public class LevelInfo : Component
{
    protected LevelConfig? BaseLevelConfig { get; private set; }

    public virtual void Initialize(LevelConfig? config) => BaseLevelConfig = config;

    public virtual void DeInitialize() => BaseLevelConfig = null;
}
