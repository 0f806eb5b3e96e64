/*
 * Makes the order of animator callbacks visible to a test, which owns the list and may pass it to
 * several recorders. The optional action runs within the enter callback, so a test can call the
 * animator in the middle of an evaluation.
 */
using Zarvo.Platform.Animation;

namespace Zarvo.Platform.Tests.Animation;

/// <summary>Writes "enter A", "update A", "exit A" to a shared journal; may act on enter.</summary>
internal sealed class Recorder : AnimatorStateBehaviour
{
    private readonly List<string> m_journal;
    private readonly Action<Animator>? m_onEnter;

    public Recorder(List<string> journal, Action<Animator>? onEnter = null)
    {
        m_journal = journal;
        m_onEnter = onEnter;
    }

    public Animator? LastMachine { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        LastMachine = animator;
        // Layer 0 gets no suffix; on layer 1 the entry reads "enter A@1".
        m_journal.Add($"enter {state.Name}" + (layerIndex > 0 ? $"@{layerIndex}" : string.Empty));
        m_onEnter?.Invoke(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        m_journal.Add($"update {state.Name}" + (layerIndex > 0 ? $"@{layerIndex}" : string.Empty));

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        m_journal.Add($"exit {state.Name}" + (layerIndex > 0 ? $"@{layerIndex}" : string.Empty));
}
