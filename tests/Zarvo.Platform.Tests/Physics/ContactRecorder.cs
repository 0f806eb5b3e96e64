/*
 * Gives contact tests a listener that logs enter, stay and exit reports in arrival order, as kind,
 * other object's name and copied points, for the tests to count or search afterwards.
 */
using Zarvo.Platform.Physics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tests.Physics;

/// <summary>Writes down every contact report its object receives, with a copy of the points.</summary>
internal sealed class ContactRecorder : Component, ICollisionListener
{
    public List<(string Kind, string Other, ContactPoint[] Points)> Reports { get; } = new();

    public Action<Collision>? OnEnter { get; set; }

    public int Count(string kind, string other) => Reports.Count(r => r.Kind == kind && r.Other == other);

    public int Count(string kind) => Reports.Count(r => r.Kind == kind);

    public void OnCollisionEnter(Collision collision)
    {
        Reports.Add(("enter", collision.SceneObject.Name, collision.Contacts.ToArray()));
        // Runs after the report is stored, so a hook that throws or destroys this component still
        // leaves its enter counted.
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionStay(Collision collision) => Reports.Add(("stay", collision.SceneObject.Name, collision.Contacts.ToArray()));

    public void OnCollisionExit(Collision collision) => Reports.Add(("exit", collision.SceneObject.Name, collision.Contacts.ToArray()));
}
