/*
 * Takes one good record, made by a real save in GoodRecord, and damages it by cutting it short,
 * flipping single bits or putting wrong JSON into its members. The tests differ only in how they
 * make the text; they pass it to Check, which loads it over a user in a fresh rig. If the load
 * succeeds, IsSound decides whether the new record holds together. If it fails, Describe and the
 * record reference show whether anything moved.
 */
using System.Text;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Newtonsoft.Json.Linq;
using Zarvo.Core.Modules.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Robustness;

/// <summary>
/// Generated damage to a stored user record, loaded through storage into a user that already holds a good
/// record: no exception escapes, a load either installs a record the user can hold (the balance shown is the
/// balance stored) or changes nothing at all, and every rejected text is kept aside.
/// </summary>
public sealed class StorageFuzzTests
{
    private const string Key = "Modules.Core.Modules.Scripts.Model.User.User";
    /// <summary>
    /// These are written into the document as raw JSON text. 1e400 is a well-formed number that
    /// lies beyond the range of a double.
    /// </summary>
    private static readonly string[] WrongValues = { "\"x\"", "1", "-1.5", "true", "null", "[]", "{}", "[null]", "{\"$type\":\"System.Object, System.Private.CoreLib\"}", "1e400" };
    private readonly string m_good = GoodRecord();

    [Fact]
    public void Every_truncation_of_the_record_loads_whole_or_changes_nothing()
    {
        // Length 0 is included, so the empty text is a case; the full length is not, as that is
        // the undamaged record.
        for (var length = 0; length < m_good.Length; length++)
        {
            Check(m_good[..length], $"cut at {length}");
        }
    }

    [Fact]
    public void Every_single_bit_flip_of_the_record_loads_whole_or_changes_nothing()
    {
        var bytes = Encoding.UTF8.GetBytes(m_good);
        for (var bit = 0; bit < bytes.Length * 8; bit++)
        {
            var flipped = (byte[])bytes.Clone();
            // The bit index is split into a byte and a mask: bit 13 is byte 1 with mask 1 << 5, or
            // 32.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            // A flip can make the bytes invalid UTF-8. GetString then puts in a replacement
            // character instead of throwing, so such damage still reaches the loader.
            Check(Encoding.UTF8.GetString(flipped), $"bit {bit}");
        }
    }

    [Fact]
    public void Wrong_types_nulls_and_deep_nesting_in_every_member_load_whole_or_change_nothing()
    {
        var root = JObject.Parse(m_good);
        // A property and its value share one path, so Distinct keeps them from being tried twice.
        var paths = root.Descendants().Select(t => t.Path).Where(p => p.Length > 0).Distinct().ToList();
        var cases = 0;
        foreach (var path in paths)
        {
            // The extra value is 5000 arrays inside each other, to try the loader with very deep
            // nesting.
            foreach (var wrong in WrongValues.Append(new string('[', 5000) + new string(']', 5000)))
            {
                // A fresh copy per case keeps the damage to one place.
                var copy = (JObject)root.DeepClone();
                var token = copy.SelectToken(path)!;
                // JRaw writes its text out unparsed, so the test does not have to build the deep
                // nesting or the huge number as tokens.
                var replacement = new JRaw(wrong);
                if (token.Parent is JProperty property)
                {
                    property.Value = replacement;
                }
                else if (token.Parent is JArray array)
                {
                    // For an array element the value is added at the end of the array, and the
                    // elements already there stay.
                    array.Add(replacement);
                }
                else
                {
                    continue;
                }

                Check(copy.ToString(), $"{path} = {wrong[..Math.Min(wrong.Length, 20)]}");
                cases++;
            }
        }

        // Guards against a test that passes because the path list came out nearly empty.
        Assert.True(cases > 300, $"only {cases} cases");
    }

    /// <summary>Loads <paramref name="text"/> over a user that holds the good record and checks the outcome.</summary>
    private void Check(string text, string what)
    {
        var rig = new StorageRig();
        rig.Preferences.SetString(Key, m_good);
        var user = rig.Model<User>();
        user.Load();
        var before = user.Data;
        var described = Describe(user);
        rig.Preferences.SetString(Key, text);

        // Collecting the results in a list lets Assert.Single catch a load that never completes as
        // well as one that completes twice.
        var results = new List<bool>();
        var load = user.GetLoader();
        load.Completed += (_, r) => results.Add(r);
        load.Execute();

        var loaded = Assert.Single(results);
        // Damage can be harmless, such as a flip that turns one digit into another, so success is
        // allowed as long as the record is sound.
        if (loaded)
        {
            Assert.True(IsSound(user), $"{what}: a load succeeded with a record the user cannot hold");
            return;
        }

        Assert.True(ReferenceEquals(before, user.Data), $"{what}: a failed load replaced the record");
        // The reference check alone would miss a record that was altered in place, so the contents
        // are compared as well.
        Assert.True(described == Describe(user), $"{what}: a failed load changed the user");
        Assert.True(rig.Preferences.GetString(Key + ".unreadable") == text, $"{what}: the rejected text was not kept aside");
    }

    /// <summary>
    /// The null checks come first because the later conditions read members of the items, and
    /// &amp;&amp; stops before them. Coins are counted by type and again by id, which catches a
    /// second coin item as well as another item that uses the coin id.
    /// </summary>
    private static bool IsSound(User user)
    {
        var items = user.Data.Items;
        return items.All(i => i != null)
            && user.Data.EquippedItems.All(i => i != null)
            && items.Count(i => i is CoinsCurrency) == 1
            && items.Count(i => i.Id == CoinsCurrency.CoinsId) == 1
            && user.CoinsCount.Equals(user.CoinsCountReactive.CurrentValue)
            && items.All(i => i.ReactiveValue.CurrentValue.Equals(i.Value));
    }

    private static string Describe(User u) => string.Join(" | ",
        $"level {u.Data.CurrentLevelIndex.Value}/{u.Data.CurrentSubLevel.Value} #{u.Data.CurrentLevelNumber}",
        $"coins {u.CoinsCount} shown {u.CoinsCountReactive.CurrentValue}",
        "items " + string.Join(",", u.Data.Items.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}")),
        "equipped " + string.Join(",", u.Data.EquippedItems.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}")));

    /// <summary>
    /// Sets values in the coins, level and item members and adds an equipable item, so the damage
    /// has more to hit than defaults.
    /// </summary>
    private static string GoodRecord()
    {
        var rig = new StorageRig();
        var user = rig.Model<User>();
        user.Load();
        user.CoinsCount = 1250;
        user.Data.CurrentLevelIndex.Value = 3;
        user.Data.CurrentLevelNumber = 4;
        user.AddItem(new CrystalsCurrency { Id = "blue", Value = 7, IsEquipable = true });
        user.Save();
        return rig.Preferences.GetString(Key);
    }
}
