namespace Zarvo.Core.Commands;

/// <summary>What callers ask for composites; the creation itself is routed through <see cref="CustomMacroCommandsFactory"/>.</summary>
public class MacroCommandsFactory
{
    private readonly CustomMacroCommandsFactory m_custom;

    public MacroCommandsFactory(CustomMacroCommandsFactory custom)
    {
        m_custom = custom;
    }

    public virtual MacroCommand? Create(MacroCommandType type) => m_custom.Create(type);
}
