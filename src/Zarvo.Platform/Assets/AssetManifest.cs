/*
 * Turns each element of a JSON "assets" array into one registration in the catalogue passed in,
 * keeping no state of its own. Load parses the file and walks the array in order; TryRegister
 * checks an entry and ends either in one Register call or in a problem text, so a rejected entry
 * leaves nothing behind. Duplicates are found by asking the catalogue itself, so whatever was
 * registered earlier, here or before the call, wins over a later entry. Entries that name a file
 * go through CheckFile, which settles where the path leads before asking whether it exists.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Assets;

/// <summary>
/// Fills a catalogue from the content manifest, a JSON file of entries
/// <c>{ "id", "address", "labels", "kind", "file" | "template" | "type" }</c>. Kinds: "Template" (an object
/// template the game builds in code, named by "template"), "Config" (a JSON file read into the named "type"),
/// and the file kinds "Sound", "Texture", "Sprite", "SpriteAtlas", "Text", "Binary". Every problem (a bad or
/// duplicate id, a duplicate address, an unknown kind, template or type, a missing file) is logged naming the
/// entry, and that entry is left out; the others are registered.
/// </summary>
public static class AssetManifest
{
    /// <summary>
    /// Returns the number of problems: 0 when every entry was registered, one per rejected entry,
    /// and 1 when the manifest as a whole cannot be used.
    /// </summary>
    public static int Load(
        string path,
        AssetCatalogue catalogue,
        IReadOnlyDictionary<string, ObjectTemplate> templates,
        IReadOnlyDictionary<string, Type> configTypes,
        ILog log)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(log);
        var file = Path.GetFileName(path);
        JArray entries;
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            // A missing or non-array "assets" throws a JsonException type on purpose, so the catch
            // below handles it like malformed JSON. An empty array is valid and returns 0.
            entries = root["assets"] as JArray ?? throw new JsonSerializationException("it has no \"assets\" list");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Content manifest {file} cannot be read: {e.Message}; no asset is registered from it.");
            return 1;
        }

        var errors = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var problem = TryRegister(entries[i], catalogue, templates, configTypes, log);
            if (problem != null)
            {
                errors++;
                log.Error($"Content manifest {file}: entry {i} ({Describe(entries[i])}): {problem}; the entry is left out.");
            }
        }

        log.Info($"Content manifest {file}: {entries.Count - errors} of {entries.Count} assets registered.");
        return errors;
    }

    /// <summary>
    /// Null means registered; any other result is a phrase that Load sets into its log line. Keep
    /// every check ahead of the Register calls.
    /// </summary>
    private static string? TryRegister(
        JToken token,
        AssetCatalogue catalogue,
        IReadOnlyDictionary<string, ObjectTemplate> templates,
        IReadOnlyDictionary<string, Type> configTypes,
        ILog log)
    {
        if (token is not JObject entry)
        {
            return "it is not an object";
        }

        var id = Text(entry, "id");
        if (!AssetCatalogue.IsGuid(id))
        {
            return $"\"id\" '{id}' is not a 32-digit lowercase hexadecimal guid";
        }

        // TryFind accepts a guid or an address, so an id also clashes with an earlier entry whose
        // address is the same text.
        if (catalogue.TryFind(id!, out _))
        {
            return $"\"id\" {id} is used twice";
        }

        var address = Text(entry, "address");
        // No address is allowed, but an empty one is not.
        if (address != null && (address.Length == 0 || catalogue.TryFind(address, out _)))
        {
            return $"\"address\" '{address}' is empty or used twice";
        }

        string[] labels;
        try
        {
            // A missing or null "labels" gives an empty array; a null inside the list is caught by
            // the blank check below.
            labels = entry["labels"]?.ToObject<string[]>() ?? Array.Empty<string>();
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return "\"labels\" is not a list of texts";
        }

        if (labels.Any(string.IsNullOrWhiteSpace))
        {
            return "\"labels\" holds an empty label";
        }

        var kind = Text(entry, "kind");
        switch (kind)
        {
            case "Template":
                // Without "template" the address doubles as the template name: an entry with only
                // the address "Crate" looks up "Crate".
                var name = Text(entry, "template") ?? address;
                if (name == null || !templates.TryGetValue(name, out var template))
                {
                    return $"\"template\" '{name}' is not a template of this game";
                }

                catalogue.RegisterTemplate(id!, address, template, labels);
                return null;
            case "Config":
                var typeName = Text(entry, "type");
                if (typeName == null || !configTypes.TryGetValue(typeName, out var type))
                {
                    return $"\"type\" '{typeName}' is not a configuration type of this game";
                }

                var configFile = CheckFile(entry, catalogue, out var configProblem);
                if (configFile == null)
                {
                    return configProblem;
                }

                catalogue.RegisterCheckedConfigFile(type, id!, address, configFile, log, labels);
                return null;
            default:
                // TryParse also accepts numeric text, so IsDefined is needed to turn away numbers
                // that match no member. Case must match: "sound" is refused.
                if (kind == null || !Enum.TryParse<FileAssetKind>(kind, ignoreCase: false, out var fileKind) || !Enum.IsDefined(fileKind))
                {
                    return $"\"kind\" '{kind}' is not one of Template, Config, {string.Join(", ", Enum.GetNames<FileAssetKind>())}";
                }

                var path = CheckFile(entry, catalogue, out var fileProblem);
                if (path == null)
                {
                    return fileProblem;
                }

                catalogue.RegisterFile(id!, address, fileKind, path, labels);
                return null;
        }
    }

    /// <summary>
    /// Returns null exactly when problem is set. Callers pass problem on as their own result, where
    /// null would count as a registered entry.
    /// </summary>
    private static string? CheckFile(JObject entry, AssetCatalogue catalogue, out string? problem)
    {
        var file = Text(entry, "file");
        if (string.IsNullOrWhiteSpace(file))
        {
            problem = "it names no \"file\"";
            return null;
        }

        // Checked first because GetFullPath throws on NUL, which would be reported as lying
        // outside the folder. The message escapes the character to keep it out of the log.
        if (file.Contains('\0', StringComparison.Ordinal))
        {
            problem = $"\"file\" '{file.Replace("\0", "\\0", StringComparison.Ordinal)}' holds a NUL character";
            return null;
        }

        if (!IsInside(catalogue.ContentRoot, file, out var full))
        {
            problem = $"\"file\" '{file}' lies outside the content folder";
            return null;
        }

        // File.Exists is false for a directory, so naming a folder ends here too.
        if (!File.Exists(full))
        {
            problem = $"\"file\" '{file}' does not exist";
            return null;
        }

        problem = null;
        // The path goes back as written in the manifest; the full path serves only the checks.
        return file;
    }

    // Whole segments are compared: "Content-evil" merely starts with "Content".
    private static bool IsInside(string root, string file, out string full)
    {
        try
        {
            // Combine drops the root when file is absolute, and GetFullPath folds ".." segments,
            // so "a/../b.json" counts as "b.json".
            full = Path.GetFullPath(Path.Combine(root, file));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = string.Empty;
            return false;
        }

        var relative = Path.GetRelativePath(root, full);
        // "." is the root itself, and a rooted result means another drive. With root
        // "/game/Content", "../Content-evil/x.json" becomes that same relative path and is
        // refused, while a file named "..x" passes because a separator must follow the dots.
        return relative != "."
            && !Path.IsPathRooted(relative)
            && relative != ".."
            && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// A value of another JSON type reads as absent, so "id": 5 is reported like a missing id.
    /// </summary>
    private static string? Text(JObject entry, string name) => entry[name]?.Type == JTokenType.String ? (string?)entry[name] : null;

    /// <summary>
    /// Runs on rejected entries, so it must cope with any token and with missing fields.
    /// </summary>
    private static string Describe(JToken token) => token is JObject o
        ? $"'{Text(o, "address") ?? "no address"}', id {Text(o, "id") ?? "none"}"
        : "not an object";
}
