using System.Globalization;
using System.Net;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>Every text a page shows passes through <see cref="Text"/>: event names and parameters come from outside, and none may be read as markup.</summary>
public static class Html
{
    public static string Text(string? text) => WebUtility.HtmlEncode(text ?? "");

    public static string Number(double? value, string format = "0.##") => value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "–";
}
