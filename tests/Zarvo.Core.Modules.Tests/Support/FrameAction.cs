using Zarvo.Platform.Loop;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>Runs an action at every frame stage it is added to.</summary>
public sealed class FrameAction : IFrameSystem
{
    private readonly Action m_action;

    public FrameAction(Action action)
    {
        m_action = action;
    }

    public void Run(FrameStage stage) => m_action();
}
