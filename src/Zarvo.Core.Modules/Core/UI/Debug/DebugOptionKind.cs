/*
 * Tells which sort of DebugOption an entry is, through Kind.
 */
namespace Zarvo.Core.UI.Debug;

public enum DebugOptionKind
{
    Bool,
    Int,
    Text,
    Action,
}
