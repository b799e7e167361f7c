using Tiltstrike.BoardService.Hosting;

namespace Tiltstrike.BoardService;

/// <summary>
/// The board on its own, for hosting: settings from appsettings.json, Board__* environment variables and
/// --Board:Name=value arguments (see the README).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // The settings file ships beside the program, wherever it is started from.
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        BoardOptions options = builder.Configuration.GetSection(BoardOptions.Section).Get<BoardOptions>() ?? new BoardOptions();
        if (options.Problems() is { Count: > 0 } problems)
        {
            foreach (string problem in problems)
            {
                Console.Error.WriteLine("Board service: " + problem);
            }
            return 2;
        }
        BoardHost.AddServices(builder.Services, options);
        WebApplication app = builder.Build();
        BoardHost.MapEndpoints(app);
        await BoardHost.StartAsync(app, app.Lifetime.ApplicationStopping).ConfigureAwait(false);
        string store = options.ConnectionString.Length > 0 ? "PostgreSQL" : options.DatabasePath;
        Console.WriteLine("Board service: the board is kept in " + store);
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }
}
