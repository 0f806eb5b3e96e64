using System.Text.RegularExpressions;

namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>
/// Model addresses built from item ids. An id may hold only letters, digits, '_' and '-', so an address can
/// never climb out of its folder or name a path; any other id builds no address (and is logged by the caller).
/// </summary>
public static partial class RewardModelAddress
{
    public const string ModelsFolder = "Models/";
    public const string UiModelsPrefix = "Gifts/ui_";

    /// <summary>What the catalogue's addresses end in.</summary>
    public const string TemplateExtension = ".template";

    public static bool IsValidId(string? itemId) => !string.IsNullOrEmpty(itemId) && IdPattern().IsMatch(itemId);

    /// <summary>"Models/" + id (+ extension), or null for a blank or refused id.</summary>
    public static string? Model(string? itemId, bool withExtension) =>
        IsValidId(itemId) ? ModelsFolder + itemId + (withExtension ? TemplateExtension : string.Empty) : null;

    /// <summary>"Gifts/ui_" + "Coins" for an id beginning with "coin", else the id (+ extension), or null.</summary>
    public static string? UiModel(string? itemId, bool withExtension)
    {
        if (!IsValidId(itemId))
        {
            return null;
        }

        var x = itemId!.StartsWith("coin", StringComparison.Ordinal) ? "Coins" : itemId;
        return UiModelsPrefix + x + (withExtension ? TemplateExtension : string.Empty);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+\\z", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();
}
