using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>The pages' date range (UTC days, both ends included) and app version; empty means all.</summary>
public sealed record DashboardFilter(DateOnly? From, DateOnly? To, string? AppVersion)
{
    public static readonly DashboardFilter All = new(null, null, null);

    /// <summary>Reads ?from=YYYY-MM-DD&amp;to=…&amp;version=…; a part that does not parse is left out and named in <paramref name="problem"/>.</summary>
    public static DashboardFilter Parse(IQueryCollection query, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(query);
        problem = null;
        DateOnly? Day(string name, ref string? problem)
        {
            var text = query[name].ToString();
            if (text.Length == 0)
            {
                return null;
            }

            if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                return day;
            }

            problem = $"'{text}' is not a date (YYYY-MM-DD); the {name} date is left open";
            return null;
        }

        var from = Day("from", ref problem);
        var to = Day("to", ref problem);
        var version = query["version"].ToString();
        return new DashboardFilter(from, to, version.Length == 0 ? null : version);
    }

    /// <summary>The WHERE clause over a table's day and app_version columns, its values added to <paramref name="command"/>.</summary>
    public string Where(SqliteCommand command, string? alsoTrue = null)
    {
        ArgumentNullException.ThrowIfNull(command);
        var parts = new List<string>();
        if (alsoTrue != null)
        {
            parts.Add(alsoTrue);
        }

        command.Parameters.AddWithValue("$fromDay", From is { } f ? Day(f) : long.MinValue);
        command.Parameters.AddWithValue("$toDay", To is { } t ? Day(t) : long.MaxValue);
        parts.Add("day BETWEEN $fromDay AND $toDay");
        if (AppVersion != null)
        {
            command.Parameters.AddWithValue("$version", AppVersion);
            parts.Add("app_version = $version");
        }

        return " WHERE " + string.Join(" AND ", parts);
    }

    /// <summary>The query string that keeps this filter on the links between pages.</summary>
    public string Query()
    {
        var parts = new List<string>();
        if (From is { } f)
        {
            parts.Add("from=" + f.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }

        if (To is { } t)
        {
            parts.Add("to=" + t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }

        if (AppVersion != null)
        {
            parts.Add("version=" + Uri.EscapeDataString(AppVersion));
        }

        return parts.Count == 0 ? "" : "?" + string.Join("&", parts);
    }

    public static long Day(DateOnly date) => date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    public static DateOnly Date(long day) => DateOnly.FromDateTime(DateTime.UnixEpoch).AddDays((int)day);
}
