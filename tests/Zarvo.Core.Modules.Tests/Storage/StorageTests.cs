/*
 * Checks how storage turns a model's record into JSON text in a preferences store and back, on a
 * rig whose fake store exposes what reached the disk and can refuse writes. Missing or empty text
 * makes a load write the default record and set JustCreate; readable text is applied to the
 * record; unreadable text leaves the record alone and is copied under a backup key. Tests call the
 * storage directly or through a command when they need the true or false answer, and through the
 * model when its state matters. xUnit creates the class anew for each case, so every case has its
 * own rig.
 */
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Newtonsoft.Json.Linq;
using R3;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Tests.Storage;

public sealed class StorageTests
{
    private const string Coins = "Modules.Core.Modules.Scripts.Model.Item.Currency.CoinsCurrency, Zarvo.Core.Modules";
    private readonly StorageRig m_rig = new();

    /// <summary>
    /// Requires exactly one answer, delivered during Subscribe. An observable that answers later,
    /// twice or not at all fails here.
    /// </summary>
    private static bool Result(Observable<bool> answer)
    {
        var seen = new List<bool>();
        answer.Subscribe(seen.Add);
        return Assert.Single(seen);
    }

    /// <summary>
    /// Reads through the preferences, whereas Fake.OnDisk shows what was written out. Tests about
    /// failed writes look at the latter.
    /// </summary>
    private string Stored => m_rig.Preferences.GetString(SampleModel.Key);

    /// <summary>
    /// The key comes from the type's full name, so moving or renaming a model class changes where
    /// its saved text is looked up.
    /// </summary>
    [Fact]
    public void Key_is_the_full_type_name_of_the_persistent_object()
    {
        Assert.Equal(SampleModel.Key, new SampleModel().GetDefaultSaveKey());
        Assert.Equal("Modules.Core.Modules.Scripts.Model.User.User", new global::Modules.Core.Modules.Scripts.Model.User.User().GetDefaultSaveKey());
    }

    /// <summary>
    /// Null means the key is never set. Only the empty text counts as absent: a single space is
    /// present, even though it holds no record.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{}", true)]
    [InlineData(" ", true)]
    public void HasProperty_treats_an_empty_text_as_absent(string? stored, bool expected)
    {
        if (stored != null)
        {
            m_rig.Preferences.SetString("k", stored);
        }

        Assert.Equal(expected, Result(m_rig.Storage.HasProperty("k")));
    }

    /// <summary>
    /// An empty stored text must behave like no text at all, so both start as a first run.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void First_run_writes_the_default_record_reads_it_back_and_the_second_run_finds_it(string? initial)
    {
        if (initial != null)
        {
            m_rig.Preferences.SetString(SampleModel.Key, initial);
        }

        var first = m_rig.Model<SampleModel>();
        Assert.True(first.Load().IsCompleted);
        Assert.True(first.JustCreate);
        Assert.False(string.IsNullOrEmpty(Stored));
        // The default record is on disk as soon as Load returns, before any explicit save.
        Assert.Equal(Stored, m_rig.Fake.OnDisk[SampleModel.Key]);
        first.Data.Count = 42;
        first.Save();

        var second = m_rig.Model<SampleModel>();
        var results = new List<bool>();
        var loader = second.GetLoader();
        loader.Completed += (_, r) => results.Add(r);
        // Count is still the default 3 here, so the 42 below can only have come from the store.
        Assert.Equal(3, second.Data.Count);
        loader.Execute();

        Assert.Equal(new[] { true }, results);
        Assert.False(second.JustCreate);
        Assert.Equal(42, second.Data.Count);
        Assert.Empty(m_rig.Errors);
    }

    [Fact]
    public void Stored_text_has_the_documented_shape()
    {
        var model = m_rig.Model<SampleModel>();
        // Only Value is set. The Id "Coins" and the matching ReactiveValue expected below come
        // from the item itself.
        model.Data.Items.Add(new CoinsCurrency { Value = 12 });
        model.Data.Level.Value = 4;

        Assert.True(m_rig.Storage.Save(model, SampleModel.Key));

        var text = Stored;
        Assert.Contains("\n  \"Count\": 3", text, StringComparison.Ordinal);
        Assert.Contains("\"Amount\": 0.0", text, StringComparison.Ordinal);
        Assert.Contains("\"Ratio\": 2.0", text, StringComparison.Ordinal);
        // A Name that was not set is left out altogether, not written as null.
        Assert.DoesNotContain("\"Name\"", text, StringComparison.Ordinal);
        var root = JObject.Parse(text);
        // The root carries no type tag, as the model already fixes its type; a load refuses a root
        // that has one.
        Assert.Null(root["$type"]);
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"Value\":4,\"HasValue\":true}"), root["Level"]));
        // The read-only member is written, yet a load does not apply it: a stored 100 still leaves
        // 7.
        Assert.Equal(7, (int)root["ReadOnlyCount"]!);
        var item = (JObject)root["Items"]![0]!;
        // DeepEquals ignores property order, so the tag's first place is checked by itself.
        Assert.Equal("$type", item.Properties().First().Name);
        Assert.True(JToken.DeepEquals(
            JObject.Parse($"{{\"$type\":\"{Coins}\",\"Id\":\"Coins\",\"ReactiveValue\":{{\"Value\":12.0,\"HasValue\":true}},\"Value\":12.0,\"IsEquipable\":false}}"),
            item));
    }

    /// <summary>
    /// Each check sees the stored members laid over the defaults: Count 3, Ratio 2, Flag true,
    /// Level 0 and no items. HasValue does not decide anything: Value 5 with HasValue false still
    /// loads as 5. An item may omit its Id, which for coins stays "Coins", or its ReactiveValue,
    /// which then follows Value, so a lone 3.0 reads back as 3.0 in both.
    /// </summary>
    public static TheoryData<string, Action<SampleRecord>> DocumentCases => new()
    {
        // a member missing keeps its default; an extra one is ignored; a read-only plain member is not applied
        { "{\"Name\":\"x\"}", r => Assert.Equal((3, "x", 2f, true), (r.Count, r.Name, r.Ratio, r.Flag)) },
        { "{\"Count\":9,\"Unknown\":{\"Deep\":[1,2]},\"ReadOnlyCount\":100}", r => Assert.Equal((9, 7), (r.Count, r.ReadOnlyCount)) },
        { "{\"Name\":null,\"Amount\":1e3}", r => Assert.Equal(((string?)null, 1000.0), (r.Name, r.Amount)) },
        { "{\"Level\":{\"Value\":5,\"HasValue\":false}}", r => Assert.Equal(5, r.Level.Value) },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"Value\":7.5}},{{\"$type\":\"Modules.Core.Modules.Scripts.Model.Item.Currency.CrystalsCurrency, Zarvo.Core.Modules\",\"Id\":\"c\"}}]}}",
            r => Assert.Equal(new[] { "CoinsCurrency:Coins:7.5", "CrystalsCurrency:c:0" }, r.Items.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}")) },
        { "{}", r => Assert.Equal((3, 0, 0), (r.Count, r.Level.Value, r.Items.Count)) },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"ReactiveValue\":{{\"Value\":12.0,\"HasValue\":true}},\"Value\":12.0}},{{\"$type\":\"{Coins}\",\"Value\":3.0}}]}}",
            r => Assert.Equal(new[] { (12.0, 12.0), (3.0, 3.0) }, r.Items.Select(i => (i.Value, i.ReactiveValue.CurrentValue))) },
    };

    [Theory]
    [MemberData(nameof(DocumentCases))]
    public void Documents_apply_their_members_onto_a_fresh_record(string stored, Action<SampleRecord> check)
    {
        m_rig.Preferences.SetString(SampleModel.Key, stored);
        var model = m_rig.Model<SampleModel>();

        // Leniency towards missing and extra members is silent: the load answers true and nothing
        // is logged as an error.
        Assert.True(Result(m_rig.Storage.Load(model, SampleModel.Key)));

        check(model.Data);
        Assert.Empty(m_rig.Errors);
    }

    /// <summary>
    /// One bad member is enough to refuse the whole record; nothing is converted or skipped to
    /// rescue the rest. Ratio is a float, whose largest value is about 3.4e38, so 1e39 does not
    /// fit. An item with 1250 in one number and 0 in the other is refused in either order, because
    /// neither can be preferred. The second text of each case names the reason and is used as the
    /// failure message.
    /// </summary>
    public static TheoryData<string, string> UnreadableCases => new()
    {
        { "not json {", "invalid JSON" },
        { "null", "JSON null" },
        { "[1, 2]", "array" },
        { "{\"Count\":\"many\"}", "wrong member type" },
        { "{\"Items\":[{\"Value\":1}]}", "item without a tag" },
        { "{\"Items\":[{\"$type\":\"Modules.Core.Modules.Scripts.Model.Item.Currency.GemsCurrency, Zarvo.Core.Modules\"}]}", "unknown type" },
        { "{\"Items\":[{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"FileName\":\"x\"}]}", "system type" },
        { "{\"Items\":[{\"$type\":\"Zarvo.Core.Modules.Tests.Storage.ForeignItem, Zarvo.Core.Modules.Tests\"}]}", "item type off the list" },
        { $"{{\"$type\":\"{Coins}\"}}", "tagged root" },
        { "{\"Level\":{\"HasValue\":true}}", "reactive value without a value" },
        { "{\"Level\":{\"Value\":null,\"HasValue\":true}}", "reactive value with a null value" },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"ReactiveValue\":{{\"Value\":1250.0,\"HasValue\":true}}}}]}}", "item without its value" },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"ReactiveValue\":{{\"Value\":1250.0,\"HasValue\":true}},\"Value\":0.0}}]}}", "item whose two numbers disagree" },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"Value\":0.0,\"ReactiveValue\":{{\"Value\":1250.0,\"HasValue\":true}}}}]}}", "item whose two numbers disagree, value first" },
        { "{\"Count\":1} {\"Count\":2}", "two documents" },
        { "{\"Count\":1}\u0000", "a NUL after the record" },
        { "{\"Count\":1} // note", "a comment after the record" },
        { "{\"Items\":\"lots\"}", "list as a text" },
        { "{\"Items\":{}}", "list as an object" },
        { "{\"Level\":5}", "reactive value as a number" },
        { "{\"Level\":{\"Value\":\"5\",\"HasValue\":true}}", "reactive value holding a text" },
        { "{\"Name\":5}", "text as a number" },
        { "{\"Flag\":\"yes\"}", "flag as a text" },
        { "{\"Count\":1.5}", "whole number with a fraction" },
        { "{\"Amount\":\"12\"}", "number as a text" },
        { "{\"Amount\":NaN}", "NaN" },
        { "{\"Amount\":Infinity}", "Infinity" },
        { "{\"Amount\":\"NaN\"}", "NaN as a text" },
        { "{\"Ratio\":1e39}", "float beyond its range" },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"Value\":NaN}}]}}", "coins NaN" },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"Value\":-Infinity}}]}}", "coins -Infinity" },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"Value\":\"7\"}}]}}", "coins as a text" },
        { $"{{\"Items\":[{{\"$type\":\"{Coins}\",\"Id\":[1]}}]}}", "item id as a list" },
    };

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void Unreadable_text_fails_the_load_keeps_the_record_and_is_kept_aside_before_the_next_save(string stored, string why)
    {
        m_rig.Preferences.SetString(SampleModel.Key, stored);
        var model = m_rig.Model<SampleModel>();
        // Kept to compare by reference: a failed load must leave this very instance in the model,
        // not a copy or a partly filled one.
        var before = model.Data;

        var load = model.Load();

        // The load completes even though it failed; the failure shows in the errors and the
        // unchanged record.
        Assert.True(load.IsCompleted, why);
        Assert.Same(before, model.Data);
        // A broken save is not a first run, so the flag stays false.
        Assert.False(model.JustCreate);
        // The main key keeps the bad text until the next save, but the copy is already on disk
        // when Load returns.
        Assert.Equal(stored, Stored);
        var backupKey = SampleModel.Key + ".unreadable";
        Assert.Equal(stored, m_rig.Fake.OnDisk[backupKey]);
        Assert.Contains(m_rig.Errors, e => e.StartsWith($"Error on load {typeof(SampleModel).FullName} by key '{SampleModel.Key}': ", StringComparison.Ordinal));
        // A second message names both keys, so the log tells where the old text went.
        Assert.Contains(m_rig.Errors, e => e.Contains($"'{SampleModel.Key}'", StringComparison.Ordinal) && e.Contains($"'{backupKey}'", StringComparison.Ordinal));
        Assert.All(m_rig.Errors, e => Assert.DoesNotContain('\n', e));

        model.Data.Count = 11;
        // This save replaces the text under the main key. The backup has to outlive it, or the
        // user's old data would be lost.
        model.Save();
        Assert.Equal(stored, m_rig.Preferences.GetString(backupKey));
        Assert.Contains("\"Count\": 11", Stored, StringComparison.Ordinal);
    }

    /// <summary>
    /// The command's Completed event carries the load's result, which the model's own Load does not
    /// show.
    /// </summary>
    [Fact]
    public void Load_command_reports_false_for_an_unreadable_text()
    {
        m_rig.Preferences.SetString(SampleModel.Key, "{broken");
        var model = m_rig.Model<SampleModel>();
        var results = new List<bool>();
        var loader = model.GetLoader();
        loader.Completed += (_, r) => results.Add(r);

        loader.Execute();

        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void Each_different_unreadable_text_gets_its_own_backup_and_a_repeat_reuses_it()
    {
        var model = m_rig.Model<SampleModel>();
        // The first text goes to ".unreadable" and the second to ".unreadable.2". The third equals
        // the first, so its existing backup serves and ".unreadable.3" is never made; repeated
        // launches on one bad text therefore don't pile up copies.
        foreach (var text in new[] { "{one", "{two", "{one" })
        {
            m_rig.Preferences.SetString(SampleModel.Key, text);
            model.Load();
        }

        Assert.Equal("{one", m_rig.Preferences.GetString(SampleModel.Key + ".unreadable"));
        Assert.Equal("{two", m_rig.Preferences.GetString(SampleModel.Key + ".unreadable.2"));
        Assert.False(m_rig.Preferences.HasKey(SampleModel.Key + ".unreadable.3"));
    }

    [Fact]
    public void A_write_the_store_cannot_complete_fails_the_save_and_the_next_save_tries_again()
    {
        var model = m_rig.Model<SampleModel>();
        model.Load();
        model.Data.Count = 5;
        // While this is not null the fake store refuses writes and gives the text as the reason.
        m_rig.Fake.FailWritesWith = "disk full";
        var results = new List<bool>();
        // Every attempt gets a new command, with its handler attached before Execute.
        void Save()
        {
            var save = m_rig.SaveFactory.Create(model);
            save.Completed += (_, r) => results.Add(r);
            save.Execute();
        }

        Save();

        Assert.Equal(new[] { false }, results);
        Assert.Contains(m_rig.Errors, e => e.Contains($"by key '{SampleModel.Key}'", StringComparison.Ordinal) && e.Contains("disk full", StringComparison.Ordinal));
        // The failed write loses nothing: memory keeps 5 while the disk still has the record
        // written by the first load, so a retry can succeed.
        Assert.Equal(5, model.Data.Count);
        Assert.DoesNotContain("\"Count\": 5", (string)m_rig.Fake.OnDisk[SampleModel.Key], StringComparison.Ordinal);

        m_rig.Fake.FailWritesWith = null;
        Save();

        Assert.Equal(new[] { false, true }, results);
        Assert.Contains("\"Count\": 5", (string)m_rig.Fake.OnDisk[SampleModel.Key], StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_that_goes_on_failing_is_reported_once_per_outage()
    {
        var model = m_rig.Model<SampleModel>();
        model.Load();
        m_rig.Fake.FailWritesWith = "disk full";
        // Fifty failing saves in a row, each with a different Count, must log one save error
        // between them while still answering false each time.
        for (var i = 0; i < 50; i++)
        {
            model.Data.Count = i;
            Assert.False(m_rig.Storage.Save(model, SampleModel.Key));
        }

        Assert.Single(m_rig.Errors, e => e.StartsWith("Error on save", StringComparison.Ordinal));

        // One successful save ends the outage, so the next failure is reported again. That makes
        // two messages in all, the second with the new reason.
        m_rig.Fake.FailWritesWith = null;
        Assert.True(m_rig.Storage.Save(model, SampleModel.Key));
        m_rig.Fake.FailWritesWith = "disk full again";
        Assert.False(m_rig.Storage.Save(model, SampleModel.Key));

        Assert.Equal(2, m_rig.Errors.Count(e => e.StartsWith("Error on save", StringComparison.Ordinal)));
        Assert.Contains(m_rig.Errors, e => e.Contains("disk full again", StringComparison.Ordinal));
    }

    /// <summary>
    /// A refused write reaches the caller as a false result and not as an exception.
    /// </summary>
    [Fact]
    public void Save_command_completes_with_false_when_the_store_cannot_write()
    {
        var model = m_rig.Model<SampleModel>();
        m_rig.Fake.FailWritesWith = "read-only file system";
        var results = new List<bool>();
        var save = m_rig.SaveFactory.Create(model);
        save.Completed += (_, r) => results.Add(r);

        save.Execute();

        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// A disk that refuses the default record does not stop the first run: the load answers true
    /// and the record lives in memory. The log names the write as the problem, without a load
    /// error. Once writes work, an ordinary save puts the record on disk.
    /// </summary>
    [Fact]
    public void First_run_load_goes_on_from_memory_when_the_disk_refuses_the_default_record()
    {
        m_rig.Fake.FailWritesWith = "disk full";
        var model = m_rig.Model<SampleModel>();
        var results = new List<bool>();
        var loader = model.GetLoader();
        loader.Completed += (_, r) => results.Add(r);

        loader.Execute();

        Assert.Equal(new[] { true }, results);
        Assert.True(model.JustCreate);
        Assert.Contains(m_rig.Errors, e => e.Contains("could not write: disk full", StringComparison.Ordinal));
        Assert.DoesNotContain(m_rig.Errors, e => e.StartsWith("Error on load", StringComparison.Ordinal));

        m_rig.Fake.FailWritesWith = null;
        var retried = new List<bool>();
        var save = m_rig.SaveFactory.Create(model);
        save.Completed += (_, r) => retried.Add(r);
        save.Execute();
        Assert.Equal(new[] { true }, retried);
    }

    /// <summary>
    /// The list of allowed types holds for writing as well as reading. One foreign item refuses the
    /// whole save and no key is created, so no text is stored that a later load would reject.
    /// </summary>
    [Fact]
    public void A_record_holding_a_type_off_the_list_is_not_written()
    {
        var model = m_rig.Model<SampleModel>();
        model.Data.Items.Add(new ForeignItem { Id = "f" });

        Assert.False(m_rig.Storage.Save(model, SampleModel.Key));

        Assert.False(m_rig.Preferences.HasKey(SampleModel.Key));
        Assert.Contains(m_rig.Errors, e => e.Contains(typeof(ForeignItem).FullName!, StringComparison.Ordinal));
    }

    /// <summary>
    /// Persistence is untyped, so a wrong type is caught by the cast when it is assigned. A
    /// matching record is taken by reference, and null is let through.
    /// </summary>
    [Fact]
    public void Data_model_takes_a_record_of_its_type_or_null_and_rejects_others()
    {
        var model = new SampleModel();
        var record = new SampleRecord();

        model.Persistence = record;
        Assert.Same(record, model.Data);
        model.Persistence = null;
        Assert.Null(model.Persistence);
        Assert.Throws<InvalidCastException>(() => model.Persistence = "text");
    }

    /// <summary>
    /// Without injected commands Save throws at once, unlike a failed write, which is only
    /// reported.
    /// </summary>
    [Fact]
    public void Saving_before_injection_is_a_programming_error()
    {
        Assert.Throws<InvalidOperationException>(() => new SampleModel().Save());
    }
}
