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

    internal TextLabel3D? m_infoText;
    internal int m_maxHp = 10;
    internal int m_hp = 10;
    internal ObjectTemplate? m_stoneBigTemplate;
    internal ObjectTemplate? m_blockStoneTemplate;
    internal FighterView? m_fighterView;
    internal Transform? m_stonePlacement;
    internal Transform? m_blocklacement;
    internal float m_pushForce = 400f;
    internal float m_pushAngle = 50f;
    internal Rigidbody? m_body;

    /// <summary>Injects the stones and blocks this fighter makes: the container that injected the fighter, else the engine's.</summary>
    [InjectOptional]
    internal IObjectInjector? m_injector;

    private readonly HashSet<Stone> m_hitStones = new();
    private Stone? m_stone;
    private BlockStone? m_blockStone;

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
                m_infoText.Text = string.Format(CultureInfo.InvariantCulture, HpFormat, Math.Max(0, value));
            }

            m_fighterView?.Hit();
            HpChanged?.Invoke(this, value);
        }
    }

    public Rigidbody? Body => m_body;

    /// <summary>The stone being summoned or held, if it still exists.</summary>
    public Stone? Stone => m_stone.IsAlive() ? m_stone : null;

    public BlockStone? BlockStone => m_blockStone.IsAlive() ? m_blockStone : null;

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
        m_stone = stone;
        stone.StartRoutine(stone.AppearRoutine(m_stonePlacement));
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
        m_blockStone = block;
        block.StartRoutine(block.Appear(m_blocklacement));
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
        ClearBlock();
        if (Stone == null)
        {
            TryCreateBigStone();
        }

        while (Stone != null && !Stone.Appeared)
        {
            yield return null;
        }

        var stone = Stone;
        if (stone != null)
        {
            SetSummon(false);
            stone.Push();
            m_stone = null;
        }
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
        var position = Transform.Position;
        if (position.LengthSquared() > ArenaRadius * ArenaRadius)
        {
            Transform.Position = position * (ArenaRadius / position.Length());
        }
    }

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        var stone = collision.SceneObject.GetComponent<Stone>();
        if (stone == null || m_hitStones.Contains(stone))
        {
            return;
        }

        // A hit interrupts summoning and blocking.
        ClearBlock();
        ClearStone();
        m_hitStones.Add(stone);
        Hp -= stone.IsBonusDamage ? 2 : 1;
    }

    // Awake and enabled on return, so the caller can start its rise in the same frame.
    private T Create<T>(ObjectTemplate template)
        where T : Component
    {
        var root = template.Instantiate(SceneObject.Scene, m_injector ?? Engine.ObjectInjector());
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
}
