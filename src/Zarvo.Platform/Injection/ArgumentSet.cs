namespace Zarvo.Platform.Injection;

/// <summary>Run-time arguments of one creation; each goes to the first parameter or member of a fitting type.</summary>
internal sealed class ArgumentSet
{
    public static readonly ArgumentSet Empty = new(Array.Empty<TypedArg>());

    private readonly TypedArg[] m_args;
    private readonly bool[] m_used;

    public ArgumentSet(TypedArg[] args)
    {
        m_args = args;
        m_used = new bool[args.Length];
    }

    public int Count => m_args.Length;

    /// <summary>Whether an argument not yet taken fits the type (taking none).</summary>
    public bool Fits(Type siteType)
    {
        for (var i = 0; i < m_args.Length; i++)
        {
            if (!m_used[i] && siteType.IsAssignableFrom(m_args[i].Type))
            {
                return true;
            }
        }

        return false;
    }

    public bool TryTake(Type siteType, out object? value)
    {
        for (var i = 0; i < m_args.Length; i++)
        {
            if (!m_used[i] && siteType.IsAssignableFrom(m_args[i].Type))
            {
                m_used[i] = true;
                value = m_args[i].Value;
                return true;
            }
        }

        value = null;
        return false;
    }

    /// <summary>An argument nothing took is a wiring fault: the caller meant it to go somewhere.</summary>
    public void EnsureAllTaken(Type created)
    {
        for (var i = 0; i < m_args.Length; i++)
        {
            if (!m_used[i])
            {
                throw new InjectionException(
                    $"{TypeNames.Of(created)} was given an argument of type {TypeNames.Of(m_args[i].Type)} that no constructor parameter or injected member takes.");
            }
        }
    }
}
