using Zarvo.Core.Commands;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Loading;

/// <summary>A boot step whose failure is logged (naming it and what happens instead) and does not stop the steps after it.</summary>
public sealed class GoOnCommand : AbstractCommand
{
    private readonly ICommand m_inner;
    private readonly string m_name;
    private readonly string m_instead;
    private readonly ILog m_log;
    private readonly Action? m_onFailure;

    /// <param name="onFailure">run when the step failed, before the steps after it</param>
    public GoOnCommand(ICommand inner, string name, string instead, ILog log, Action? onFailure = null)
    {
        m_inner = inner;
        m_name = name;
        m_instead = instead;
        m_log = log;
        m_onFailure = onFailure;
    }

    public ICommand Inner => m_inner;

    /// <summary>What the wrapped step answered; null until it has.</summary>
    public bool? InnerResult { get; private set; }

    public override void Execute()
    {
        m_inner.Completed += OnInnerCompleted;
        m_inner.Execute();
    }

    private void OnInnerCompleted(ICommand command, bool result)
    {
        command.Completed -= OnInnerCompleted;
        if (IsCompleted)
        {
            return;
        }

        InnerResult = result;
        if (!result)
        {
            m_log.Error($"Boot: {m_name} failed to load; {m_instead}.");
            m_onFailure?.Invoke();
        }

        OnCompleted(true);
    }
}
