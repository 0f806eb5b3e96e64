using Zarvo.Game.Sandbox;
using Zarvo.Platform.Hosting;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Tells the duel sandbox's steady fight frames from those between fights: the frame a fight ends in, those showing
/// its result, the one building the next and the one after it (where the new fight's components start).
/// </summary>
internal sealed class FightBoundary
{
    private readonly DuelSandbox? m_sandbox;
    private int m_fights;
    private bool m_wasOver;
    private bool m_builtLastFrame;

    public FightBoundary(GameHost host) => m_sandbox = host.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().FirstOrDefault();

    /// <summary>Whether there is a sandbox whose fights are told apart (else every frame counts as fight).</summary>
    public bool HasFights => m_sandbox != null;

    /// <summary>Call before each frame.</summary>
    public void BeforeFrame()
    {
        m_fights = m_sandbox?.Fights ?? 0;
        m_wasOver = m_sandbox?.IsOver ?? false;
    }

    /// <summary>Call after each frame: true when that frame was not one of a fight under way.</summary>
    public bool AfterFrame()
    {
        if (m_sandbox == null)
        {
            return false;
        }

        var built = m_sandbox.Fights != m_fights;
        var between = m_wasOver || m_sandbox.IsOver || built || m_builtLastFrame;
        m_builtLastFrame = built;
        return between;
    }
}
