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

    public GoOnCommand(ICommand inner, string name, string instead, ILog log)
    {
        m_inner = inner;
        m_name = name;
        m_instead = instead;
        m_log = log;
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
        }

        OnCompleted(true);
    }
}
