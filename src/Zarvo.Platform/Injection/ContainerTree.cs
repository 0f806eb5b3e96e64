using System.Runtime.CompilerServices;

namespace Zarvo.Platform.Injection;

/// <summary>
/// What a root container and its children share: the objects already initialised or disposed, so an object
/// bound in two containers of the tree runs each hook once. Held weakly: a child container's objects go with it.
/// </summary>
internal sealed class ContainerTree
{
    private static readonly object Seen = new();

    private readonly ConditionalWeakTable<object, object> m_initialised = new();
    private readonly ConditionalWeakTable<object, object> m_disposed = new();

    public bool MarkInitialised(object o) => m_initialised.TryAdd(o, Seen);

    public bool MarkDisposed(object o) => m_disposed.TryAdd(o, Seen);
}
