using System.Net;

namespace Zarvo.Analytics.Services;

/// <summary>The rule for addresses of outside services: https, or plain http to this machine only.</summary>
public static class ServiceEndpoint
{
    /// <summary>The address as a URI, or null with the reason when it is not absolute or not allowed.</summary>
    public static Uri? Parse(string? address, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
        {
            problem = $"'{address}' is not an absolute address";
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
        {
            return uri;
        }

        problem = $"'{uri.GetLeftPart(UriPartial.Authority)}' must use https (plain http is only for this machine)";
        return null;
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
