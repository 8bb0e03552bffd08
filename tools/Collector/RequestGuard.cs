using System.Net;

namespace Toybox.Collector;

/// <summary>
/// Who may talk to the collector. Every request must be addressed (Host header) to a name or address
/// this server answers to, so a foreign site's name resolved to it (DNS rebinding) gets nothing. The
/// admin endpoints also answer only callers on this machine, never a request a web page made on
/// behalf of another site, and only to a JSON body, which a plain form cannot send.
/// </summary>
public static class RequestGuard
{
    /// <summary>Loopback names always; the bound address; any literal address when bound to all of them.</summary>
    public static bool HostAllowed(HostString host, IPAddress bound)
    {
        if (!host.HasValue) return false;
        string name = host.Host.Trim('[', ']');
        if (string.Equals(name, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (!IPAddress.TryParse(name, out var ip)) return false;
        if (IPAddress.IsLoopback(ip) || ip.Equals(bound)) return true;
        return bound.Equals(IPAddress.Any) || bound.Equals(IPAddress.IPv6Any);
    }

    /// <summary>Why an admin request is refused; none when it may go on.</summary>
    public static string? AdminRefusal(HttpContext context)
    {
        var request = context.Request;
        if (context.Connection.RemoteIpAddress is not { } ip || !IPAddress.IsLoopback(ip))
            return "the admin endpoints answer on loopback only";
        if (request.Headers.Origin.ToString() is { Length: > 0 } origin && !SameOrigin(origin, request))
            return "the admin endpoints refuse requests from another origin";
        if (request.Headers["Sec-Fetch-Site"].ToString() is "cross-site" or "same-site")
            return "the admin endpoints refuse requests from another site";
        if (HttpMethods.IsPost(request.Method) && !IsJson(request.ContentType))
            return "the admin endpoints take a JSON body (Content-Type: application/json)";
        return null;
    }

    private static bool SameOrigin(string origin, HttpRequest request) =>
        Uri.TryCreate(origin, UriKind.Absolute, out var o)
        && string.Equals(o.Scheme, request.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(o.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);

    private static bool IsJson(string? contentType) =>
        contentType != null && contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase);
}
