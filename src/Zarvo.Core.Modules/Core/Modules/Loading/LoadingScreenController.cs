using System.Collections;
using System.Globalization;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Loading;

/// <summary>
/// The loading screen: a progress bar and a "{0}%" text easing towards the latest target. A new target makes the
/// display jump to the previous target first, then ease on at <see cref="Speed"/> per second of frame time.
/// </summary>
public sealed class LoadingScreenController : Component
{
    private readonly List<float> m_targets = new();
    private Routine? m_routine;
    private float m_percentValue;
    private float m_oldValue;
    private float m_progress = 1f;

    /// <summary>The bar: a horizontally filled image.</summary>
    public Image? ProgressBar { get; set; }

    public bool UsePercents { get; set; } = true;

    public TextLabel? Percent { get; set; }

    public float Speed { get; set; } = 0.5f;

    public float PercentValue => m_percentValue;

    public float Progress => m_progress;

    /// <summary>Every target handed to <see cref="ChangeProgress"/>, in order.</summary>
    public IReadOnlyList<float> Targets => m_targets;

    public void Initialize()
    {
        Percent?.SceneObject.SetActive(UsePercents);
        SceneObject.SetActive(true);
        m_percentValue = 0f;
        m_oldValue = 0f;
        m_progress = 1f;
        Show(0f);
        StopRoutine(m_routine);
        m_routine = StartRoutine(UpdateRoutine());
    }

    public void DeInitialize()
    {
        StopRoutine(m_routine);
        m_routine = null;
        SceneObject.SetActive(false);
    }

    public void ChangeProgress(float percent)
    {
        m_targets.Add(percent);
        m_percentValue = m_oldValue;
        m_oldValue = percent;
        m_progress = percent;
    }

    public void EndProgress()
    {
        StopRoutine(m_routine);
        m_routine = null;
        if (Percent != null)
        {
            Percent.Text = "100%";
        }

        if (ProgressBar != null)
        {
            ProgressBar.FillAmount = 1f;
        }
    }

    /// <summary>The text shown for a displayed value: whole percents, truncated.</summary>
    public static string PercentText(float value) => string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(value * 100f));

    private IEnumerator UpdateRoutine()
    {
        while (true)
        {
            var t = Engine.Time.UnscaledDeltaTime * Speed;
            m_percentValue = Math.Clamp(m_percentValue + ((m_progress - m_percentValue) * t), 0f, 1f);
            Show(m_percentValue);
            yield return null;
        }
    }

    private void Show(float value)
    {
        if (Percent != null)
        {
            Percent.Text = PercentText(value);
        }

        if (ProgressBar != null)
        {
            ProgressBar.FillAmount = value;
        }
    }
}
