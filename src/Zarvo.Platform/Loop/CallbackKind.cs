/*
 * Values index a component's Slots, where each CallbackList keeps its position.
 */
namespace Zarvo.Platform.Loop;

internal enum CallbackKind
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
}
