/*
 * Gives asset tests a ready-made setting: an engine host, a temporary content folder, a catalogue
 * rooted in that folder and a loader joining engine and catalogue. A test writes files with Write,
 * registers them in Catalogue, asks Loader for them and advances the engine with Frames. The small
 * configuration classes are sample targets for deserialisation.
 */
using Newtonsoft.Json;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Assets;

/// <summary>A configuration type with code defaults, a list and an authored private field.</summary>
public sealed class SampleConfig
{
    /// <summary>
    /// The attribute brings this private field into the JSON under the key "m_name"; Name merely
    /// reads it and has no setter.
    /// </summary>
    [JsonProperty("m_name")]
    private readonly string m_name = "ModuleName";

    public int Lives { get; set; } = 3;

    public float Speed { get; set; } = 0.5f;

    /// <summary>
    /// Starts non-empty, so adding to the list and replacing it can be told apart: [3] in a file
    /// gives 1, 2, 3 or just 3.
    /// </summary>
    public List<int> Steps { get; set; } = new() { 1, 2 };

    public string Name => m_name;
}

public sealed class OtherConfig
{
    public string Text { get; set; } = "";
}

/// <summary>A headless engine, a content folder and a loader that reads files on the main thread.</summary>
public sealed class AssetRig : IDisposable
{
    /// <summary>
    /// The order matters: the catalogue needs the folder's path, and the loader needs both the
    /// engine and the catalogue.
    /// </summary>
    public AssetRig(bool readOnWorker = false)
    {
        Test = new TestHost();
        Content = new TempFolder();
        Catalogue = new AssetCatalogue(Content.Path);
        Loader = new AssetLoader(Test.Engine, Catalogue, readOnWorker);
    }

    public TestHost Test { get; }

    public Engine Engine => Test.Engine;

    public TempFolder Content { get; }

    public AssetCatalogue Catalogue { get; }

    public AssetLoader Loader { get; }

    public CapturingLogSink Log => Test.Capture;

    public static string Guid(string name) => AssetCatalogue.GuidFromName(name);

    /// <summary>
    /// Creates the parent folders first, because WriteAllText fails when the directory does not
    /// exist.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Content.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Frames(int n) => Test.Frames(n);

    /// <summary>
    /// The host goes first, so the engine is shut down before the content folder is removed.
    /// </summary>
    public void Dispose()
    {
        Test.Dispose();
        Content.Dispose();
    }
}
