using Zarvo.Core.Commands;
using Zarvo.Platform;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.UI.Commands;

/// <summary>
/// A panel transition. <see cref="Execute"/> never starts it in the same frame: the start step runs on the next
/// frame, unless the command was cancelled by then, so a requester can still cancel it or attach handlers.
/// A panel command completes once; a later completion attempt is ignored.
/// </summary>
public abstract class PanelCommand : AbstractCommand
{
    private bool m_executed;

    protected PanelCommand(string panelId, Engine engine)
    {
        PanelId = panelId;
        Engine = engine;
    }

    public UIPanel? Panel { get; protected set; }

    public string PanelId { get; protected set; }

    public bool Canceled { get; set; }

    public bool Started { get; private set; }

    protected Engine Engine { get; }

    public override void Execute()
    {
        if (m_executed)
        {
            return;
        }

        m_executed = true;
        Engine.Dispatcher.NextFrame(RunStart);
    }

    /// <summary>Marks the command cancelled and completes it with failure at once.</summary>
    public virtual void Cancel()
    {
        Canceled = true;
        Complete(false);
    }

    protected abstract void Start();

    protected void Complete(bool result)
    {
        if (IsCompleted)
        {
            return;
        }

        OnCompleted(result);
    }

    private void RunStart()
    {
        if (Canceled || Started)
        {
            return;
        }

        Started = true;
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{GetType().Name} for panel {PanelId} failed to start: {e}");
            Complete(false);
        }
    }
}
