using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Physics;

/// <summary>
/// A contact report for one collider of a touching pair, naming the other side. The world reuses reports: one is valid
/// during the callback it is handed to (and for as long as the same contact lasts); copy what you need to keep
/// (the other object, the contact points) rather than the report itself.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> m_contacts = new(4);

    internal Collision()
    {
        ThisCollider = null!;
        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's body, or none for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's object, or the other collider's when it has no body.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; private set; }

    public IReadOnlyList<ContactPoint> Contacts => m_contacts;

    public int ContactCount => m_contacts.Count;

    public ContactPoint GetContact(int index) => m_contacts[index];

    internal void Reset(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Collider = other;
        m_contacts.Clear();
    }

    internal void ClearContacts() => m_contacts.Clear();

    internal void AddContact(Vector3 point, Vector3 normal, float separation) => m_contacts.Add(new ContactPoint(point, normal, separation, ThisCollider, Collider));
}
