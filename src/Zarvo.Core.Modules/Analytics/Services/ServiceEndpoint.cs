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

    /// <summary>
    /// The handler that reaches outside services. Redirects are not followed: the rule above is checked on the
    /// configured address, and a redirect could lead to any other (plain http elsewhere, with the key in the body).
    /// </summary>
    public static SocketsHttpHandler Transport() => new()
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };

    /// <summary>Why an answer is a redirect that was not followed, naming its target; null when it is no redirect.</summary>
    public static string? Redirect(HttpResponseMessage answer)
    {
        var status = (int)answer.StatusCode;
        if (status is < 300 or >= 400)
        {
            return null;
        }

        var target = answer.Headers.Location;
        if (target != null && !target.IsAbsoluteUri && answer.RequestMessage?.RequestUri is { } from)
        {
            target = new Uri(from, target);
        }

        var where = target == null ? "nowhere" : target.IsAbsoluteUri ? target.GetLeftPart(UriPartial.Path) : target.OriginalString;
        return $"status {status}, a redirect to {where} (redirects are not followed)";
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
