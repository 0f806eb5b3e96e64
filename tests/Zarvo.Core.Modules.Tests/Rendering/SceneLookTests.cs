/*
 * Exercises the components that shape how a scene looks: light and fog settings, the vignette
 * frame, the colour mixer and the vertex phase shifter. The tests build objects in a TestHost and
 * read back the values that end up in the renderer globals, in a material or in a mesh. Several
 * switch the object off, add and configure the components, then switch it on, because the values
 * are picked up on activation. The mixer and the shifter must write to their own copies and leave
 * shared assets untouched.
 */
using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;
using Zarvo.Rendering;

namespace Zarvo.Core.Modules.Tests.Rendering;

public sealed class SceneLookTests
{
    [Fact]
    public void Light_settings_push_every_value_and_keyword_to_the_renderer_globals()
    {
        using var host = new TestHost();
        var world = host.Engine.Services.Get<RenderWorld>();
        var sky = new Material(ShaderNames.Sky, "Sky");
        var o = host.Engine.CreateObject("Light");
        // With the object inactive, the settings below are complete before the component takes
        // effect. The checks then cover what a single activation pushes.
        o.SetActive(false);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var light = o.AddComponent<LightSettings>();
        light.ShadowDistance = 24f;
        light.ShadowFalloffLength = 3f;
        light.UseCustomSpecDir = true;
        light.ScreenSpaceFog = true;
        light.FogTopColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        light.FogBottomColor = new Color(0.4f, 0.5f, 0.6f, 0.5f);
        light.FogStart = 12f;
        light.FogLength = 20f;
        light.Skybox = sky;
        light.Lut = "Content/Looks/lut.png";
        light.LutIntensity = 0.7f;
        light.LutColors = 16;
        o.SetActive(true);

        var g = world.Globals;
        Assert.Equal(24f, world.ShadowDistance);
        Assert.Equal(24f, g.GetFloat("_ShadowDistance"));
        Assert.Equal(3f, g.GetFloat("_ShadowFalloffLength"));
        Assert.Equal(1f, g.GetFloat("_UseCustomSpecDir"));
        // The specular direction is the reverse of the light's forward axis, sent with w = 0.
        var back = -o.Transform.Forward;
        Assert.Equal(new Vector4(back, 0f), g.GetVector("_SpecDir"));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), g.GetVector("_FogTopColor"));
        Assert.Equal(new Vector4(0.4f, 0.5f, 0.6f, 0.5f), g.GetVector("_FogBottomColor"));
        Assert.Equal(12f, g.GetFloat("_FogStart"));
        Assert.Equal(20f, g.GetFloat("_FogLength"));
        Assert.Equal("Content/Looks/lut.png", g.GetTexture("_ColorGrade_LUT"));
        Assert.Equal(0.7f, g.GetFloat("_LutIntensity"));
        Assert.Equal(16f, g.GetFloat("_LutColors"));
        Assert.Same(sky, world.Skybox);
        Assert.True(g.IsKeywordEnabled("LUT"));
        Assert.True(g.IsKeywordEnabled("SCREENSPACE_FOG"));
        Assert.False(g.IsKeywordEnabled("GRAYSCALE"));
        // Grayscale was not asked for, so its keyword is off while the progress value rests at 1
        // rather than 0.
        Assert.Equal(1f, g.GetFloat("_GlobalGrayscaleProgress"));
    }

    [Fact]
    public void Without_a_lookup_texture_or_fog_the_keywords_are_off_and_the_fog_range_is_still_written()
    {
        using var host = new TestHost();
        var g = host.Engine.Services.Get<RenderWorld>().Globals;
        // Both keywords are switched on first, so the checks below prove that the component turns
        // them off and does not merely leave them unset.
        g.EnableKeyword("LUT");
        g.EnableKeyword("SCREENSPACE_FOG");
        var o = host.Engine.CreateObject("Light");
        o.SetActive(false);
        var light = o.AddComponent<LightSettings>();
        light.FogStart = 5f;
        light.FogLength = 9f;
        o.SetActive(true);
        Assert.False(g.IsKeywordEnabled("LUT"));
        // The texture entry exists but holds null: a missing lookup texture is written out, so one
        // left by an earlier light cannot linger.
        Assert.True(g.Textures.ContainsKey("_ColorGrade_LUT"));
        Assert.Null(g.GetTexture("_ColorGrade_LUT"));
        Assert.False(g.IsKeywordEnabled("SCREENSPACE_FOG"));
        Assert.Equal(5f, g.GetFloat("_FogStart"));
        Assert.Equal(9f, g.GetFloat("_FogLength"));
        // The fallback of -1 separates a written 0 from a value that was never set.
        Assert.Equal(0f, g.GetFloat("_UseCustomSpecDir", -1f));
    }

    /// <summary>
    /// The keyword follows the "on" argument alone, while the progress depends on UseGrayscale. In
    /// the third row the component does not use grayscale, so 0.25 is ignored and 1 is sent
    /// although the keyword is on.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.25f, true, 0.25f)]
    [InlineData(true, false, 0.25f, false, 0.25f)]
    [InlineData(false, true, 0.25f, true, 1f)]
    public void Grayscale_progress_applies_only_while_the_component_uses_grayscale(bool use, bool on, float progress, bool keyword, float expected)
    {
        using var host = new TestHost();
        var g = host.Engine.Services.Get<RenderWorld>().Globals;
        var light = host.Engine.CreateObject("Light").AddComponent<LightSettings>();
        light.UseGrayscale = use;
        light.SetGrayscale(on, progress);
        Assert.Equal(keyword, g.IsKeywordEnabled("GRAYSCALE"));
        Assert.Equal(expected, g.GetFloat("_GlobalGrayscaleProgress"));
    }

    /// <summary>
    /// A landscape screen gives 0 for the orientation and a portrait one gives 1. The square 800 by
    /// 800 screen counts as vertical. The ratio is width over height, for example 1920 / 1080 =
    /// 1.7778.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(540, 960, 1f)]
    [InlineData(800, 800, 1f)]
    public void The_vignette_frame_sits_before_the_camera_with_the_aspect_and_orientation(int width, int height, float vertical)
    {
        using var host = new TestHost();
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        var o = host.Engine.CreateObject("Camera");
        o.SetActive(false);
        var camera = o.AddComponent<Camera>();
        camera.NearClip = 0.5f;
        var vignette = o.AddComponent<VignetteRenderer>();
        vignette.Texture = "Content/Looks/vignette.png";
        vignette.Tint = new Color(0.2f, 0f, 0f, 0.8f);
        vignette.Configure(0.3f, 0.9f);
        o.SetActive(true);

        var root = vignette.Root!;
        Assert.Equal("Vignette", root.Name);
        Assert.Same(o, root.Transform.Parent!.SceneObject);
        // The frame lies 0.1 beyond the near clip distance of 0.5 set above, so the near plane
        // does not cut it away.
        Assert.Equal(new Vector3(0, 0, 0.6f), root.Transform.LocalPosition);
        var m = vignette.Material!;
        Assert.Equal(4000, m.RenderQueue);
        Assert.Equal(ShaderNames.VignetteFrame, m.Shader);
        Assert.Equal("Content/Looks/vignette.png", m.GetTexture("_MainTex"));
        Assert.Equal((float)width / height, m.GetFloat("_Ratio"), 4);
        Assert.Equal(vertical, m.GetFloat("_Vertical"));
        Assert.Equal(new Vector4(0.2f, 0f, 0f, 0.8f), m.GetVector("_Tint"));
        Assert.Equal(0.3f, m.GetFloat("_Width"));
        Assert.Equal(0.9f, m.GetFloat("_Transparency"));
        Assert.Equal(5f, m.GetFloat("_BlendSrc"));
        Assert.Equal(10f, m.GetFloat("_BlendDst"));
        Assert.Same(m, root.GetComponent<MeshRenderer>()!.SharedMaterial);

        vignette.SetTransparency(0f);
        // Zero transparency deactivates the frame object, yet the value still reaches the
        // material. Any caller that raises it again gets the object back without a separate call.
        Assert.False(root.ActiveSelf);
        Assert.Equal(0f, m.GetFloat("_Transparency"));
        vignette.SetTransparency(0.5f);
        Assert.True(root.ActiveSelf);
        Assert.Equal(0.5f, m.GetFloat("_Transparency"));
        vignette.SetWidth(0.1f);
        Assert.Equal(0.1f, m.GetFloat("_Width"));
    }

    /// <summary>
    /// The 24 indices form four quads of two triangles. Each quad joins one pair of vertices to the
    /// next, (0,1) with (2,3) and so on, and the last joins (6,7) back to (0,1) to close the ring.
    /// </summary>
    [Fact]
    public void The_frame_mesh_has_outer_and_inner_corners_and_eight_triangles()
    {
        var mesh = VignetteRenderer.CreateFrameMesh();
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2, 2, 3, 5, 2, 5, 4, 4, 5, 7, 4, 7, 6, 6, 7, 1, 6, 1, 0 }, mesh.Indices);
        Assert.Equal(new Vector3(-1, 1, 0), mesh.Vertices[3]);
        Assert.Equal(new Vector3(1, -1, 0), mesh.Vertices[6]);
        var uvs = mesh.GetUvs(0)!;
        // Vertices 3 and 6 both sit at corners one unit out, so position alone does not tell the
        // two rings apart. The UV does: zero for even indices and one for odd ones.
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(i % 2 == 0 ? Vector4.Zero : Vector4.One, uvs[i]));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    /// <summary>
    /// The count is held to 1..4, so 9 acts as 4, and 0 and -3 act as 1. A count of n keeps the
    /// first n - 1 ratio components and resets the others to 1. With 2, only x = 0.3 survives. The
    /// fourth component ends up as 1 in all rows, although 0.6 is passed.
    /// </summary>
    [Theory]
    [InlineData(2, 0.3f, 1f, 1f, 1f, 2f)]
    [InlineData(4, 0.3f, 0.4f, 0.5f, 1f, 4f)]
    [InlineData(1, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(9, 0.3f, 0.4f, 0.5f, 1f, 4f)]
    [InlineData(-3, 1f, 1f, 1f, 1f, 1f)]
    public void The_colour_ratio_resets_unused_bands_and_the_count_is_clamped(int count, float x, float y, float z, float w, float sentCount)
    {
        using var host = new TestHost();
        var mixer = Mixer(host);
        mixer.SetVisualColorRatio(count, new Vector4(0.3f, 0.4f, 0.5f, 0.6f));
        Assert.Equal(sentCount, mixer.MixMaterial!.GetFloat("_MixColorCount"));
        Assert.Equal(new Vector4(x, y, z, w), mixer.MixMaterial.GetVector("_MixColorRatio"));
    }

    [Fact]
    public void The_final_colour_blends_colour_one_toward_each_further_colour_in_turn()
    {
        using var host = new TestHost();
        var mixer = Mixer(host);
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var blue = new Color(0, 0, 1);
        mixer.SetColors(red, green, blue, Color.White);
        // A count of three leaves the fourth colour out, so white and the factor 0.9 below play no
        // part. Red halfway to green is (0.5, 0.5, 0), and a quarter of the way from there to blue
        // is (0.375, 0.375, 0.25).
        mixer.SetVisualColorRatio(3, Vector4.Zero);
        var result = mixer.MixFinalColorFromRatio(new Vector3(0.5f, 0.25f, 0.9f));
        var expected = Color.Lerp(Color.Lerp(red, green, 0.5f), blue, 0.25f);
        Assert.Equal(expected, result);
        Assert.Equal(expected.ToVector4(), mixer.MixMaterial!.GetVector("_MixFinalColor"));
        Assert.Equal(green.ToVector4(), mixer.MixMaterial.GetVector("_MixColor2"));

        // Factors beyond 0..1 are limited.
        Assert.Equal(green, mixer.MixFinalColorFromRatio(new Vector3(7f, -2f, 0f)));
    }

    [Fact]
    public void The_mixer_works_on_its_own_material_copy_and_its_clips_end()
    {
        using var host = new TestHost();
        var shared = new Material(ColorMixer.ShaderName);
        var o = host.Engine.CreateObject("Gem");
        o.SetActive(false);
        o.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var mixer = o.AddComponent<ColorMixer>();
        o.SetActive(true);
        mixer.SetFinalColor(Color.Red);
        Assert.NotSame(shared, mixer.MixMaterial);
        // The shared material would be used by other objects as well, so a colour set through one
        // mixer must not show up on it.
        Assert.False(shared.HasProperty("_MixFinalColor"));

        mixer.TransitionToFinalColor();
        Assert.Equal(ColorMixer.MixClip, mixer.PlayingClip);
        // Sixty frames are enough for the clip to run out. PlayingClip then returns to null and
        // the blend stays at its end value of 1.
        host.Frames(60);
        Assert.Null(mixer.PlayingClip);
        Assert.Equal(1f, mixer.MixMaterial!.GetFloat("_MixFinalBlend"));
    }

    /// <summary>
    /// A positive offset is used as it is. Zero or a negative one makes the component choose a
    /// value in 0..1000, and the expected -1 only tells the test to check that range instead of an
    /// exact number.
    /// </summary>
    [Theory]
    [InlineData(37, 37)]
    [InlineData(0, -1)]
    [InlineData(-5, -1)]
    public void The_shifter_writes_its_phase_into_its_own_mesh_copy(int offset, int expected)
    {
        using var host = new TestHost();
        var shared = VignetteRenderer.CreateFrameMesh();
        var o = host.Engine.CreateObject("Flag");
        o.SetActive(false);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = shared;
        var shifter = o.AddComponent<VertexAnimationShifter>();
        shifter.Offset = offset;
        o.SetActive(true);

        if (expected >= 0)
        {
            Assert.Equal(expected, shifter.Value);
        }
        else
        {
            Assert.InRange(shifter.Value, 0, 1000);
        }

        // The phase goes into the Z of an extra UV channel on a copied mesh. The shared mesh must
        // not gain that channel, or objects using it would share one phase, and the copy must keep
        // the original texture coordinates.
        Assert.NotSame(shared, renderer.Mesh);
        Assert.Null(shared.GetUvs(VertexAnimationShifter.Channel));
        Assert.All(renderer.Mesh!.GetUvs(VertexAnimationShifter.Channel)!, uv => Assert.Equal(shifter.Value, uv.Z));
        Assert.Equal(shared.GetUvs(0), renderer.Mesh.GetUvs(0));
    }

    /// <summary>
    /// The renderer gets its material before the mixer is added, so the mixer has something to
    /// copy.
    /// </summary>
    private static ColorMixer Mixer(TestHost host)
    {
        var o = host.Engine.CreateObject("Gem");
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(ColorMixer.ShaderName);
        return o.AddComponent<ColorMixer>();
    }
}
