using System.Collections;
using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;
using Zarvo.Rendering;

namespace Zarvo.Game.Content;

/// <summary>
/// Puts a level's authored look (<see cref="SceneLook"/>) on the scene: the light settings on this object, the sky,
/// and a vignette frame on the camera. A look that cannot be read is logged and the defaults apply.
/// On a lost fight the picture fades to gray (<see cref="FadeToGrayscale"/>); <see cref="ResetGrayscale"/> brings colour back.
/// </summary>
public sealed class SceneLookDirector : Component
{
    public const string DefaultLook = "Looks/Arena";

    [Inject(Optional = true)]
    private readonly LookOverrides? m_overrides = null;

    // Without a catalogue (a bare test scene) the default look applies.
    [Inject(Optional = true)]
    private readonly AssetCatalogue? m_catalogue = null;

    private Routine? m_fade;

    /// <summary>The look's address in the asset catalogue.</summary>
    public string LookAddress { get; set; } = DefaultLook;

    /// <summary>The camera that gets the vignette frame; set before the object wakes.</summary>
    public Camera? Camera { get; set; }

    public SceneLook Look { get; private set; } = new();

    public LightSettings? Light { get; private set; }

    public VignetteRenderer? Vignette { get; private set; }

    /// <summary>Fades the whole picture to gray over the look's seconds (at once for 0).</summary>
    public void FadeToGrayscale()
    {
        // Light is null until Put has run, so a call before waking does nothing; a grayscale=off
        // override also blocks the fade.
        if (Light == null || m_overrides?.Grayscale == false)
        {
            return;
        }

        StopRoutine(m_fade);
        m_fade = IsActiveAndEnabled ? StartRoutine(Fade(Look.LoseGrayscaleSeconds)) : null;
    }

    public void ResetGrayscale()
    {
        StopRoutine(m_fade);
        m_fade = null;
        if (Light != null)
        {
            // A grayscale=on override outlives the reset: the picture stays fully gray.
            var forced = m_overrides?.Grayscale == true;
            Light.UseGrayscale = forced;
            Light.SetGrayscale(forced, 1f);
        }
    }

    /// <summary>Reads the look at this address and puts it on the scene (a level switching looks calls this again).</summary>
    public void Use(string address)
    {
        LookAddress = string.IsNullOrEmpty(address) ? DefaultLook : address;
        Look = Read();
        Put();
    }

    protected override void Awake()
    {
        Look = Read();
        Put();
    }

    private void Put()
    {
        StopRoutine(m_fade);
        m_fade = null;
        var o = m_overrides ?? LookOverrides.None;
        // Reused on later calls, so switching looks does not add a second light component.
        Light = SceneObject.GetComponent<LightSettings>() ?? SceneObject.AddComponent<LightSettings>();
        // Only shadows=off changes anything here; shadows=on keeps the look's own distance.
        Light.ShadowDistance = o.Shadows == false ? 0f : Look.ShadowDistance;
        Light.ShadowFalloffLength = Look.ShadowFalloffLength;
        Light.UseCustomSpecDir = Look.UseCustomSpecDir;
        // The two numbers go in as the X and Y angles; an array of another length leaves the
        // rotation as it was.
        if (Look.SpecDirEuler is { Length: 2 } e)
        {
            Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(e[0], e[1], 0f));
        }

        Light.ScreenSpaceFog = o.Fog ?? Look.ScreenSpaceFog;
        Light.FogTopColor = SceneLook.ParseColor(Look.FogTopColor);
        Light.FogBottomColor = SceneLook.ParseColor(Look.FogBottomColor);
        Light.FogStart = Look.FogStart;
        Light.FogLength = Look.FogLength;
        var sky = new Material(ShaderNames.Sky, "Sky");
        sky.SetColor("_TopColor", SceneLook.ParseColor(Look.SkyTopColor));
        sky.SetColor("_BottomColor", SceneLook.ParseColor(Look.SkyBottomColor));
        Light.Skybox = sky;
        // grading=off drops the texture; grading=on adds none, so a look without one stays
        // ungraded.
        Light.Lut = o.Grading == false ? null : TexturePath(Look.Lut, "lut");
        Light.LutIntensity = Look.LutIntensity;
        Light.LutColors = Look.LutColors;
        Light.UseGrayscale = o.Grayscale == true;
        Light.GrayscaleProgress = 1f;
        Light.Apply();

        var wanted = Camera != null && (o.Vignette ?? Look.Vignette);
        if (wanted && Vignette == null)
        {
            var cameraObject = Camera!.SceneObject;
            var active = cameraObject.ActiveSelf;
            // Kept inactive while the frame is added and set up, so it has its values before it
            // wakes; the camera's former state returns afterwards.
            cameraObject.SetActive(false);
            Vignette = cameraObject.AddComponent<VignetteRenderer>();
            Vignette.Tint = SceneLook.ParseColor(Look.VignetteTint);
            Vignette.Texture = TexturePath(Look.VignetteTexture, "vignetteTexture");
            Vignette.Configure(Look.VignetteWidth, 1f);
            cameraObject.SetActive(active);
        }
        else if (Vignette?.Material is { } frame)
        {
            frame.SetColor("_Tint", SceneLook.ParseColor(Look.VignetteTint));
            frame.SetTexture(Material.MainTextureProperty, TexturePath(Look.VignetteTexture, "vignetteTexture"));
            Vignette.SetWidth(Look.VignetteWidth);
            // An unwanted frame is kept and made fully transparent, so a later look can show it
            // again.
            Vignette.SetTransparency(wanted ? 1f : 0f);
        }
    }

    private IEnumerator Fade(float seconds)
    {
        var light = Light!;
        light.UseGrayscale = true;
        var t = 0f;
        // The test for seconds above 0 guards the division: at 0 the loop is skipped and the
        // picture goes gray at once. With 1.2 seconds, t = 0.6 gives half gray.
        while (seconds > 0f && t < seconds)
        {
            light.SetGrayscale(true, t / seconds);
            yield return null;
            t += Engine.Time.DeltaTime;
        }

        // The loop only writes values below 1, so full gray is set here.
        light.SetGrayscale(true, 1f);
        m_fade = null;
    }

    private SceneLook Read()
    {
        var catalogue = m_catalogue;
        if (catalogue == null)
        {
            return new SceneLook();
        }

        try
        {
            return catalogue.LoadConfigNow<SceneLook>(LookAddress);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
        {
            Engine.Log.Error($"Look {LookAddress}: {e.Message}; the default look applies.");
            return new SceneLook();
        }
    }

    private string? TexturePath(string address, string field)
    {
        if (string.IsNullOrEmpty(address))
        {
            return null;
        }

        if (m_catalogue != null && m_catalogue.TryFind(address, out var entry)
            && entry.Kind == AssetKind.File && entry.SourcePath != null)
        {
            return entry.SourcePath;
        }

        Engine.Log.Error($"Look {LookAddress}: field '{field}' names '{address}', which is not a texture in the asset catalogue; drawn without it.");
        return null;
    }
}
