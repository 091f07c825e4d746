/*
 * Registers ASP.NET Core's rate limiter with two fixed one-minute windows, one keyed by remote
 * address and one by a hash of the Authorization header. A POST has to get a permit from both;
 * other methods pass freely. The limits come from ServerSettings through the options system, and a
 * refused request is answered with a 429 problem body from Problems.
 */
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace PigSiege.Server.Api;

/// <summary>
/// Writes are limited per address and per player (per Authorization header; its hash is the key, so
/// the token itself is not kept in the limiter's table). Reads are not limited here: a reverse proxy or
/// a cache in front takes those.
/// </summary>
public static class RateLimits
{
    public static void Add(IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServerSettings>((o, settings) =>
        {
            // The factory runs when a key is first seen, so each address gets its own counter;
            // "a:" and "p:" only label the keys.
            var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                !HttpMethods.IsPost(ctx.Request.Method)
                    ? RateLimitPartition.GetNoLimiter("reads")
                    : RateLimitPartition.GetFixedWindowLimiter("a:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "local"),
                        _ => Window(settings.AddressPerMinute)));
            var byPlayer = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                var header = ctx.Request.Headers.Authorization.ToString();
                // A POST without a header, or with one over 256 characters, is counted by address
                // alone. The first 12 hash bytes make a key of 24 hex digits.
                return !HttpMethods.IsPost(ctx.Request.Method) || header.Length == 0 || header.Length > 256
                    ? RateLimitPartition.GetNoLimiter("anonymous")
                    : RateLimitPartition.GetFixedWindowLimiter("p:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(header)), 0, 12),
                        _ => Window(settings.PlayerPerMinute));
            });
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(byAddress, byPlayer);
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, ct) =>
            {
                // Rounded up so the client does not return too early: 12.3 seconds left is sent as
                // 13.
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await Problems.Of(429, "Too many requests", "Wait a minute before sending more.").ExecuteAsync(context.HttpContext).ConfigureAwait(false);
            };
        });
    }

    private static FixedWindowRateLimiterOptions Window(int perMinute) => new()
    {
        PermitLimit = perMinute,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
