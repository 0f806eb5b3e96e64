namespace Zarvo.Platform.Loop;

/// <summary>A platform system run at one stage of every frame.</summary>
public interface IFrameSystem
{
    void Run(FrameStage stage);
}
