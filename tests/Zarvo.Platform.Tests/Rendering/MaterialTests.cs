/*
 * Checks materials, render-world membership, shader globals and hex colours through their public
 * results. The renderer tests build a TestHost, create objects in its engine and read back what
 * the renderers or the RenderWorld service report, while the globals and colour tests need no
 * engine. No state is shared between tests, so each can run alone.
 */
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_the_shared_one_never_sees_changes_to()
    {
        using var t = new TestHost();
        var shared = Material.Lit(Color.Red);
        shared.EnableKeyword("LUT");
        var a = t.Engine.CreateObject("A").AddComponent<MeshRenderer>();
        var b = t.Engine.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives a its own copy and puts it in a's SharedMaterial slot too, while
        // b still holds shared. The edits below must therefore come after this read.
        var own = a.Material!;
        own.Color = Color.Blue;
        own.SetFloat("_MixColorCount", 3);
        own.DisableKeyword("LUT");

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
        Assert.False(shared.HasProperty("_MixColorCount"));
        Assert.True(shared.IsKeywordEnabled("LUT"));
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        using var t = new TestHost();
        var world = t.Engine.Services.Get<RenderWorld>();
        var r = t.Engine.CreateObject("R").AddComponent<MeshRenderer>();
        Assert.Contains(r, world.Renderers);

        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        r.Enabled = true;
        r.SceneObject.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        r.SceneObject.SetActive(true);
        t.Engine.Destroy(r.SceneObject);
        // Destroy is given a frame to take effect before the renderer's absence is checked.
        t.Frames(1);
        Assert.DoesNotContain(r, world.Renderers);
    }

    [Fact]
    public void Globals_count_changes_and_keywords_switch()
    {
        var globals = new ShaderGlobals();
        var v0 = globals.Version;
        globals.SetColor("_FogTopColor", Color.White);
        globals.EnableKeyword("GRAYSCALE");
        globals.EnableKeyword("GRAYSCALE");
        // Three writes raise the version by two: enabling a keyword that is already on is no
        // change.
        Assert.Equal(v0 + 2, globals.Version);
        Assert.True(globals.IsKeywordEnabled("GRAYSCALE"));

        globals.SetKeyword("GRAYSCALE", false);
        // A null texture still registers the property: HasProperty turns true while GetTexture
        // returns null.
        globals.SetTexture("_ColorGrade_LUT", null);
        Assert.False(globals.IsKeywordEnabled("GRAYSCALE"));
        Assert.True(globals.HasProperty("_ColorGrade_LUT"));
        Assert.Null(globals.GetTexture("_ColorGrade_LUT"));
    }

    /// <summary>
    /// Six digits imply alpha 1, and eight carry alpha last: 80 is 128, so 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 128 / 255f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("red")]
    public void Bad_hex_colours_are_refused(string hex)
    {
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }
}
