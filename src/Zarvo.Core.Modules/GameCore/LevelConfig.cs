namespace Zarvo.GameCore;

/// <summary>Base of authored per-level configurations; such a level is shown on the scene's fixed level object.</summary>
public abstract class LevelConfig
{
}
