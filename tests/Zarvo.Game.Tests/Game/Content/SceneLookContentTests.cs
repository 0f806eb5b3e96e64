/*
 * Tests the looks and sounds in the Content folder next to the test program, and how
 * SceneLookDirector applies a look. The content tests load the catalogue, follow the references
 * from levels to looks to textures, or from sound names to clips, and expect a quiet log. The
 * director tests make the component from a template with a container that holds the catalogue,
 * then read the outcome from the RenderWorld's globals, where the look leaves its keywords,
 * textures and values. One test writes a faulty look file of its own to see which fields fall
 * back.
 */
using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Game.Content;
using Zarvo.App;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Tests.Game.Content;

/// <summary>The shipped looks and audio database, and the look put on a scene.</summary>
public sealed class SceneLookContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    [Fact]
    public void Every_level_names_a_shipped_look_whose_textures_are_in_the_catalogue()
    {
        var capture = new CapturingLogSink();
        var log = new Log(capture);
        var catalogue = GameComposition.LoadCatalogue(ContentRoot, log);
        var levels = catalogue.Entries.Where(e => e.AssetType == typeof(FightLevelConfig)).ToList();
        Assert.NotEmpty(levels);
        // Levels may share a look, so addresses are gathered in a set and each look is checked
        // once; its size is also the number of different looks in use.
        var looks = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in levels)
        {
            var level = catalogue.LoadConfigNow<FightLevelConfig>(entry.Guid);
            Assert.False(string.IsNullOrEmpty(level.Look), $"{entry} names no look");
            looks.Add(level.Look);
        }

        Assert.True(looks.Count >= 3, "the levels share fewer than three looks");
        foreach (var address in looks)
        {
            var look = catalogue.LoadConfigNow<SceneLook>(address);
            // The entry must be of the File kind and its file must exist, so a reference to
            // another sort of asset, or to a file not copied to the output, fails with the look's
            // address.
            Assert.True(catalogue.TryFind(look.Lut, out var lut) && lut.Kind == AssetKind.File && File.Exists(lut.SourcePath), $"{address}: lut {look.Lut}");
            Assert.True(catalogue.TryFind(look.VignetteTexture, out var frame) && File.Exists(frame.SourcePath), $"{address}: vignette {look.VignetteTexture}");
        }

        Assert.Empty(capture.Messages(LogLevel.Error));
        // Warnings count as failures too, so a problem that the loading merely reports still
        // breaks the test.
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_audio_database_has_every_name_the_game_plays_and_every_clip_is_a_sound()
    {
        var capture = new CapturingLogSink();
        var log = new Log(capture);
        var catalogue = GameComposition.LoadCatalogue(ContentRoot, log);
        var database = catalogue.LoadConfigNow<AudioDatabase>(GameAudio.DatabaseKey);
        // Validate returns how many problems it found, so zero is a clean database.
        Assert.Equal(0, database.Validate(catalogue, GameAudio.DatabaseKey, log));
        string[] used = [GameAudio.MusicIngame, GameAudio.MusicMenu, GameAudio.Click, GameAudio.Coin, GameAudio.Win, GameAudio.Lose, "SfxHit", "SfxThrow", "SfxBlock"];
        Assert.All(used, name => Assert.NotNull(database.GetSoundByName(name)));
        // A clip the catalogue cannot find is replaced by the word "missing", which does not end
        // in .wav and so fails the same check.
        Assert.All(database.AudioClips, c => Assert.EndsWith(".wav", catalogue.TryFind(c.AudioClip, out var e) ? e.SourcePath : "missing", StringComparison.Ordinal));
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_look_file_with_bad_values_keeps_the_defaults_and_names_each_field()
    {
        // The random part of the name keeps test runs at the same time from writing to one
        // another's file.
        var path = Path.Combine(Path.GetTempPath(), "zarvo-look-" + Guid.NewGuid().ToString("N") + ".json");
        // Three fields hold values that must be refused, a word for a colour, 1000 colours and a
        // length of 0, while shadowDistance is good and shows that the rest of the file is still
        // read.
        File.WriteAllText(path, """{ "fogTopColor": "blue", "lutColors": 1000, "fogLength": 0, "shadowDistance": 12 }""");
        try
        {
            var capture = new CapturingLogSink();
            var look = ConfigFileReader.Read<SceneLook>(path, new Log(capture));
            var defaults = new SceneLook();
            Assert.Equal(defaults.FogTopColor, look.FogTopColor);
            Assert.Equal(defaults.LutColors, look.LutColors);
            Assert.Equal(defaults.FogLength, look.FogLength);
            Assert.Equal(12f, look.ShadowDistance);
            var errors = capture.Messages(LogLevel.Error).ToList();
            // Exactly three, one for each refused field, so the good shadowDistance must not be
            // reported.
            Assert.Equal(3, errors.Count);
            Assert.Contains(errors, e => e.Contains("'fogTopColor'", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("'lutColors'", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("'fogLength'", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The switches only turn parts off: with no text the three parts stay on, and naming one, as
    /// in the last row, leaves the other two alone.
    /// </summary>
    [Theory]
    [InlineData("", true, true, true)]
    [InlineData("fog=off,grading=off,vignette=off", false, false, false)]
    [InlineData("grading=off", true, false, true)]
    public void The_director_puts_the_look_on_the_scene_and_the_switches_turn_parts_off(string switches, bool fog, bool grading, bool vignette)
    {
        using var host = new HeadlessHost(new Log());
        var catalogue = GameComposition.LoadCatalogue(ContentRoot, host.Engine.Log);
        var overrides = LookOverrides.Parse(switches, out _)!;
        var injector = new Platform.Injection.DiContainer(host.Engine.Log);
        injector.BindInstance(catalogue);
        injector.BindInstance(overrides);
        // The catalogue and the overrides are bound before the installation is finished and the
        // template instantiated, because the director gets them by injection.
        injector.FinishInstall();
        var camera = host.Engine.CreateObject("Camera").AddComponent<Camera>();
        var template = new ObjectTemplate("Look", root => root.AddComponent<SceneLookDirector>().Camera = camera, typeof(SceneLookDirector));
        var director = template.Instantiate(host.Engine, null, injector).GetComponent<SceneLookDirector>()!;

        var world = host.Engine.Services.Get<RenderWorld>();
        var g = world.Globals;
        Assert.Equal(fog, g.IsKeywordEnabled("SCREENSPACE_FOG"));
        Assert.Equal(grading, g.IsKeywordEnabled("LUT"));
        // A texture that was never set counts as false, so with grading off the expected value is
        // met by its absence.
        Assert.Equal(grading, g.GetTexture("_ColorGrade_LUT")?.EndsWith("lut_warm.png", StringComparison.Ordinal) ?? false);
        Assert.Equal(vignette, director.Vignette?.Root?.ActiveInHierarchy ?? false);
        Assert.Equal(director.Look.ShadowDistance, world.ShadowDistance);
        Assert.NotNull(world.Skybox);

        // Switches to another look on the living director; the new texture and fog colour are read
        // with no frame run, so they must be in place when Use returns.
        director.Use("Looks/Dusk");
        Assert.Equal(grading, g.GetTexture("_ColorGrade_LUT")?.EndsWith("lut_cool.png", StringComparison.Ordinal) ?? false);
        // The fog colour is checked in every row, even with fog switched off: the switch governs
        // the keyword and not the value.
        Assert.Equal(SceneLook.ParseColor(director.Look.FogTopColor).ToVector4(), g.GetVector("_FogTopColor"));
    }

    [Fact]
    public void A_lost_fight_fades_the_picture_to_gray_and_a_new_one_brings_colour_back()
    {
        using var host = new HeadlessHost(new Log(), 0.1f);
        var catalogue = GameComposition.LoadCatalogue(ContentRoot, host.Engine.Log);
        var injector = new Platform.Injection.DiContainer(host.Engine.Log);
        injector.BindInstance(catalogue);
        injector.FinishInstall();
        var template = new ObjectTemplate("Look", root => root.AddComponent<SceneLookDirector>(), typeof(SceneLookDirector));
        var director = template.Instantiate(host.Engine, null, injector).GetComponent<SceneLookDirector>()!;
        var g = host.Engine.Services.Get<RenderWorld>().Globals;
        // Checked first, so that the keyword found after FadeToGrayscale is known to come from
        // that call.
        Assert.False(g.IsKeywordEnabled("GRAYSCALE"));

        director.FadeToGrayscale();
        Assert.True(g.IsKeywordEnabled("GRAYSCALE"));
        var seen = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            // Sampled before the frame runs, so the first entry is the value right after the fade
            // was asked for and the last comes after 15 frames.
            seen.Add(g.GetFloat("_GlobalGrayscaleProgress"));
            host.RunFrames(1);
        }

        Assert.Equal(0f, seen[0]);
        // A list equal to its own sorted copy never steps back, so the fade may pause but not
        // flicker.
        Assert.Equal(seen.Order().ToList(), seen);
        Assert.Equal(1f, seen[^1]);
        // At least one value from the middle is needed; a jump straight from 0 to 1 would satisfy
        // the three checks above.
        Assert.Contains(seen, p => p is > 0.3f and < 0.7f);

        director.ResetGrayscale();
        Assert.False(g.IsKeywordEnabled("GRAYSCALE"));
        // Reset takes effect through the keyword alone and leaves the progress at 1, so that
        // number by itself does not tell whether the picture is gray.
        Assert.Equal(1f, g.GetFloat("_GlobalGrayscaleProgress"));
    }
}
