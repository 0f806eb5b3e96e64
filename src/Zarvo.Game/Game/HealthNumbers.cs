using System.Globalization;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game;

/// <summary>
/// The hit points on a health bar's badge, "7/10": the texts of every value are made when a fighter is watched
/// (and again only if its maximum changes), so a hit picks a ready string.
/// </summary>
public sealed class HealthNumbers : Component
{
    public const string Term = "duel_hp";
    public const string Format = "{0}/{1}";

    [Platform.Injection.Inject(Optional = true)]
    private readonly Core.Localization.ILocalization? m_localization = null;

    private string[] m_texts = [];
    private int m_max = -1;
    private Fighter? m_fighter;

    public TextLabel? Label { get; set; }

    /// <summary>Shows <paramref name="fighter"/>'s hit points from now on; null stops watching.</summary>
    public void Watch(Fighter? fighter)
    {
        if (m_fighter != null)
        {
            m_fighter.HpChanged -= OnHpChanged;
        }

        m_fighter = fighter;
        if (fighter != null)
        {
            // The language may have changed since the last fight: its format is read again.
            m_max = -1;
            fighter.HpChanged += OnHpChanged;
            Show(fighter, fighter.Hp);
        }
    }

    protected override void OnDestroy() => Watch(null);

    private void OnHpChanged(Fighter fighter, int hp) => Show(fighter, hp);

    private void Show(Fighter fighter, int hp)
    {
        if (fighter.MaxHp != m_max)
        {
            m_max = fighter.MaxHp;
            var format = m_localization?.Get(Term) ?? Format;
            m_texts = new string[m_max + 1];
            for (var i = 0; i <= m_max; i++)
            {
                m_texts[i] = string.Format(CultureInfo.CurrentCulture, format, i, m_max);
            }
        }

        if (Label != null)
        {
            // The stored value may go below zero or, healed past it, above the maximum; the badge shows neither.
            Label.Text = m_texts[Math.Clamp(hp, 0, m_max)];
        }
    }
}
