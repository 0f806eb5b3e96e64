/*
 * Selects which listener callback DeliverTo makes for a queued contact pair.
 */
namespace Zarvo.Platform.Physics;

internal enum CollisionEventKind
{
    Enter,
    Stay,
    Exit,
}
