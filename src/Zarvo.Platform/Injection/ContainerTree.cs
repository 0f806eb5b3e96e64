namespace Zarvo.Platform.Injection;

/// <summary>
/// What a root container and its children share: the objects already initialised or disposed, so an object
/// bound in two containers of the tree runs each hook once.
/// </summary>
internal sealed class ContainerTree
{
    private readonly HashSet<object> m_initialised = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> m_disposed = new(ReferenceEqualityComparer.Instance);

    public bool MarkInitialised(object o) => m_initialised.Add(o);

    public bool MarkDisposed(object o) => m_disposed.Add(o);
}
