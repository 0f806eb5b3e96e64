/*
 * Checks how a JSON content manifest is turned into catalogue entries and what is logged when an
 * entry, the manifest or a configuration file is bad. The constructor lays out a small content
 * folder on disk, and the tests pass manifest text to Load, which writes it there, runs
 * AssetManifest.Load and returns the filled catalogue. Log messages go to one capturing sink per
 * test instance, so a test reads both the catalogue and the sink to see the outcome. Dispose
 * deletes the folder afterwards.
 */
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Tests.Assets;

public sealed class AssetManifestTests : IDisposable
{
    /// <summary>
    /// Id of the valid entry at index 0. The bad row that repeats this value is what triggers the
    /// "used twice" error.
    /// </summary>
    private const string Good = "00000000000000000000000000000001";
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case its own
    /// folder and parallel runs do not meet.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "zarvo-manifest-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink m_capture = new();
    /// <summary>
    /// The setup callback does nothing, because these tests only register the template and never
    /// spawn from it.
    /// </summary>
    private readonly ObjectTemplate m_template = new("Thing", _ => { });

    public AssetManifestTests()
    {
        // CreateDirectory also makes missing parents, so this one call creates m_root too and the
        // writes below depend on it.
        Directory.CreateDirectory(Path.Combine(m_root, "Sounds"));
        File.WriteAllText(Path.Combine(m_root, "Sounds", "hit.wav"), "RIFF");
        // One good field and two bad ones: Speed holds text where Settings has a float, Name is
        // valid, and Extra has no matching property.
        File.WriteAllText(Path.Combine(m_root, "settings.json"), """{ "Speed": "fast", "Name": "Zed", "Extra": 1 }""");
    }

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    [Theory]
    [InlineData("""{ "id": "XYZ", "kind": "Sound", "file": "Sounds/hit.wav" }""", "entry 1 ('no address', id XYZ): \"id\" 'XYZ' is not a 32-digit lowercase hexadecimal guid")]
    [InlineData("""{ "id": "00000000000000000000000000000001", "address": "B", "kind": "Sound", "file": "Sounds/hit.wav" }""", "entry 1 ('B', id 00000000000000000000000000000001): \"id\" 00000000000000000000000000000001 is used twice")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "address": "A", "kind": "Sound", "file": "Sounds/hit.wav" }""", "\"address\" 'A' is empty or used twice")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "kind": "Music", "file": "Sounds/hit.wav" }""", "\"kind\" 'Music' is not one of Template, Config, Sound")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "kind": "Sound", "file": "Sounds/miss.wav" }""", "\"file\" 'Sounds/miss.wav' does not exist")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "kind": "Sound", "file": "../outside.wav" }""", "\"file\" '../outside.wav' lies outside the content folder")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "kind": "Sound", "file": "/etc/hostname" }""", "\"file\" '/etc/hostname' lies outside the content folder")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "kind": "Sound", "file": "Sounds/../../outside.wav" }""", "\"file\" 'Sounds/../../outside.wav' lies outside the content folder")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "kind": "Sound", "file": "Sounds/hit\u0000.wav" }""", "\"file\" 'Sounds/hit\\0.wav' holds a NUL character")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "kind": "Template", "template": "Nope" }""", "\"template\" 'Nope' is not a template of this game")]
    [InlineData("""{ "id": "00000000000000000000000000000002", "kind": "Config", "type": "Nope", "file": "settings.json" }""", "\"type\" 'Nope' is not a configuration type of this game")]
    public void A_bad_entry_is_an_error_naming_it_and_is_left_out_while_the_others_register(string bad, string problem)
    {
        // With the $$ prefix, double braces interpolate and single braces stay literal JSON.
        var catalogue = Load($$"""{ "assets": [ { "id": "{{Good}}", "address": "A", "labels": ["Preload"], "kind": "Sound", "file": "Sounds/hit.wav" }, {{bad}} ] }""");

        Assert.Single(catalogue.Entries);
        // Finding "A" with its label shows that the survivor is the first entry, which matters in
        // the row where the bad entry also claims address A.
        Assert.True(catalogue.TryFind("A", out var a) && a.HasLabel("Preload"));
        // Exactly one error is allowed, so a bad entry must not set off follow-up complaints.
        var error = Assert.Single(m_capture.Messages(LogLevel.Error));
        Assert.Contains("Content manifest manifest.json: entry 1", error);
        Assert.Contains(problem, error);
        Assert.EndsWith("; the entry is left out.", error);
    }

    /// <summary>
    /// For a root /tmp/x the file is "../x-evil/hit.wav", which resolves to /tmp/x-evil/hit.wav. A
    /// bare prefix comparison with /tmp/x would accept that path; the boundary has to fall on a
    /// directory separator.
    /// </summary>
    [Theory]
    [InlineData("Sound", "hit.wav")]
    [InlineData("Config", "settings.json")]
    public void A_file_in_a_sibling_folder_whose_name_starts_like_the_content_folder_is_outside(string kind, string name)
    {
        // The sibling's path starts with the content folder's path, character for character.
        var sibling = m_root + "-evil";
        Directory.CreateDirectory(sibling);
        try
        {
            // The target really exists, so the entry cannot be turned down merely for a missing
            // file. The same text serves both kinds, as its content must not matter.
            File.WriteAllText(Path.Combine(sibling, name), """{ "Speed": 99, "Name": "Evil" }""");
            var file = $"../{Path.GetFileName(sibling)}/{name}";
            var catalogue = Load($$"""{ "assets": [ { "id": "{{Good}}", "address": "Evil", "kind": "{{kind}}", "type": "Settings", "file": "{{file}}" } ] }""");

            Assert.Empty(catalogue.Entries);
            var error = Assert.Single(m_capture.Messages(LogLevel.Error));
            Assert.Contains($"\"file\" '{file}' lies outside the content folder; the entry is left out.", error);
        }
        finally
        {
            // The sibling lies beside m_root, not in it, so Dispose would not remove it.
            Directory.Delete(sibling, recursive: true);
        }
    }

    /// <summary>
    /// Registration and reading are both covered: the manifest yields two entries, and the
    /// configuration is then loaded by its address.
    /// </summary>
    [Fact]
    public void Templates_and_configurations_register_and_a_configuration_keeps_its_defaults_for_bad_fields()
    {
        var catalogue = Load("""
            { "assets": [
              { "id": "00000000000000000000000000000003", "address": "Thing", "kind": "Template", "template": "Thing" },
              { "id": "00000000000000000000000000000004", "address": "Settings", "kind": "Config", "type": "Settings", "file": "settings.json" } ] }
            """);

        Assert.Equal(2, catalogue.Entries.Count);
        var settings = catalogue.LoadConfigNow<Settings>("Settings");
        // "fast" cannot become a float, so Speed keeps the 1 set by its initialiser, while the
        // valid Name from the same file is still applied.
        Assert.Equal(1f, settings.Speed);
        Assert.Equal("Zed", settings.Name);
        // A second load must return the same object, so callers share one configuration instance.
        Assert.Same(settings, catalogue.LoadConfigNow<Settings>("Settings"));
        // The bad value is an error quoted as it stands in the JSON, quotation marks included; the
        // unknown field below is just a warning.
        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.StartsWith("Configuration settings.json: field 'Speed' has a bad value (\"fast\")", StringComparison.Ordinal) && m.EndsWith("it keeps its default 1.", StringComparison.Ordinal));
        Assert.Contains(m_capture.Messages(LogLevel.Warning), m => m == "Configuration settings.json: field 'Extra' is not a field of Settings; ignored.");
    }

    /// <summary>
    /// The first text is not JSON at all; the second parses but has no "assets" list. Both must end
    /// in a logged error and an empty catalogue, not an exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "nothing": [] }""")]
    public void A_manifest_that_cannot_be_read_registers_nothing_and_says_why(string text)
    {
        var catalogue = Load(text);

        Assert.Empty(catalogue.Entries);
        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.StartsWith("Content manifest manifest.json cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes the manifest into the content folder and loads it into a new catalogue rooted there.
    /// The two dictionaries are the names a manifest may refer to: "Thing" as a template and
    /// "Settings" as a configuration type, which is why "Nope" is refused for either.
    /// </summary>
    private AssetCatalogue Load(string manifest)
    {
        File.WriteAllText(Path.Combine(m_root, "manifest.json"), manifest);
        var catalogue = new AssetCatalogue(m_root);
        AssetManifest.Load(
            Path.Combine(m_root, "manifest.json"),
            catalogue,
            new Dictionary<string, ObjectTemplate> { ["Thing"] = m_template },
            new Dictionary<string, Type> { ["Settings"] = typeof(Settings) },
            new Log(m_capture));
        return catalogue;
    }

    /// <summary>
    /// The initialisers are the defaults that survive a bad or absent field, and the test above
    /// expects the 1 literally.
    /// </summary>
    public sealed class Settings
    {
        public float Speed { get; set; } = 1f;

        public string Name { get; set; } = "default";
    }
}
