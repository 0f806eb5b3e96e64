using Modules.Core.Modules.Scripts.Model.Item.Currency;

namespace Zarvo.Reliability;

/// <summary>
/// Records whose "$type" tags name a type that must never be built from a stored text: a canary of this program
/// (counting its own constructions and property sets) and types of the runtime, in every place a tag can stand.
/// </summary>
internal static class TypeCanaries
{
    private const string CanaryTag = "Zarvo.Reliability.TypeCanaries+Canary, Zarvo.Reliability";

    private static readonly string[] Tags =
    {
        CanaryTag,
        "Zarvo.Reliability.TypeCanaries+CanaryItem, Zarvo.Reliability",
        "System.IO.FileInfo, System.Private.CoreLib",
        "System.Diagnostics.Process, System.Diagnostics.Process",
        "System.Object, System.Private.CoreLib",
        "Modules.Core.Modules.Scripts.Model.Item.Currency.CoinsCurrency, Zarvo.Reliability",
    };

    public static void Run(Figures figures)
    {
        Canary.Built = 0;
        var good = DamagedRecords.GoodRecord();
        var coinsTag = typeof(CoinsCurrency).FullName + ", Zarvo.Core.Modules";
        var cases = 0;
        var loadedWithTag = 0;
        var notRejectedCleanly = 0;
        foreach (var tag in Tags)
        {
            foreach (var text in Placements(good, coinsTag, tag))
            {
                cases++;
                var outcome = DamagedRecords.Check(good, text);
                if (outcome == DamagedRecords.Outcome.Accepted)
                {
                    loadedWithTag++;
                }
                else if (outcome != DamagedRecords.Outcome.Rejected)
                {
                    notRejectedCleanly++;
                }
            }
        }

        figures.Add("\"$type\" canary records", $"{cases} ({Tags.Length} foreign tags × {cases / Tags.Length} places)", "all rejected", loadedWithTag == 0 && notRejectedCleanly == 0);
        figures.Add("  canaries constructed", Canary.Built.ToString(System.Globalization.CultureInfo.InvariantCulture), "0", Canary.Built == 0);
    }

    private static IEnumerable<string> Placements(string good, string coinsTag, string tag)
    {
        // In place of the coins' own tag, as a new first item, at the root and deep inside a member.
        yield return good.Replace(coinsTag, tag, StringComparison.Ordinal);
        yield return good.Replace("\"Items\": [", $"\"Items\": [{{\"$type\":\"{tag}\",\"Id\":\"x\"}},", StringComparison.Ordinal);
        yield return "{\"$type\":\"" + tag + "\"," + good.TrimStart()[1..];
        yield return good.Replace("\"CurrentTimeBonus\": {", $"\"CurrentTimeBonus\": {{\"$type\":\"{tag}\",", StringComparison.Ordinal);
    }

    /// <summary>Counts every construction and property set; a stored text must never reach it.</summary>
    public sealed class Canary
    {
        public static int Built;

        public Canary()
        {
            Built++;
        }

        public string? Id
        {
            get => null;
            set => Built++;
        }
    }

    public sealed class CanaryItem : AbstractCurrency
    {
        public CanaryItem()
        {
            Canary.Built++;
        }
    }
}
