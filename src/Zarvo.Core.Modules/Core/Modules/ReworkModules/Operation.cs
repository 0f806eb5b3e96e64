using Zarvo.Core.Commands;
using Zarvo.Platform;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>A command that begins its work at the end of the frame it is started in, so listeners can still extend it.</summary>
public abstract class Operation : AbstractCommand
{
    [Inject]
    private readonly Engine? m_engine = null;

    protected Engine Engine => m_engine ?? throw new InvalidOperationException($"{GetType().Name} was made outside a container.");

    public bool IsStarted { get; private set; }

    public override void Execute() => Engine.Dispatcher.EndOfFrame(() =>
    {
        IsStarted = true;
        Start();
    });

    protected abstract void Start();
}
