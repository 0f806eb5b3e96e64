/*
 * Damages a stored user record in four ways, loads each result and counts how storage and the user
 * model cope. Run takes one good record, and in each round Damage spoils it and Check loads it
 * over a user that holds the good one. Check makes new preferences, storage and user each time, so
 * a round leaves nothing behind for the next but the advanced random sequence. The counts end as
 * rows in Figures.
 */
using System.Text;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Randomness;
using Zarvo.Storage;

namespace Zarvo.Reliability;

/// <summary>
/// Generated damage to a stored user record (cuts, bit flips, spliced junk, wrong values and type tags at random
/// places), each loaded through storage over a user holding a good record: no exception may escape, a load either
/// installs a record the user can hold or changes nothing, and every rejected text is kept aside.
/// </summary>
internal static class DamagedRecords
{
    /// <summary>
    /// The key under which storage keeps the user. This class reads and writes the preferences
    /// directly, so the text has to match storage's own key, or GoodRecord would not find what Save
    /// wrote.
    /// </summary>
    private const string Key = "Modules.Core.Modules.Scripts.Model.User.User";

    /// <summary>
    /// Brackets, quotes, digits and the letters of true, false and null, so junk comes closer to
    /// JSON than arbitrary characters would.
    /// </summary>
    private const string JunkAlphabet = "{}[]\":,0123456789.-e nultrfas$\\";

    /// <summary>
    /// Pieces that break a record in different ways: values of the wrong type, a number too large
    /// for a double (1e400), tags naming types that are not items, 3,000 open brackets for depth,
    /// and loose punctuation.
    /// </summary>
    private static readonly string[] Splices =
    {
        "\"x\"", "1", "-1.5", "true", "null", "[]", "{}", "[null]", "1e400", "\"\\u0000\"", "{\"$type\":\"System.Object, System.Private.CoreLib\"}",
        "\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",", new string('[', 3000), "}}}}", ",,", "\"Value\":", "NaN",
    };

    public static void Run(Figures figures, int count, int seed)
    {
        var good = GoodRecord();
        var random = new GlobalRandom(seed);
        int escaped = 0, partly = 0, notKept = 0, rejected = 0, accepted = 0;
        for (var i = 0; i < count; i++)
        {
            // Outside the try, so a fault in the generator stops the run and is not counted as an
            // escaped exception.
            var text = Damage(good, random, i);
            try
            {
                switch (Check(good, text))
                {
                    case Outcome.Accepted: accepted++; break;
                    case Outcome.Rejected: rejected++; break;
                    case Outcome.PartlyApplied: partly++; break;
                    // Counted twice because the load was still rejected; accepted, rejected,
                    // partly and escaped then add up to count.
                    case Outcome.NotKeptAside: notKept++; rejected++; break;
                }
            }
#pragma warning disable CA1031 // counting what escapes is the point
            catch (Exception)
#pragma warning restore CA1031
            {
                // Also reached when a check itself throws, for example when IsSound meets an item
                // list that is null.
                escaped++;
            }
        }

        // This row only reports and passes whatever the numbers; the three below can fail.
        figures.Add("Damaged user records loaded", $"{Figures.N(count)} ({Figures.N(rejected)} rejected, {Figures.N(accepted)} loaded whole)", count >= 10_000 ? "≥ 10,000" : "the short form's count", true);
        figures.Add("  exceptions escaped", Figures.N(escaped), "0", escaped == 0);
        figures.Add("  partly applied", Figures.N(partly), "0", partly == 0);
        figures.Add("  rejected texts not kept aside", Figures.N(notKept), "0", notKept == 0);
    }

    internal enum Outcome
    {
        Accepted,
        Rejected,
        PartlyApplied,
        NotKeptAside,
    }

    private static string Damage(string good, GlobalRandom random, int i)
    {
        var bytes = Encoding.UTF8.GetBytes(good);
        switch (i % 4)
        {
            case 0:
                // The upper bound of Range is exclusive, so at least the last character is lost.
                return good[..random.Range(0, good.Length)];
            case 1:
                for (var flips = random.Range(1, 4); flips > 0; flips--)
                {
                    // Bit 19, for example, is bit 3 of byte 2, with mask 8. If the bytes are no
                    // longer valid UTF-8, GetString puts in replacement characters and does not
                    // throw.
                    var bit = random.Range(0, bytes.Length * 8);
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                }

                return Encoding.UTF8.GetString(bytes);
            case 2:
                var at = random.Range(0, good.Length);
                // Takes out at most 11 characters and stays within the text; a cut of 0 makes it a
                // pure insertion.
                var cut = random.Range(0, Math.Min(12, good.Length - at));
                return good[..at] + Splices[random.Range(0, Splices.Length)] + good[(at + cut)..];
            default:
                var junk = new char[random.Range(0, 200)];
                for (var c = 0; c < junk.Length; c++)
                {
                    junk[c] = JunkAlphabet[random.Range(0, JunkAlphabet.Length)];
                }

                return new string(junk);
        }
    }

    internal static Outcome Check(string good, string text)
    {
        var preferences = new MemoryPreferences();
        var user = NewUser(preferences);
        preferences.SetString(Key, good);
        user.Load();
        // Taken before the damaged text goes in: the reference shows whether Data was swapped, the
        // description whether it was changed in place.
        var before = user.Data;
        var described = Describe(user);
        preferences.SetString(Key, text);

        var loaded = false;
        var load = user.GetLoader();
        // Attached before Execute, and the flag is read right after it, so the load has to
        // complete within that call to count as loaded.
        load.Completed += (_, r) => loaded = r;
        load.Execute();
        if (loaded)
        {
            return IsSound(user) ? Outcome.Accepted : Outcome.PartlyApplied;
        }

        if (!ReferenceEquals(before, user.Data) || described != Describe(user))
        {
            return Outcome.PartlyApplied;
        }

        // The text kept aside has to equal the damaged one exactly, not just exist.
        return preferences.GetString(Key + ".unreadable") == text ? Outcome.Rejected : Outcome.NotKeptAside;
    }

    private static User NewUser(IPreferences preferences)
    {
        // The good record holds a skin as well as currencies, so the binder gets the shop's item
        // types along with the user model's.
        var storage = new Storage.Storage(preferences, new Log(), new StoredTypeBinder(UserModel.StoredItemTypes.Concat(Game.Shop.ShopService.StoredItemTypes)));
        var save = new SaveDataCommand.Factory(storage);
        var user = new User();
        user.Construct(save, new LoadDataCommand.Factory(storage, save));
        return user;
    }

    private static bool IsSound(User user)
    {
        var items = user.Data.Items;
        // Comes first because && stops here on a null item, before the later checks read its
        // members.
        return items.All(i => i != null)
            && user.Data.EquippedItems.All(i => i != null)
            && items.Count(i => i is CoinsCurrency) == 1
            && user.CoinsCount.Equals(user.CoinsCountReactive.CurrentValue)
            && items.All(i => i.ReactiveValue.CurrentValue.Equals(i.Value))
            && items.Concat(user.Data.EquippedItems).OfType<Game.Shop.ShopItem>().All(i => !string.IsNullOrWhiteSpace(i.Id));
    }

    private static string Describe(User u) => string.Join(" | ",
        $"level {u.Data.CurrentLevelIndex.Value}/{u.Data.CurrentSubLevel.Value} #{u.Data.CurrentLevelNumber}",
        $"coins {u.CoinsCount} shown {u.CoinsCountReactive.CurrentValue}",
        "items " + string.Join(",", u.Data.Items.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}")),
        "equipped " + string.Join(",", u.Data.EquippedItems.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}")));

    internal static string GoodRecord()
    {
        var preferences = new MemoryPreferences();
        var user = NewUser(preferences);
        user.Load();
        user.CoinsCount = 1250;
        user.Data.CurrentLevelIndex.Value = 3;
        user.Data.CurrentLevelNumber = 4;
        user.AddItem(new CrystalsCurrency { Id = "blue", Value = 7, IsEquipable = true });

        // A skin bought and worn: its own type tag among the currencies'.
        user.AddItem(new Game.Shop.SkinItem { Id = "skin_ember", Value = 1 });
        // Saving through storage gives the record the very form that a load expects.
        user.Save();
        return preferences.GetString(Key);
    }
}
