using System.Numerics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Utils;

/// <summary>
/// Places the active cells along an authored curve across its own rectangle: x runs over the curve's time 0..1,
/// y is its value. The first cell sits at the start, the last at the measured end, the rest evenly by arc length.
/// </summary>
public sealed class UICurveLayoutGroup : Component
{
    private const float Tolerance = 1e-5f;

    private int m_curveStepsCount = 50;
    private RectTransform? m_rect;

    public AnimationCurve? AnimationCurve { get; set; }

    public int CurveStepsCount
    {
        get => m_curveStepsCount;
        set => m_curveStepsCount = value;
    }

    private RectTransform Rect => m_rect ??= RectTransform.Of(SceneObject);

    /// <summary>Sum of the first S − 1 of S straight segments (the last stretch is not measured); 0 without a curve or below 2 steps.</summary>
    public float CalculateCurveLength()
    {
        if (AnimationCurve == null || m_curveStepsCount < 2)
        {
            return 0f;
        }

        var step = 1f / m_curveStepsCount;
        var length = 0f;
        for (var i = 1; i < m_curveStepsCount; i++)
        {
            length += Segment(i, step);
        }

        return length;
    }

    /// <summary>The anchored position at arc length <paramref name="length"/>, or (0, 0) past the measured curve.</summary>
    public Vector2 GetPosition(float length)
    {
        if (AnimationCurve == null || m_curveStepsCount < 2)
        {
            return Vector2.Zero;
        }

        var step = 1f / m_curveStepsCount;
        var walked = 0f;
        for (var i = 1; i < m_curveStepsCount; i++)
        {
            var segment = Segment(i, step);
            if (walked + segment >= length || MathF.Abs(walked + segment - length) <= Tolerance * MathF.Max(1f, length))
            {
                var share = segment > 0 ? Math.Clamp((length - walked) / segment, 0f, 1f) : 0f;
                var t = ((i - 1) * step) + (share * step);
                var v = AnimationCurve.Evaluate(t);
                var r = Rect.Rect;
                return new Vector2(r.X + (t * r.Width), r.Y + (v * r.Height));
            }

            walked += segment;
        }

        return Vector2.Zero;
    }

    public void UpdateLayout()
    {
        var length = CalculateCurveLength();
        var cells = UICells.GetActiveCells(Rect);
        if (cells.Count == 0)
        {
            return;
        }

        if (cells.Count == 1)
        {
            cells[0].AnchoredPosition = GetPosition(0.5f);
            return;
        }

        for (var i = 0; i < cells.Count; i++)
        {
            cells[i].AnchoredPosition = GetPosition(i * length / (cells.Count - 1));
        }
    }

    private float Segment(int i, float step)
    {
        var dv = AnimationCurve!.Evaluate(i * step) - AnimationCurve.Evaluate((i - 1) * step);
        return MathF.Sqrt((step * step) + (dv * dv));
    }
}
