using System.Collections;
using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Rendering;

/// <summary>
/// Blends up to four colours on the object's own material ("Zarvo/ColorMix"): bands of "_MixColor1" to
/// "_MixColor4" split by "_MixColorRatio", and a final colour it can turn into. A colour count outside 1 to 4 is
/// clamped. The two clips are short routines: "ColorMixShine" flashes "_MixShine", "ColorMix" blends to the final colour.
/// </summary>
public sealed class ColorMixer : Component
{
    public const string ShaderName = ShaderNames.ColorMix;
    public const string ShineClip = "ColorMixShine";
    public const string MixClip = "ColorMix";
    public const float ShineSeconds = 0.4f;
    public const float MixSeconds = 0.6f;

    private Material? m_mixMaterial;
    private Routine? m_clip;

    public Material? MixMaterial => m_mixMaterial;

    /// <summary>The clip playing now, or null.</summary>
    public string? PlayingClip { get; private set; }

    public void RunShine() => Play(ShineClip, Clip("_MixShine", ShineSeconds, t => MathF.Sin(MathF.PI * t)));

    public void TransitionToFinalColor() => Play(MixClip, Clip("_MixFinalBlend", MixSeconds, t => t));

    public void SetColors(Color color1, Color color2, Color color3, Color color4)
    {
        var m = Own();
        m.SetColor("_MixColor1", color1);
        m.SetColor("_MixColor2", color2);
        m.SetColor("_MixColor3", color3);
        m.SetColor("_MixColor4", color4);
    }

    /// <summary>Ratio components from colorCount - 1 to 3 are set to 1, so unused colours take no band.</summary>
    public void SetVisualColorRatio(int colorCount, Vector4 ratio)
    {
        var count = Math.Clamp(colorCount, 1, 4);
        for (var i = count - 1; i <= 3; i++)
        {
            ratio = Set(ratio, i, 1f);
        }

        var m = Own();
        m.SetFloat("_MixColorCount", count);
        m.SetVector("_MixColorRatio", ratio);
    }

    public void SetFinalColor(Color finalColor) => Own().SetColor("_MixFinalColor", finalColor);

    /// <summary>Colour 1 blended toward each further colour in turn by the ratio's components (each limited to 0..1).</summary>
    public Color MixFinalColorFromRatio(Vector3 ratio)
    {
        var m = Own();
        var n = Math.Clamp((int)m.GetFloat("_MixColorCount", 1f), 1, 4) - 1;
        var result = m.GetColor("_MixColor1");
        for (var i = 0; i < n; i++)
        {
            var factor = Math.Clamp(i switch { 0 => ratio.X, 1 => ratio.Y, _ => ratio.Z }, 0f, 1f);
            result = Color.Lerp(result, m.GetColor("_MixColor" + (i + 2)), factor);
        }

        m.SetColor("_MixFinalColor", result);
        return result;
    }

    protected override void Awake() => Own();

    private static Vector4 Set(Vector4 v, int index, float value) => index switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        2 => v with { Z = value },
        _ => v with { W = value },
    };

    private Material Own()
    {
        if (m_mixMaterial == null)
        {
            var renderer = GetComponent<MeshRenderer>();
            m_mixMaterial = renderer?.Material ?? new Material(ShaderName, "ColorMix");
        }

        return m_mixMaterial;
    }

    private void Play(string name, IEnumerator clip)
    {
        StopRoutine(m_clip);
        PlayingClip = name;
        m_clip = IsActiveAndEnabled ? StartRoutine(clip) : null;
    }

    private IEnumerator Clip(string property, float seconds, Func<float, float> curve)
    {
        var m = Own();
        var t = 0f;
        while (t < seconds)
        {
            m.SetFloat(property, curve(t / seconds));
            yield return null;
            t += Engine.Time.DeltaTime;
        }

        m.SetFloat(property, curve(1f));
        PlayingClip = null;
    }
}
