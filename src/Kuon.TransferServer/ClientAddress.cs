using System.Net;

namespace Kuon.TransferServer;

/// <summary>The address that attempts are counted against: the peer, or what a named proxy says it forwarded for.</summary>
public static class ClientAddress
{
    public static string Of(HttpContext ctx, IReadOnlyCollection<IPAddress> trustedProxies)
    {
        var peer = ctx.Connection.RemoteIpAddress;
        if (peer == null) return "unknown";
        if (peer.IsIPv4MappedToIPv6) peer = peer.MapToIPv4();
        if (trustedProxies.Count > 0 && trustedProxies.Contains(peer))
        {
            var forwarded = ctx.Request.Headers["X-Forwarded-For"].ToString();
            // the proxy appends the address it saw last; anything before it is the client's own say
            var last = forwarded.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (last != null && IPAddress.TryParse(last, out var ip)) return (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
        }
        return peer.ToString();
    }
}
