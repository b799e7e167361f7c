using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Tiltstrike.BoardService.Board;
using Tiltstrike.BoardService.Storage;

namespace Tiltstrike.BoardService.Hosting;

/// <summary>
/// What every way of running the service shares: its services, its endpoints, and the store made ready
/// before the first request. Each group of endpoints maps itself from a file of its own, called from
/// <see cref="MapEndpoints"/>.
/// </summary>
public static class BoardHost
{
    public static void AddServices(IServiceCollection services, BoardOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<IBoardStore>(_ => options.ConnectionString.Length > 0
            ? new PostgresBoardStore(options.ConnectionString)
            : new SqliteBoardStore(options.DatabasePath));
        services.AddSingleton<Proofs.ProofChecker>();
        services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.AddPolicy(BoardEndpoints.PostPolicy, context => PostsByAddress(context, options.PostsPerMinute));
        });
    }

    public static void MapEndpoints(WebApplication app)
    {
        BoardOptions options = app.Services.GetRequiredService<BoardOptions>();
        if (options.TrustedProxies.Length > 0)
        {
            app.UseForwardedHeaders(ForwardedFrom(options.TrustedProxies));
        }
        app.UseRateLimiter();
        BoardEndpoints.Map(app);
        Proofs.ProofEndpoints.Map(app);
        Bundles.BundleEndpoints.Map(app);
    }

    /// <summary>Makes the store ready, then starts listening.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken cancel)
    {
        await app.Services.GetRequiredService<IBoardStore>().PrepareAsync(cancel).ConfigureAwait(false);
        await app.StartAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Behind a load balancer every post comes from the balancer's address; the player's address is taken
    /// from X-Forwarded-For, but only when the balancer is one named in the settings, as anyone can send that header.
    /// </summary>
    private static ForwardedHeadersOptions ForwardedFrom(string[] proxies)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
        // The defaults trust loopback, where the game's own copy of this service hears from every local program.
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (string proxy in proxies)
        {
            forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
        }
        return forwarded;
    }

    private static RateLimitPartition<string> PostsByAddress(HttpContext context, int perMinute)
    {
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        return perMinute == 0
            ? RateLimitPartition.GetNoLimiter(address)
            : RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = perMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            });
    }
}
