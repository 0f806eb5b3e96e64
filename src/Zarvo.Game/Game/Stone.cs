using System.Collections;
using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// The projectile: rises out of the ground to its fighter's placement, is held there while it grows,
/// and flies forward when pushed. A stone grown to full size costs two hit points instead of one.
/// A stone from a pool goes back to it where one of its own would be destroyed, and is set up anew on its next summon.
/// A thrown stone that bounces back toward its thrower's side turns red and shows a marker over it, so the player sees
/// what is coming; a clash with another stone bursts into shards.
/// </summary>
public sealed class Stone : RisingSummon, ICollisionListener, IPooledSummon
{
    private const float GrowSpeed = 3f;
    private const float BonusMargin = 0.1f;
    private const float MinThrowHeight = 0.5f;
    private const float FlightLifetime = 1f;

    /// <summary>Speed (units a second) back along its throw past which a flying stone counts as turned back.</summary>
    internal const float TurnBackSpeed = 1.5f;

    private const float MarkerHeight = 1.3f;

    // Game-time waits end with the same slack as the routine scheduler's, so 60 steps of 1/60 s reach a second.
    private const double TimeSlack = 1e-6;

    private Func<Scene, ParticleEmitter>? m_hitedFxTemplate;
    private Func<Scene, ParticleEmitter>? m_clashFxTemplate;
    private Func<Scene, ParticleEmitter>? m_impactFxTemplate;
    private MeshRenderer? m_renderer;
    private Material? m_material;
    private Material? m_turnedBackMaterial;
    private SceneObject? m_turnedBackMarker;
    private Vector3 m_throwDirection;
    private Transform? m_view;
    private Vector3 m_maxScale = Vector3.One;
    private float m_pushForce = 600f;
    private Rigidbody? m_body;

    // At most both fighters: who this stone has already hurt in its current flight.
    private readonly List<Fighter> m_hit = new(2);
    // Made with the stone, not at its first clash: a pooled stone's first clash may come long into a warm fight.
    private readonly Action m_breakAtEndOfFrame;
    private Vector3 m_startScale = Vector3.One;
    private Phase m_phase;
    private AppearWait? m_appearWait;
    private double m_flightEnd;
    private int m_breakGeneration = -1;
    private int m_impactGeneration = -1;

    /// <summary>The impact burst's sparks live at most 0.4 s.</summary>
    private const float ImpactLifetime = 0.5f;
    private bool m_inUse = true;

    public Stone() => m_breakAtEndOfFrame = BreakAfterClash;

    private enum Phase
    {
        None,
        Rising,
        Held,
        Flying,
    }

    /// <summary>The rise has finished (or the stone was released, which ends any wait for it).</summary>
    public bool Appeared { get; private set; }

    /// <summary>The growing node: its scale is the stone's size.</summary>
    internal Transform? View => m_view;

    /// <summary>Kinematic while it rises and is held; free once thrown or released.</summary>
    internal Rigidbody? Body => m_body;

    /// <summary>The size a held stone grows to.</summary>
    internal Vector3 MaxScale => m_maxScale;

    public bool IsBonusDamage => m_view != null && m_view.LocalScale.X >= m_maxScale.X - BonusMargin;

    /// <summary>Counts the summons of this stone: a holder that remembers it and its generation can tell a later summon from this one.</summary>
    public int Generation { get; private set; }

    /// <summary>In play: neither back in its pool nor destroyed.</summary>
    public bool InUse => m_inUse && !IsDestroyed && SceneObject is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Thrown, then moving back toward the side it was thrown from (a bounce off a slab or a bigger stone).</summary>
    public bool TurnedBack { get; private set; }

    /// <summary>Fighters this stone has hurt since its summon (each at most once).</summary>
    public int HitCount => m_hit.Count;

    SummonPool? IPooledSummon.Pool { get; set; }

    void IPooledSummon.Finish() => Finish();

    /// <summary>True the first time this stone touches the fighter since its summon; later contacts with it do not hurt.</summary>
    internal bool TryHit(Fighter fighter)
    {
        if (m_hit.Contains(fighter))
        {
            return false;
        }

        m_hit.Add(fighter);
        return true;
    }

    /// <summary>
    /// Starts the rise to the placement and answers a wait that ends once the stone is up (or released). The stone
    /// steps its rise itself, so a caller that does not wait need not run it; the wait is the stone's own, reused by
    /// each summon.
    /// </summary>
    public IEnumerator AppearRoutine(Transform placement)
    {
        Appear(placement);
        var wait = m_appearWait ??= new AppearWait(this);
        wait.Begin();
        return wait;
    }

    /// <summary>Sets the stone up: its effects, growing node and size, throw, rise, shape and body.</summary>
    internal void Configure(
        Func<Scene, ParticleEmitter>? appearFx,
        Func<Scene, ParticleEmitter>? hitFx,
        Transform? view,
        Vector3 maxScale,
        float pushForce,
        float appearTime,
        float offset,
        Collider? shape,
        Rigidbody? body)
    {
        ConfigureRise(appearFx, appearTime, offset, shape);
        m_hitedFxTemplate = hitFx;
        m_view = view;
        m_maxScale = maxScale;
        m_pushForce = pushForce;
        m_body = body;
    }

    /// <summary>The clash burst, and the tint and marker of a stone that turned back (its model's renderer shows the tint).</summary>
    internal void ConfigureCues(Func<Scene, ParticleEmitter>? clashFx, MeshRenderer? renderer, Material? turnedBackMaterial, SceneObject? turnedBackMarker)
    {
        m_clashFxTemplate = clashFx;
        m_renderer = renderer;
        m_material = renderer?.SharedMaterial;
        m_turnedBackMaterial = turnedBackMaterial;
        m_turnedBackMarker = turnedBackMarker;
        m_turnedBackMarker?.SetActive(false);
    }

    /// <summary>The burst of a stone striking a fighter or a wall, on top of its shards.</summary>
    internal void ConfigureImpact(Func<Scene, ParticleEmitter>? impactFx) => m_impactFxTemplate = impactFx;

    /// <summary>Dresses the stone in a look (a pooled stone is dressed again by whoever takes it).</summary>
    internal void Wear(Content.StoneSkin skin)
    {
        m_material = skin.RockMaterial;
        if (m_renderer != null && !m_renderer.IsDestroyed)
        {
            m_renderer.Mesh = skin.Rock;
            m_renderer.SharedMaterial = TurnedBack && m_turnedBackMaterial != null ? m_turnedBackMaterial : skin.RockMaterial;
        }
    }

    public void Push()
    {
        m_phase = Phase.None;
        if (Transform.Position.Y < MinThrowHeight)
        {
            // Still mostly under ground: a throw from there would plough through the arena floor.
            Finish();
            return;
        }

        if (m_body != null)
        {
            m_body.IsKinematic = false;
            m_body.AddForce(Transform.Forward * m_pushForce, ForceMode.Acceleration);
        }

        SetShape(true);
        var forward = Transform.Forward;
        forward.Y = 0f;
        m_throwDirection = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.Zero;
        m_flightEnd = Engine.Time.Time + FlightLifetime;
        m_phase = Phase.Flying;
    }

    public void Release()
    {
        m_phase = Phase.None;
        if (m_body != null)
        {
            m_body.IsKinematic = false;
        }

        SetShape(true);
        Appeared = true;
        Finish();
    }

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        if (m_body != null)
        {
            m_body.UseGravity = true;
        }

        if (collision.ContactCount > 0)
        {
            var point = collision.GetContact(0).Point;
            Engine.PlayEffect(SceneObject.Scene, m_hitedFxTemplate, point, EffectLifetime);
            // One burst a stone: its first strike on a fighter or a wall (a stone rolling along one touches it again
            // and again), taken back as soon as its sparks are out, so the few made ahead serve a whole fight.
            if (m_impactGeneration != Generation
                && (collision.SceneObject.GetComponent<Fighter>() != null || collision.SceneObject.GetComponent<BlockStone>() != null))
            {
                m_impactGeneration = Generation;
                Engine.PlayEffect(SceneObject.Scene, m_impactFxTemplate, point, ImpactLifetime);
            }
        }

        var other = collision.SceneObject.GetComponent<Stone>();
        if (other != null)
        {
            StoneClashes.Of(SceneObject.Scene).Report(this, other, collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position, m_clashFxTemplate);
        }

        // A full-size stone survives a clash with another stone; a smaller one breaks.
        if (!IsBonusDamage && other != null && m_breakGeneration != Generation)
        {
            // Not at once: a body switched off hears no more reports, and the other stone of the clash must still
            // hear of it to break too.
            m_breakGeneration = Generation;
            Engine.Dispatcher.EndOfFrame(m_breakAtEndOfFrame);
        }
    }

    protected override void Awake()
    {
        if (m_view != null)
        {
            m_startScale = m_view.LocalScale;
        }
    }

    protected override void OnDisable() => m_phase = Phase.None;

    protected override void Update()
    {
        switch (m_phase)
        {
            case Phase.Rising:
                Rise();
                break;
            case Phase.Held:
                Hold();
                break;
            case Phase.Flying:
                if (Engine.Time.Time + TimeSlack >= m_flightEnd)
                {
                    m_phase = Phase.None;
                    Finish();
                    break;
                }

                WatchTurnBack();

                break;
        }
    }

    /// <summary>Made ready for a new summon: its first state, whatever its last one was.</summary>
    protected override void OnSummoned()
    {
        Generation++;
        m_inUse = true;
        m_hit.Clear();
        m_breakGeneration = -1;
        m_impactGeneration = -1;
        Appeared = false;
        ShowTurnedBack(false);
        m_phase = Phase.None;
        if (m_view != null)
        {
            m_view.LocalScale = m_startScale;
        }

        if (m_body != null)
        {
            m_body.IsKinematic = true;
            m_body.UseGravity = false;
            m_body.Velocity = Vector3.Zero;
            m_body.AngularVelocity = Vector3.Zero;
        }
    }

    // Follows the placement, so a fighter that moves while summoning keeps its stone in front.
    protected override void OnRiseStarted() => m_phase = Phase.Rising;

    private void Rise()
    {
        if (!StepRise())
        {
            return;
        }

        Appeared = true;
        m_phase = Phase.Held;
        Hold();
    }

    private void Hold()
    {
        var placement = Placement;
        if (placement == null || placement.SceneObject.IsDestroyed || m_body == null || m_body.IsDestroyed || !m_body.IsKinematic)
        {
            m_phase = Phase.None;
            return;
        }

        if (m_view != null)
        {
            m_view.LocalScale = MoveTowards(m_view.LocalScale, m_maxScale, GrowSpeed * Engine.Time.DeltaTime);
        }

        Transform.Position = placement.Position;
        Transform.Rotation = placement.Rotation;
    }

    private void WatchTurnBack()
    {
        if (!TurnedBack && m_body != null && !m_body.IsDestroyed && Vector3.Dot(m_body.Velocity, m_throwDirection) < -TurnBackSpeed)
        {
            ShowTurnedBack(true);
        }

        if (TurnedBack && m_turnedBackMarker != null)
        {
            // Upright over the stone, however the stone tumbles.
            var marker = m_turnedBackMarker.Transform;
            marker.Position = Transform.Position + new Vector3(0, MarkerHeight, 0);
            marker.Rotation = Quaternion.Identity;
        }
    }

    private void ShowTurnedBack(bool turned)
    {
        TurnedBack = turned;
        if (m_renderer != null && !m_renderer.IsDestroyed && m_turnedBackMaterial != null)
        {
            m_renderer.SharedMaterial = turned ? m_turnedBackMaterial : m_material;
        }

        if (m_turnedBackMarker != null && !m_turnedBackMarker.IsDestroyed && m_turnedBackMarker.ActiveSelf != turned)
        {
            m_turnedBackMarker.SetActive(turned);
        }
    }

    private void BreakAfterClash()
    {
        if (m_breakGeneration == Generation && InUse)
        {
            Finish();
        }
    }

    /// <summary>Its part is over: back to its pool, or destroyed at the end of the frame when it has none.</summary>
    private void Finish()
    {
        m_phase = Phase.None;
        ShowTurnedBack(false);
        ForgetPlacement();
        var pool = ((IPooledSummon)this).Pool;
        if (pool.IsAlive())
        {
            m_inUse = false;
            pool!.Return(SceneObject);
        }
        else
        {
            Engine.Destroy(SceneObject);
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDistance || distance < 1e-6f ? target : current + (delta * (maxDistance / distance));
    }

    /// <summary>The wait of <see cref="AppearRoutine"/>: while the summon it began with is in play and not yet up.</summary>
    private sealed class AppearWait(Stone stone) : IEnumerator
    {
        private int m_generation;

        public object? Current => null;

        public void Begin() => m_generation = stone.Generation;

        public bool MoveNext() => stone.Generation == m_generation && stone.InUse && !stone.Appeared;

        public void Reset() => throw new NotSupportedException();
    }
}
