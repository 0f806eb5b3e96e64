using System.Collections;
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

    private readonly List<(MeshRenderer Renderer, Material? Material)> m_flashed = new();
    private readonly List<SceneObject> m_numbers = new();
    private Fighter? m_fighter;
    private int m_lastHp;
    private Platform.Routines.Routine? m_flash;

    /// <summary>Damage numbers shown so far (for tests and the balance run's log).</summary>
    public int NumbersShown { get; private set; }

    public bool IsFlashing => m_flashed.Count > 0;

    public Color NumberColor { get; set; } = Color.FromHex("#FF5A3C");

    public static HitFeedback Attach(Fighter fighter)
    {
        ArgumentNullException.ThrowIfNull(fighter);
        var feedback = fighter.SceneObject.AddComponent<HitFeedback>();
        feedback.m_fighter = fighter;
        feedback.m_lastHp = fighter.Hp;
        fighter.HpChanged += feedback.OnHpChanged;
        return feedback;
    }

    protected override void OnDisable()
    {
        Restore();

        // The numbers' routines stop with this component: their objects go with them.
        foreach (var number in m_numbers)
        {
            Engine.Destroy(number);
        }

        m_numbers.Clear();
    }

    protected override void OnDestroy()
    {
        Restore();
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

        StopRoutine(m_flash);
        Restore();
        m_flash = StartRoutine(Flash());
        StartRoutine(Number(damage));
    }

    private IEnumerator Flash()
    {
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            m_flashed.Add((renderer, renderer.SharedMaterial));
            renderer.SharedMaterial = FlashMaterial;
        }

        yield return new Platform.Routines.WaitForSeconds(FlashSeconds);
        Restore();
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
    private IEnumerator Number(int damage)
    {
        NumbersShown++;
        var start = Transform.Position + new Vector3(0, NumberHeight, 0);
        var number = SceneObject.Scene.CreateObject("DamageNumber");
        m_numbers.Add(number);
        number.Transform.Position = start;
        var label = number.AddComponent<TextLabel3D>();
        label.Text = "-" + damage.ToString(CultureInfo.InvariantCulture);
        label.FontSize = 44f;
        label.Color = NumberColor;
        var time = 0f;
        while (time < NumberSeconds && !number.IsDestroyed)
        {
            time += Engine.Time.DeltaTime;
            var t = Math.Clamp(time / NumberSeconds, 0f, 1f);
            number.Transform.Position = start + new Vector3(0, NumberRise * (1f - ((1f - t) * (1f - t))), 0);
            label.Color = NumberColor.WithAlpha(t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f));
            yield return null;
        }

        m_numbers.Remove(number);
        Engine.Destroy(number);
    }

}
