using System.Collections;
using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// The projectile: rises out of the ground to its fighter's placement, is held there while it grows,
/// and flies forward when pushed. A stone grown to full size costs two hit points instead of one.
/// </summary>
public sealed class Stone : Component, ICollisionListener
{
    private const float EffectLifetime = 2f;
    private const float GrowSpeed = 3f;
    private const float BonusMargin = 0.1f;
    private const float MinThrowHeight = 0.5f;
    private const float FlightLifetime = 1f;

    internal Func<Scene, ParticleEmitter>? m_appearFxTemplate;
    internal Func<Scene, ParticleEmitter>? m_hitedFxTemplate;
    internal Transform? m_view;
    internal Vector3 m_maxScale = Vector3.One;
    internal float m_pushForce = 600f;
    internal float m_appearTime = 1f;
    internal float m_offset = 2f;
    internal Collider? m_shape;
    internal Rigidbody? m_body;

    /// <summary>The rise has finished (or the stone was released, which ends any wait for it).</summary>
    public bool Appeared { get; private set; }

    public bool IsBonusDamage => m_view != null && m_view.LocalScale.X >= m_maxScale.X - BonusMargin;

    public IEnumerator AppearRoutine(Transform placement)
    {
        var placed = placement.Position;
        Engine.PlayEffect(SceneObject.Scene, m_appearFxTemplate, new Vector3(placed.X, 0, placed.Z), EffectLifetime);
        SetShape(false);

        // Follows the placement, so a fighter that moves while summoning keeps its stone in front.
        yield return Transform.RiseTo(Engine.Time, placement, placed - (Vector3.UnitY * m_offset), Vector3.Zero, m_appearTime);
        Appeared = true;
        SetShape(true);
        StartRoutine(HoldOn(placement));
    }

    public void Push()
    {
        StopAllRoutines();
        if (Transform.Position.Y < MinThrowHeight)
        {
            // Still mostly under ground: a throw from there would plough through the arena floor.
            Engine.Destroy(SceneObject);
            return;
        }

        if (m_body != null)
        {
            m_body.IsKinematic = false;
            m_body.AddForce(Transform.Forward * m_pushForce, ForceMode.Acceleration);
        }

        SetShape(true);
        Engine.DestroyAfter(SceneObject, FlightLifetime);
    }

    public void Release()
    {
        if (m_body != null)
        {
            m_body.IsKinematic = false;
        }

        SetShape(true);
        Appeared = true;
        Engine.Destroy(SceneObject);
    }

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (m_body != null)
        {
            m_body.UseGravity = true;
        }

        if (collision.ContactCount > 0)
        {
            Engine.PlayEffect(SceneObject.Scene, m_hitedFxTemplate, collision.GetContact(0).Point, EffectLifetime);
        }

        // A full-size stone survives a clash with another stone; a smaller one breaks.
        if (!IsBonusDamage && collision.SceneObject.GetComponent<Stone>() != null)
        {
            // Not at once: a body marked for destruction hears no more reports, and the other stone of the
            // clash must still hear of it to break too.
            var self = SceneObject;
            Engine.Dispatcher.EndOfFrame(() => Engine.Destroy(self));
        }
    }

    private IEnumerator HoldOn(Transform placement)
    {
        while (this.IsAlive() && m_body.IsAlive() && m_body!.IsKinematic && !placement.SceneObject.IsDestroyed)
        {
            if (m_view != null)
            {
                m_view.LocalScale = MoveTowards(m_view.LocalScale, m_maxScale, GrowSpeed * Engine.Time.DeltaTime);
            }

            Transform.Position = placement.Position;
            Transform.Rotation = placement.Rotation;
            yield return null;
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDistance || distance < 1e-6f ? target : current + (delta * (maxDistance / distance));
    }

    private void SetShape(bool on)
    {
        if (m_shape != null)
        {
            m_shape.Enabled = on;
        }
    }
}
