using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace CocoaWorks.Server;

/// <summary>Fixed-window limits per client address: one for logins, one for save calls.</summary>
internal static class RateLimits
{
    public const string Login = "login";
    public const string Saves = "saves";

    public static void Add(IServiceCollection services, ServerOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = OnRejectedAsync;
            limiter.AddPolicy(Login, http => Partition(http, options, options.LoginPermitsPerWindow));
            limiter.AddPolicy(Saves, http => Partition(http, options, options.SavePermitsPerWindow));
        });
    }

    private static RateLimitPartition<string> Partition(HttpContext http, ServerOptions options, int permits)
    {
        if (!options.RateLimitEnabled) return RateLimitPartition.GetNoLimiter("");
        var client = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        return RateLimitPartition.GetFixedWindowLimiter(client, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromSeconds(options.RateLimitWindowSeconds),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }

    private static async ValueTask OnRejectedAsync(OnRejectedContext context, CancellationToken ct)
    {
        var http = context.HttpContext;
        if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
            http.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        http.RequestServices.GetRequiredService<ILogger<GameApi>>()
            .Refused(http.Request.Method, http.Request.Path, http.Connection.RemoteIpAddress?.ToString() ?? "", 429, "rate_limited");
        await http.Response.WriteAsJsonAsync(
            new ErrorAnswer("rate_limited", "too many requests; try again later"), ProtocolJson.Default.ErrorAnswer, cancellationToken: ct);
    }
}
