/*
 * Gives a UI typed access to the injected module or view it follows, throwing if none was
 * injected.
 */
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

public abstract class DependedUi<T, TBase> : DependedUiBase
    where T : TBase
    where TBase : BaseModule
{
    [Inject]
    private readonly T? m_dependObject = default;

    public T DependObject => m_dependObject ?? throw new InvalidOperationException($"{TypeName} has nothing to follow injected.");
}
