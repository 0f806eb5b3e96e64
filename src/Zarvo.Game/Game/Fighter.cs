using System.Collections;
using System.Globalization;
using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// One of the two duellists: a physics body with hit points that summons and throws stones,
/// raises a block and dodges. Its controller decides when; this decides what each action does.
/// </summary>
public sealed class Fighter : Component, ICollisionListener
{
    /// <summary>Fighters are kept within this distance of the arena centre.</summary>
    public const float ArenaRadius = 10f;

    internal const string HpFormat = "Hp {0} .";

    private TextLabel3D? m_infoText;
    private int m_maxHp = 10;
    private int m_hp = 10;
    private ObjectTemplate? m_stoneBigTemplate;
    private ObjectTemplate? m_blockStoneTemplate;
    private FighterView? m_fighterView;
    private Transform? m_stonePlacement;
    private Transform? m_blocklacement;
    private float m_pushForce = 400f;
    private float m_pushAngle = 50f;
    private Rigidbody? m_body;

    /// <summary>Injects the stones and blocks this fighter makes: the container that injected the fighter, else the engine's.</summary>
    [InjectOptional]
    internal IObjectInjector? m_injector;

    private Stone? m_stone;
    private int m_stoneGeneration;
    private BlockStone? m_blockStone;
    private int m_blockGeneration;
    private string[]? m_hpTexts;
    private readonly List<ThrowWaiter> m_throws = new(2);
    private bool m_throwWhenRisen;

    /// <summary>Raised after every assignment of <see cref="Hp"/>, with the new value.</summary>
    public event Action<Fighter, int>? HpChanged;

    public int MaxHp => m_maxHp;

    /// <summary>Not clamped: a fighter is down at zero or below, and a big hit may take it under zero.</summary>
    public int Hp
    {
        get => m_hp;
        set
        {
            m_hp = value;
            if (m_infoText != null)
            {
                // The stored value may go below zero; the label never shows a negative number.
                m_infoText.Text = HpText(Math.Max(0, value));
            }

            m_fighterView?.Hit();
            HpChanged?.Invoke(this, value);
        }
    }

    public Rigidbody? Body => m_body;

    /// <summary>The label over the fighter that shows its hit points.</summary>
    internal TextLabel3D? InfoText => m_infoText;

    internal FighterView? View => m_fighterView;

    /// <summary>Where its stone rises to and is held.</summary>
    internal Transform? StonePlacement => m_stonePlacement;

    /// <summary>Where its block slab rises to.</summary>
    internal Transform? BlockPlacement => m_blocklacement;

    internal ObjectTemplate? StoneBigTemplate => m_stoneBigTemplate;

    /// <summary>The look of the stones and walls this fighter summons; null leaves them as the pool has them.</summary>
    internal Content.StoneSkin? StoneSkin { get; set; }

    internal ObjectTemplate? BlockStoneTemplate => m_blockStoneTemplate;

    /// <summary>The strength of its dodge.</summary>
    internal float PushForce => m_pushForce;

    /// <summary>Sets the fighter up from its template: label, hit points (full), summons, look, placements, dodge and body.</summary>
    internal void Configure(
        TextLabel3D? infoText,
        int maxHp,
        ObjectTemplate? stoneBigTemplate,
        ObjectTemplate? blockStoneTemplate,
        FighterView? view,
        Transform? stonePlacement,
        Transform? blockPlacement,
        float pushForce,
        float pushAngle,
        Rigidbody? body)
    {
        m_infoText = infoText;
        m_maxHp = maxHp;
        m_hp = maxHp;
        m_stoneBigTemplate = stoneBigTemplate;
        m_blockStoneTemplate = blockStoneTemplate;
        m_fighterView = view;
        m_stonePlacement = stonePlacement;
        m_blocklacement = blockPlacement;
        m_pushForce = pushForce;
        m_pushAngle = pushAngle;
        m_body = body;
    }

    /// <summary>
    /// Back to a fight's start for the next fight on the same objects: nothing summoned or pending, the template's
    /// hit points and dodge, at rest, facing +Z, its animation from the start.
    /// </summary>
    internal void ResetForFight(int maxHp, float pushForce)
    {
        ClearBlock();
        ClearStone();
        m_throwWhenRisen = false;
        m_pushForce = pushForce;
        m_maxHp = maxHp;
        Hp = maxHp;
        Transform.LocalRotation = Quaternion.Identity;
        if (m_body != null)
        {
            m_body.Velocity = Vector3.Zero;
            m_body.AngularVelocity = Vector3.Zero;
        }

        m_fighterView?.ResetForFight();
    }

    /// <summary>A level's own hit points (at least one), the fighter then at full health.</summary>
    internal void SetMaxHp(int hp)
    {
        m_maxHp = Math.Max(1, hp);
        Hp = m_maxHp;
    }

    /// <summary>A level's own dodge strength.</summary>
    internal void SetPushForce(float force) => m_pushForce = force;

    /// <summary>What injects the stones and blocks this fighter makes.</summary>
    internal IObjectInjector? SummonInjector => m_injector ?? Engine.ObjectInjector();

    /// <summary>Makes this fighter's first stones and slabs now, so a fight's first summons and throw make none.</summary>
    internal void WarmSummons(int stones, int blocks)
    {
        var pool = SummonPool.Of(SceneObject.Scene);
        if (m_stoneBigTemplate != null)
        {
            pool.Warm(m_stoneBigTemplate, stones, SummonInjector);
        }

        if (m_blockStoneTemplate != null)
        {
            pool.Warm(m_blockStoneTemplate, blocks, SummonInjector);
        }

        WarmHpTexts();

        // And the wait of its first throw.
        if (m_throws.Count == 0)
        {
            m_throws.Add(new ThrowWaiter(this));
        }
    }

    /// <summary>The stone being summoned or held, while it is still in play as the one summoned (a pooled stone is reused later).</summary>
    public Stone? Stone => m_stone != null && m_stone.InUse && m_stone.Generation == m_stoneGeneration ? m_stone : null;

    public BlockStone? BlockStone => m_blockStone != null && m_blockStone.InUse && m_blockStone.Generation == m_blockGeneration ? m_blockStone : null;

    public Stone? TryCreateBigStone()
    {
        ClearBlock();
        SetSummon(true);
        if (Stone != null || m_stoneBigTemplate == null || m_stonePlacement == null)
        {
            return null;
        }

        // Stones live at the top of the scene, not inside the level, so a thrown one outlives nothing it needs.
        var stone = Create<Stone>(m_stoneBigTemplate);
        if (StoneSkin != null)
        {
            stone.Wear(StoneSkin);
        }

        stone.Appear(m_stonePlacement);
        m_stone = stone;
        m_stoneGeneration = stone.Generation;
        return stone;
    }

    public void CreateBlock()
    {
        ClearStone();
        if (m_fighterView != null)
        {
            m_fighterView.IsBlock = true;
        }

        if (BlockStone != null || m_blockStoneTemplate == null || m_blocklacement == null)
        {
            return;
        }

        var block = Create<BlockStone>(m_blockStoneTemplate);
        if (StoneSkin != null)
        {
            block.Wear(StoneSkin);
        }

        block.Appear(m_blocklacement);
        m_blockStone = block;
        m_blockGeneration = block.Generation;
    }

    public void ClearBlock()
    {
        SetSummon(false);
        if (m_fighterView != null)
        {
            m_fighterView.IsBlock = false;
        }

        var block = BlockStone;
        m_blockStone = null;
        block?.Release();
    }

    public void ClearStone()
    {
        SetSummon(false);
        var stone = Stone;
        m_stone = null;
        stone?.Release();
    }

    /// <summary>Throws the held stone, summoning one first if there is none, once it has risen.</summary>
    public IEnumerator PushStone()
    {
        // A throw in progress is rare to overlap another; those that do get a new waiter, the rest reuse one.
        var frame = Engine.Time.FrameCount;
        foreach (var waiter in m_throws)
        {
            if (waiter.IsFree(frame))
            {
                waiter.Begin();
                return waiter;
            }
        }

        var made = new ThrowWaiter(this);
        m_throws.Add(made);
        made.Begin();
        return made;
    }

    /// <summary>
    /// As <see cref="PushStone"/> for a controller that does not wait on the throw: the fighter itself waits for the
    /// rise in its frame update.
    /// </summary>
    public void PushStoneWhenRisen()
    {
        ClearBlock();
        if (Stone == null)
        {
            TryCreateBigStone();
        }

        m_throwWhenRisen = !ThrowIfRisen();
    }

    /// <summary>Forgets a throw asked for by <see cref="PushStoneWhenRisen"/> (its controller stopped).</summary>
    public void CancelPushWhenRisen() => m_throwWhenRisen = false;

    private bool ThrowIfRisen()
    {
        var stone = Stone;
        if (stone != null && !stone.Appeared)
        {
            return false;
        }

        if (stone != null)
        {
            SetSummon(false);
            stone.Push();
            m_stone = null;
        }

        return true;
    }

    /// <summary>The dodge: a velocity change forward and to one side; only the sign of <paramref name="power"/> matters.</summary>
    public void PushPlayer(float power)
    {
        ClearBlock();
        ClearStone();
        var side = power >= 0 ? 1f : -1f;
        if (side > 0)
        {
            m_fighterView?.PushRight();
        }
        else
        {
            m_fighterView?.PushLeft();
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * m_pushAngle * MathUtil.Deg2Rad);
        var direction = Vector3.Transform(Transform.Forward, turn);
        m_body?.AddForce(direction * m_pushForce, ForceMode.Acceleration);
    }

    /// <summary>Turns about the vertical axis only, so the fighter stays upright whatever the target's height.</summary>
    public void LookAt(Vector3 target)
    {
        var position = Transform.Position;
        var flat = new Vector3(target.X, position.Y, target.Z);
        if (Vector3.DistanceSquared(flat, position) < 1e-8f)
        {
            return;
        }

        Transform.LookAt(flat);
    }

    protected override void Awake()
    {
        // Fills the label (and sets the hit trigger) from the authored value.
        Hp = m_hp;
    }

    protected override void Update()
    {
        if (m_throwWhenRisen && ThrowIfRisen())
        {
            m_throwWhenRisen = false;
        }

        var position = Transform.Position;
        if (position.LengthSquared() > ArenaRadius * ArenaRadius)
        {
            Transform.Position = position * (ArenaRadius / position.Length());
        }
    }

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        // Once per stone and summon: the stone keeps who it has hurt, and forgets it when it is summoned again.
        var stone = collision.SceneObject.GetComponent<Stone>();
        if (stone == null || !stone.TryHit(this))
        {
            return;
        }

        // A hit interrupts summoning and blocking.
        ClearBlock();
        ClearStone();
        Hp -= stone.IsBonusDamage ? 2 : 1;
    }

    /// <summary>Makes the label texts of every hit-point value the fight can show, so a hit formats nothing.</summary>
    internal void WarmHpTexts()
    {
        // A fighter kept for the next fight keeps the texts it has.
        if (m_hpTexts != null && m_hpTexts.Length > Math.Max(m_maxHp, m_hp))
        {
            return;
        }

        m_hpTexts = new string[Math.Max(m_maxHp, m_hp) + 1];
        for (var i = 0; i < m_hpTexts.Length; i++)
        {
            m_hpTexts[i] = string.Format(CultureInfo.InvariantCulture, HpFormat, i);
        }
    }

    private string HpText(int hp) =>
        m_hpTexts != null && hp < m_hpTexts.Length ? m_hpTexts[hp] : string.Format(CultureInfo.InvariantCulture, HpFormat, hp);

    // Awake and enabled on return, from the scene's pool, so the caller can start its rise in the same frame.
    private T Create<T>(ObjectTemplate template)
        where T : Component
    {
        var root = SummonPool.Of(SceneObject.Scene).Take(template, SummonInjector);
        if (root.GetComponent<T>() is { } made)
        {
            return made;
        }

        Engine.DestroyImmediate(root);
        throw new InvalidOperationException($"Template '{template.Name}' made no {typeof(T).Name}.");
    }

    private void SetSummon(bool value)
    {
        if (m_fighterView != null)
        {
            m_fighterView.IsSummon = value;
        }
    }

    /// <summary>The wait of <see cref="PushStone"/>: ends with the throw once the stone has risen, or when there is no stone.</summary>
    private sealed class ThrowWaiter(Fighter fighter) : IEnumerator
    {
        private bool m_started;
        private bool m_done = true;
        private long m_lastStep = long.MinValue;

        public object? Current => null;

        /// <summary>Done, or left by a routine that was stopped (a live wait is stepped every frame).</summary>
        public bool IsFree(long frame) => m_done || m_lastStep < frame - 1;

        public void Begin()
        {
            m_started = false;
            m_done = false;
            m_lastStep = fighter.Engine.Time.FrameCount;
        }

        public bool MoveNext()
        {
            if (m_done)
            {
                return false;
            }

            m_lastStep = fighter.Engine.Time.FrameCount;
            if (!m_started)
            {
                m_started = true;
                fighter.ClearBlock();
                if (fighter.Stone == null)
                {
                    fighter.TryCreateBigStone();
                }
            }

            if (!fighter.ThrowIfRisen())
            {
                return true;
            }

            m_done = true;
            return false;
        }

        public void Reset() => Begin();
    }
}
