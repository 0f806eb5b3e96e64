using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Tests.Support;

/// <summary>Counts the contacts its object's body starts, by the other side's object.</summary>
internal sealed class ContactCounter : Component, ICollisionListener
{
    public Dictionary<SceneObject, int> Enters { get; } = new();

    public int EntersWith(SceneObject other) => Enters.TryGetValue(other, out var n) ? n : 0;

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        Enters[collision.SceneObject] = EntersWith(collision.SceneObject) + 1;
    }
}
