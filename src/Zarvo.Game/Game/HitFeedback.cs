using System.Globalization;
using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// Hit feedback on a fighter that loses hit points: its figure flashes white for a moment, and the damage rises
/// from its head as a number that fades out.
/// </summary>
public sealed class HitFeedback : Component
{
    public const float FlashSeconds = 0.12f;
    public const float NumberSeconds = 0.9f;
    public const float NumberRise = 1.4f;

    private static readonly Material FlashMaterial = Material.Unlit(Color.FromHex("#FFF8F0"), "HitFlash");

    private const float NumberHeight = 2.6f;

    // Game-time waits end with the same slack as the routine scheduler's.
    private const double TimeSlack = 1e-6;

    private readonly List<(MeshRenderer Renderer, Material? Material)> m_flashed = new();
    private readonly List<MeshRenderer> m_renderers = new();

    // Damage numbers on show, and played-out ones kept for the next hit: a fight makes a few and reuses them.
    private readonly List<Number> m_numbers = new();
    private readonly Stack<Number> m_idleNumbers = new();
    private readonly Dictionary<int, string> m_texts = new();
    private Fighter? m_fighter;
    private int m_lastHp;
    private double m_flashUntil;

    /// <summary>Damage numbers shown so far (for tests and the balance run's log).</summary>
    public int NumbersShown { get; private set; }

    public bool IsFlashing => m_flashed.Count > 0;

    public Color NumberColor { get; set; } = Color.FromHex("#FF5A3C");

    public static HitFeedback Attach(Fighter fighter)
    {
        ArgumentNullException.ThrowIfNull(fighter);
        // A fighter kept for the next fight keeps its feedback and the numbers it made.
        var feedback = fighter.SceneObject.GetComponent<HitFeedback>();
        if (feedback == null)
        {
            feedback = fighter.SceneObject.AddComponent<HitFeedback>();
            fighter.HpChanged += feedback.OnHpChanged;
        }

        feedback.m_fighter = fighter;
        feedback.m_lastHp = fighter.Hp;
        return feedback;
    }

    /// <summary>Makes the damage numbers and their texts a fight's hits need, and room for the flash, ahead of the first hit.</summary>
    public void Warm(int numbers, int maxDamage)
    {
        SceneObject.GetComponentsInChildren(m_renderers, includeInactive: true);
        m_flashed.Capacity = Math.Max(m_flashed.Capacity, m_renderers.Count);
        m_renderers.Clear();
        m_numbers.Capacity = Math.Max(m_numbers.Capacity, numbers);

        for (var damage = 1; damage <= maxDamage; damage++)
        {
            TextFor(damage);
        }

        while (m_idleNumbers.Count + m_numbers.Count < numbers)
        {
            m_idleNumbers.Push(MakeNumber());
        }
    }

    protected override void Update()
    {
        if (IsFlashing && Engine.Time.Time + TimeSlack >= m_flashUntil)
        {
            Restore();
        }

        for (var i = m_numbers.Count - 1; i >= 0; i--)
        {
            var number = m_numbers[i];
            if (number.Object.IsDestroyed)
            {
                m_numbers.RemoveAt(i);
            }
            else if (number.Time >= NumberSeconds)
            {
                m_numbers.RemoveAt(i);
                Park(number);
            }
            else if (number.Frame != Engine.Time.FrameCount)
            {
                Advance(number);
            }
        }
    }

    protected override void OnDisable()
    {
        Restore();

        // Numbers on show go with the feedback that moves them.
        foreach (var number in m_numbers)
        {
            Park(number);
        }

        m_numbers.Clear();
    }

    protected override void OnDestroy()
    {
        Restore();
        foreach (var number in m_idleNumbers)
        {
            Engine.Destroy(number.Object);
        }

        m_idleNumbers.Clear();
        if (m_fighter != null)
        {
            m_fighter.HpChanged -= OnHpChanged;
        }
    }

    private void OnHpChanged(Fighter fighter, int hp)
    {
        var damage = m_lastHp - hp;
        m_lastHp = hp;
        if (damage <= 0 || !IsActiveAndEnabled)
        {
            return;
        }

        Restore();
        Flash();
        ShowNumber(damage);
    }

    private void Flash()
    {
        SceneObject.GetComponentsInChildren(m_renderers);
        foreach (var renderer in m_renderers)
        {
            m_flashed.Add((renderer, renderer.SharedMaterial));
            renderer.SharedMaterial = FlashMaterial;
        }

        m_renderers.Clear();
        m_flashUntil = Engine.Time.Time + FlashSeconds;
    }

    private void Restore()
    {
        foreach (var (renderer, material) in m_flashed)
        {
            if (!renderer.IsDestroyed)
            {
                renderer.SharedMaterial = material;
            }
        }

        m_flashed.Clear();
    }

    /// <summary>The number lives in the scene, not on the fighter, so it rises where the hit was even as the fighter moves.</summary>
    private void ShowNumber(int damage)
    {
        NumbersShown++;
        Number? number = null;
        while (m_idleNumbers.Count > 0 && number == null)
        {
            var candidate = m_idleNumbers.Pop();
            number = candidate.Object.IsDestroyed ? null : candidate;
        }

        number ??= MakeNumber();
        number.Start = Transform.Position + new Vector3(0, NumberHeight, 0);
        number.Time = 0f;
        number.Frame = Engine.Time.FrameCount;
        number.Object.Transform.Position = number.Start;
        number.Label.Text = TextFor(damage);
        number.Label.Color = NumberColor;
        number.Object.SetActive(true);
        m_numbers.Add(number);

        // Its first step at once, as the hit lands.
        Advance(number);
    }

    private void Advance(Number number)
    {
        number.Time += Engine.Time.DeltaTime;
        var t = Math.Clamp(number.Time / NumberSeconds, 0f, 1f);
        number.Object.Transform.Position = number.Start + new Vector3(0, NumberRise * (1f - ((1f - t) * (1f - t))), 0);
        number.Label.Color = NumberColor.WithAlpha(t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f));
    }

    private Number MakeNumber()
    {
        var o = SceneObject.Scene.CreateObject("DamageNumber");
        var label = o.AddComponent<TextLabel3D>();
        label.FontSize = 44f;
        o.SetActive(false);
        return new Number(o, label);
    }

    private void Park(Number number)
    {
        if (!number.Object.IsDestroyed)
        {
            number.Object.SetActive(false);
            m_idleNumbers.Push(number);
        }
    }

    private string TextFor(int damage)
    {
        if (!m_texts.TryGetValue(damage, out var text))
        {
            text = "-" + damage.ToString(CultureInfo.InvariantCulture);
            m_texts.Add(damage, text);
        }

        return text;
    }

    private sealed class Number(SceneObject o, TextLabel3D label)
    {
        public SceneObject Object { get; } = o;

        public TextLabel3D Label { get; } = label;

        public Vector3 Start { get; set; }

        public float Time { get; set; }

        /// <summary>The frame it was shown in, which already took its first step.</summary>
        public long Frame { get; set; }
    }
}
