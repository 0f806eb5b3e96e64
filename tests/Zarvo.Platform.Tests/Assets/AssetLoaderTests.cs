/*
 * Checks the asset loader against a catalogue of good and broken entries, whose files the
 * constructor writes and registers under the labels Preload, Broken and Sounds. A test starts
 * loads by address, guid or label, steps the engine with Frames, and then reads the operation,
 * since no load completes inside the call that starts it. The later tests follow the reference
 * counts: each load holds one from the call on, Release gives it back, and what happens at zero
 * depends on the kind of asset. AskingSystem starts a load from inside a running frame to pin down
 * the frame in which it completes.
 */
using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    /// <summary>
    /// Built anew for each test case, so counts, loaded assets and logged messages never carry over
    /// from one to another.
    /// </summary>
    private readonly AssetRig m_rig = new();

    public AssetLoaderTests()
    {
        // Speed is absent and must keep its code default, Unknown matches no member and must not
        // fail the load, and m_name has to land in Name.
        m_rig.Write("Configs/sample.json", "{ \"Lives\": 5, \"Steps\": [9], \"m_name\": \"Duel\", \"Unknown\": 1 }");
        // From here to trailing.json each file breaks in a different way, and Failures pairs each
        // with the error text it has to give.
        m_rig.Write("Configs/garbage.json", "this is not json");
        m_rig.Write("Configs/badsyntax.json", "{ Lives: 5 oops }");
        m_rig.Write("Configs/array.json", "[1, 2]");
        m_rig.Write("Configs/truncated.json", "{ \"Lives\": 5, ");
        m_rig.Write("Configs/wrongtype.json", "{ \"Lives\": \"many\" }");
        m_rig.Write("Configs/empty.json", "");
        m_rig.Write("Configs/trailing.json", "{ \"Lives\": 5 } {}");
        // Four letters are no playable sound, but they are enough here: a loaded sound asset
        // carries its path and a null Text.
        m_rig.Write("Audio/click.wav", "RIFF");
        m_rig.Write("Text/hello.txt", "hello");

        var c = m_rig.Catalogue;
        // The order of these registrations is part of the tests: label loads and locations must
        // list Preload as template, two configs, sound, text. The template is given no guid, and
        // its guid is derived from its address by GuidFromName.
        c.RegisterTemplate("Panels/Menu", new ObjectTemplate("Menu", _ => { }), "Preload");
        c.RegisterConfig(AssetRig.Guid("code-config"), "CodeConfig", new OtherConfig { Text = "code" }, "Preload");
        c.RegisterConfigFile<SampleConfig>(AssetRig.Guid("sample"), "Sample", "Configs/sample.json", "Preload");
        c.RegisterFile(AssetRig.Guid("click"), "Audio/Click", FileAssetKind.Sound, "Audio/click.wav", "Preload", "Sounds");
        c.RegisterFile(AssetRig.Guid("hello"), "Text/Hello", FileAssetKind.Text, "Text/hello.txt", "Preload");
        // No file is written for "absent", which makes it the missing config file. The Broken
        // label keeps all of these out of the Preload and Sounds loads.
        foreach (var bad in new[] { "garbage", "badsyntax", "array", "truncated", "wrongtype", "empty", "trailing", "absent" })
        {
            c.RegisterConfigFile<SampleConfig>(AssetRig.Guid(bad), "Bad/" + bad, $"Configs/{bad}.json", "Broken");
        }

        // This file is never written. With Audio/Click it makes up the Sounds label, so a load of
        // that label has one good and one failing member.
        c.RegisterFile(AssetRig.Guid("missing-sound"), "Audio/Missing", FileAssetKind.Sound, "Audio/missing.wav", "Sounds");
    }

    /// <summary>
    /// Each row holds the case's name, the key to load as SampleConfig, and a piece of the expected
    /// error. The pieces are fragments, so "failed to load: Json" accepts any exception whose name
    /// starts with Json.
    /// </summary>
    public static TheoryData<string, string, string> Failures() => new()
    {
        { "unknown guid", AssetRig.Guid("nothing here"), "No asset has the guid or address" },
        { "unknown address", "Panels/Nowhere", "No asset has the guid or address 'Panels/Nowhere'" },
        { "template as config", "Panels/Menu", "is of type ObjectTemplate, not SampleConfig" },
        { "file as config", "Audio/Click", "is of type FileAsset, not SampleConfig" },
        { "other config type", "CodeConfig", "is of type OtherConfig, not SampleConfig" },
        { "missing config file", "Bad/absent", "FileNotFoundException" },
        { "not json", "Bad/garbage", "does not hold a JSON object" },
        { "bad syntax", "Bad/badsyntax", "JsonReaderException" },
        { "array instead of object", "Bad/array", "does not hold a JSON object" },
        { "truncated json", "Bad/truncated", "failed to load: Json" },
        { "member of the wrong type", "Bad/wrongtype", "Lives" },
        { "empty file", "Bad/empty", "does not hold a JSON object" },
        { "text after the object", "Bad/trailing", "Additional text" },
    };

    /// <summary>
    /// An unknown key, a wrong type and an unreadable file all end the same way: the call throws
    /// nothing, and one frame later the operation is done with a null result, and its error is in
    /// the log too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_load_that_cannot_succeed_completes_with_a_failure_and_a_logged_error_in_the_next_frame(string what, string key, string expected)
    {
        var op = m_rig.Loader.LoadAsync<SampleConfig>(key);
        // Even a key that is in no catalogue waits for the frame, so a caller has time to
        // subscribe to Completed.
        Assert.False(op.IsDone, what);

        m_rig.Frames(1);

        Assert.True(op.IsDone, what);
        Assert.False(op.Succeeded);
        Assert.Null(op.Result);
        Assert.Contains(expected, op.Error, StringComparison.Ordinal);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, op.Error!), what);
        // A failed load must give its reference back by itself; a key the catalogue does not know
        // counts as 0 as well.
        Assert.Equal(0, m_rig.Loader.ReferenceCount(key));
    }

    /// <summary>
    /// The content of a sound is not handed out as text, yet a missing file must show up at load
    /// time and not only when the asset is used.
    /// </summary>
    [Fact]
    public void A_missing_file_asset_fails_like_a_missing_config()
    {
        var op = m_rig.Loader.LoadAsync<FileAsset>("Audio/Missing");
        m_rig.Frames(1);

        Assert.False(op.Succeeded);
        Assert.Contains("missing.wav", op.Error, StringComparison.Ordinal);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "missing.wav"));
    }

    /// <summary>
    /// Each row holds the case's name, the load to start, and a check of its result. The loads have
    /// different result types, so they are passed as the common base AsyncOperation. Asking for
    /// object accepts a config of any type.
    /// </summary>
    public static TheoryData<string, Func<AssetLoader, AsyncOperation>, Func<object?, bool>> Successes() => new()
    {
        { "template by address", l => l.LoadAsync<ObjectTemplate>("Panels/Menu"), r => r is ObjectTemplate { Name: "Menu" } },
        { "template by guid", l => l.LoadAsync<ObjectTemplate>(AssetCatalogue.GuidFromName("Panels/Menu")), r => r is ObjectTemplate },
        { "code config", l => l.LoadAsync<OtherConfig>("CodeConfig"), r => r is OtherConfig { Text: "code" } },
        { "config file", l => l.LoadAsync<SampleConfig>("Sample"), r => r is SampleConfig { Lives: 5 } },
        { "config as object", l => l.LoadAsync<object>("Sample"), r => r is SampleConfig },
        { "sound file", l => l.LoadAsync<FileAsset>("Audio/Click"), r => r is FileAsset { Kind: FileAssetKind.Sound, Text: null } f && f.Path.EndsWith("click.wav", StringComparison.Ordinal) },
        { "text file", l => l.LoadAsync<FileAsset>(AssetRig.Guid("hello")), r => r is FileAsset { Kind: FileAssetKind.Text, Text: "hello" } },
    };

    [Theory]
    [MemberData(nameof(Successes))]
    public void A_successful_load_completes_in_a_later_frame_never_at_once(string what, Func<AssetLoader, AsyncOperation> load, Func<object?, bool> check)
    {
        var op = load(m_rig.Loader);
        Assert.False(op.IsDone, what);

        m_rig.Frames(1);

        Assert.True(op.Succeeded, op.Error);
        // The base type is all the test knows of the operation, so Result is read by reflection
        // from its runtime type.
        Assert.True(check(op.GetType().GetProperty("Result")!.GetValue(op)), what);
        Assert.Empty(m_rig.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// An asset already in memory gets no shortcut, so callers see the same timing on the first and
    /// on later loads, and they get the same instance.
    /// </summary>
    [Fact]
    public void A_load_of_an_asset_already_loaded_still_completes_in_a_later_frame()
    {
        var first = m_rig.Loader.LoadAsync<SampleConfig>("Sample");
        m_rig.Frames(1);
        Assert.True(first.Succeeded);

        var second = m_rig.Loader.LoadAsync<SampleConfig>("Sample");
        Assert.False(second.IsDone);
        m_rig.Frames(1);

        Assert.Same(first.Result, second.Result);
    }

    /// <summary>
    /// The stage must make no difference: a load asked for early may not finish within the same
    /// frame, and one asked for at the end may not slip a frame further.
    /// </summary>
    [Theory]
    [InlineData(FrameStage.EarlyUpdate)]
    [InlineData(FrameStage.PostUpdate)]
    [InlineData(FrameStage.EndOfFrame)]
    public void A_load_asked_for_during_a_frame_completes_in_the_next_frame(FrameStage stage)
    {
        var asker = new AskingSystem(m_rig.Engine, () => m_rig.Loader.LoadAsync<SampleConfig>("Sample"));
        m_rig.Engine.AddSystem(stage, asker);

        // Frame 1 passes idle, frame 2 asks and frame 3 completes. A load that took longer would
        // leave CompletedIn at -1.
        m_rig.Frames(3);

        Assert.Equal(2, asker.AskedIn);
        Assert.Equal(3, asker.CompletedIn);
    }

    [Fact]
    public void A_config_file_fills_a_fresh_object_over_its_code_defaults()
    {
        var op = m_rig.Loader.LoadAsync<SampleConfig>("Sample");
        m_rig.Frames(1);

        var config = op.Result!;
        Assert.Equal(5, config.Lives);
        // The file says nothing of Speed, so 0.5 is the code default.
        Assert.Equal(0.5f, config.Speed);
        // The file's array must stand alone, with no default elements kept in front of the 9.
        Assert.Equal(new[] { 9 }, config.Steps);
        Assert.Equal("Duel", config.Name);
    }

    [Fact]
    public void Overlapping_loads_of_one_asset_share_one_read_and_each_holds_a_reference()
    {
        var a = m_rig.Loader.LoadAsync<FileAsset>("Audio/Click");
        var b = m_rig.Loader.LoadAsync<FileAsset>(AssetRig.Guid("click"));
        // Both references are counted before a frame has run, and the address and the guid lead to
        // the same entry.
        Assert.Equal(2, m_rig.Loader.ReferenceCount("Audio/Click"));

        m_rig.Frames(1);

        Assert.Same(a.Result, b.Result);
        Assert.True(m_rig.Loader.IsLoaded("Audio/Click"));
    }

    /// <summary>
    /// The count goes from 2 to 1 with the asset still loaded, then to 0, which unloads it. No
    /// frame runs in between, so the unloading and its event happen inside Release.
    /// </summary>
    [Fact]
    public void Releasing_the_last_reference_unloads_a_file_asset_once()
    {
        var unloaded = new List<AssetEntry>();
        m_rig.Loader.Unloaded += unloaded.Add;
        var a = m_rig.Loader.LoadAsync<FileAsset>("Audio/Click");
        var b = m_rig.Loader.LoadAsync<FileAsset>("Audio/Click");
        m_rig.Frames(1);

        m_rig.Loader.Release(a);
        Assert.Equal(1, m_rig.Loader.ReferenceCount("Audio/Click"));
        Assert.True(m_rig.Loader.IsLoaded("Audio/Click"));
        Assert.Empty(unloaded);

        m_rig.Loader.Release(b);
        Assert.Equal(0, m_rig.Loader.ReferenceCount("Audio/Click"));
        Assert.False(m_rig.Loader.IsLoaded("Audio/Click"));
        Assert.Equal("Audio/Click", Assert.Single(unloaded).Address);

        // A later load reads the file again.
        var c = m_rig.Loader.LoadAsync<FileAsset>("Audio/Click");
        m_rig.Frames(1);
        // A different instance shows that the file asset was really dropped and not served from
        // memory.
        Assert.NotSame(a.Result, c.Result);
        Assert.Equal(1, m_rig.Loader.ReferenceCount("Audio/Click"));
    }

    /// <summary>
    /// Release is tracked per operation: the first call takes the count from 2 to 1, the second
    /// only logs a warning. If it counted again, the asset would be unloaded while b still holds
    /// it.
    /// </summary>
    [Fact]
    public void Releasing_twice_is_reported_and_counts_once()
    {
        var a = m_rig.Loader.LoadAsync<FileAsset>("Audio/Click");
        var b = m_rig.Loader.LoadAsync<FileAsset>("Audio/Click");
        m_rig.Frames(1);

        m_rig.Loader.Release(a);
        m_rig.Loader.Release(a);

        Assert.Equal(1, m_rig.Loader.ReferenceCount("Audio/Click"));
        Assert.True(m_rig.Log.Contains(LogLevel.Warning, "released twice"));
        Assert.True(b.Succeeded);
    }

    /// <summary>
    /// The failure already gave the reference back, so this Release changes nothing and, unlike a
    /// double release, logs no warning. A caller may release without looking at Succeeded first.
    /// </summary>
    [Fact]
    public void Releasing_a_failed_load_does_nothing()
    {
        var op = m_rig.Loader.LoadAsync<SampleConfig>("Bad/garbage");
        m_rig.Frames(1);

        m_rig.Loader.Release(op);

        Assert.Empty(m_rig.Log.Messages(LogLevel.Warning));
        Assert.Equal(0, m_rig.Loader.ReferenceCount("Bad/garbage"));
    }

    /// <summary>
    /// The reference goes at once, but the operation still completes in the next frame. As nobody
    /// holds the asset by then, it must not stay loaded.
    /// </summary>
    [Fact]
    public void A_load_released_before_it_arrives_completes_but_keeps_nothing_loaded()
    {
        var op = m_rig.Loader.LoadAsync<FileAsset>("Audio/Click");
        m_rig.Loader.Release(op);
        Assert.Equal(0, m_rig.Loader.ReferenceCount("Audio/Click"));

        m_rig.Frames(1);

        Assert.True(op.IsDone);
        Assert.False(m_rig.Loader.IsLoaded("Audio/Click"));
    }

    /// <summary>
    /// Unlike file assets, a config outlives its last reference. A change written into one is
    /// therefore seen by every later caller: the second load gives 42, not the file's 5.
    /// </summary>
    [Fact]
    public void Configs_stay_loaded_after_release_so_every_caller_shares_one_instance()
    {
        var a = m_rig.Loader.LoadAsync<SampleConfig>("Sample");
        m_rig.Frames(1);
        a.Result!.Lives = 42;
        m_rig.Loader.Release(a);

        var b = m_rig.Loader.LoadAsync<SampleConfig>("Sample");
        m_rig.Frames(1);

        Assert.Same(a.Result, b.Result);
        Assert.Equal(42, b.Result!.Lives);
    }

    [Fact]
    public void A_label_load_yields_every_labelled_asset_of_the_asked_type_in_catalogue_order()
    {
        var all = m_rig.Loader.LoadByLabelAsync<object>("Preload");
        // The type filters the labelled assets, and those that don't match are left out without
        // failing the load.
        var files = m_rig.Loader.LoadByLabelAsync<FileAsset>("Preload");
        Assert.False(all.IsDone);

        m_rig.Frames(1);

        Assert.True(all.Succeeded, all.Error);
        Assert.Collection(
            all.Result!,
            r => Assert.IsType<ObjectTemplate>(r),
            r => Assert.IsType<OtherConfig>(r),
            r => Assert.IsType<SampleConfig>(r),
            r => Assert.Equal(FileAssetKind.Sound, Assert.IsType<FileAsset>(r).Kind),
            r => Assert.Equal(FileAssetKind.Text, Assert.IsType<FileAsset>(r).Kind));
        Assert.Equal(new[] { FileAssetKind.Sound, FileAssetKind.Text }, files.Result!.Select(f => f.Kind));
        // One reference comes from each label load. Releasing a label operation gives back one for
        // every asset it yielded, so both have to be released to reach 0.
        Assert.Equal(2, m_rig.Loader.ReferenceCount("Audio/Click"));

        m_rig.Loader.Release(all);
        m_rig.Loader.Release(files);
        Assert.Equal(0, m_rig.Loader.ReferenceCount("Audio/Click"));
        Assert.Equal(0, m_rig.Loader.ReferenceCount("Sample"));
    }

    /// <summary>
    /// A label without assets is a success with an empty list, whereas an unknown key is a failure.
    /// </summary>
    [Fact]
    public void A_label_nothing_carries_yields_an_empty_list_in_a_later_frame()
    {
        var op = m_rig.Loader.LoadByLabelAsync<object>("NoSuchLabel");
        Assert.False(op.IsDone);

        m_rig.Frames(1);

        Assert.True(op.Succeeded);
        Assert.Empty(op.Result!);
    }

    /// <summary>
    /// A label load is all or nothing: Audio/Click arrives and Audio/Missing does not, so the whole
    /// load fails with "1 of 2", and the click's reference is given back, which unloads it.
    /// </summary>
    [Fact]
    public void One_failed_member_fails_the_label_load_and_gives_back_the_others()
    {
        var op = m_rig.Loader.LoadByLabelAsync<FileAsset>("Sounds");
        m_rig.Frames(1);

        Assert.False(op.Succeeded);
        Assert.Contains("1 of 2 assets labelled 'Sounds' failed", op.Error, StringComparison.Ordinal);
        Assert.True(m_rig.Log.Contains(LogLevel.Error, "labelled 'Sounds'"));
        Assert.Equal(0, m_rig.Loader.ReferenceCount("Audio/Click"));
        Assert.False(m_rig.Loader.IsLoaded("Audio/Click"));
    }

    /// <summary>
    /// Locations describe catalogue entries without loading them, so no reference is taken and
    /// there is nothing to release. The optional type narrows the list, here to the one template.
    /// </summary>
    [Fact]
    public void Locations_by_label_list_the_entries_with_their_types()
    {
        var all = m_rig.Loader.LoadLocationsAsync("Preload");
        var templates = m_rig.Loader.LoadLocationsAsync("Preload", typeof(ObjectTemplate));
        m_rig.Frames(1);

        Assert.Equal(new[] { AssetKind.Template, AssetKind.Config, AssetKind.Config, AssetKind.File, AssetKind.File }, all.Result!.Select(e => e.Kind));
        Assert.Equal("Panels/Menu", Assert.Single(templates.Result!).Address);
        Assert.Equal(0, m_rig.Loader.ReferenceCount("Panels/Menu"));
    }

    [Fact]
    public void The_installer_binds_the_one_loader_and_its_catalogue()
    {
        using var container = new DiContainer(m_rig.Engine.Log);
        container.Install(new AssetsInstaller(m_rig.Loader));
        container.FinishInstall();
        Assert.Same(m_rig.Loader, container.Resolve<AssetLoader>());
        Assert.Same(m_rig.Catalogue, container.Resolve<AssetCatalogue>());
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Starts one load from within the stage it is added to and notes the frame numbers of the
    /// request and of the completion.
    /// </summary>
    private sealed class AskingSystem : IFrameSystem
    {
        private readonly Engine m_engine;
        private readonly Func<AsyncOperation> m_ask;

        public AskingSystem(Engine engine, Func<AsyncOperation> ask)
        {
            m_engine = engine;
            m_ask = ask;
        }

        /// <summary>
        /// Stays -1 until the load is asked for, so a system that never ran can't be mistaken for
        /// one that did.
        /// </summary>
        public long AskedIn { get; private set; } = -1;

        public long CompletedIn { get; private set; } = -1;

        public void Run(FrameStage stage)
        {
            // Run is called in every frame, and this test lets only frame 2 ask, so just one load
            // is started.
            if (m_engine.Time.FrameCount != 2)
            {
                return;
            }

            AskedIn = m_engine.Time.FrameCount;
            // Subscribing after the call misses nothing, because a load never completes inside the
            // call that starts it.
            m_ask().Completed += _ => CompletedIn = m_engine.Time.FrameCount;
        }
    }
}
