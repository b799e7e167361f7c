using System.Net;

namespace Tiltstrike.BoardService.Hosting;

/// <summary>
/// The service inside another program (the game, tests, the benchmark): on a free loopback port, with no
/// configuration files and no console logging of its own.
/// </summary>
public sealed class LoopbackBoard : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackBoard(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>Where it listens, for example http://127.0.0.1:40123/.</summary>
    public Uri Address { get; }

    /// <summary>The board's base URL for the game's client: the address and "lb/".</summary>
    public Uri BaseUrl => new(Address, Board.BoardEndpoints.BasePath.TrimStart('/') + "/");

    public IServiceProvider Services => _app.Services;

    public static async Task<LoopbackBoard> StartAsync(BoardOptions options, CancellationToken cancel = default)
    {
        if (options.Problems() is { Count: > 0 } problems)
        {
            throw new ArgumentException("The board cannot start: " + string.Join("; ", problems), nameof(options));
        }
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, CallerLifetime>();
        BoardHost.AddServices(builder.Services, options);
        WebApplication app = builder.Build();
        BoardHost.MapEndpoints(app);
        try
        {
            await BoardHost.StartAsync(app, cancel).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new LoopbackBoard(app, new Uri(app.Urls.First() + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
