/*
 * Composes the web server in two steps: Configure registers services while the container is still
 * open, and Prepare uses the built container to open the store, migrate it and lay out middleware
 * and routes. Build runs both around builder.Build(). The hosted verification workers start only
 * when the caller runs the returned app, so they find a migrated database.
 */
using PigSiege.Server.Api;
using PigSiege.Server.Data;
using PigSiege.Server.Verification;

namespace PigSiege.Server;

/// <summary>Builds the leaderboard server: its store, migrations, workers, limits and routes.</summary>
public static class ServerApp
{
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Runs before Configure, so where both add the same service, a single lookup resolves to
        // the one from Configure.
        configure?.Invoke(builder);
        Configure(builder);
        var app = builder.Build();
        Prepare(app);
        return app;
    }

    public static void Configure(WebApplicationBuilder builder)
    {
        var services = builder.Services;
        // Read when the host is built, so settings a test host layers on top are seen too.
        services.AddSingleton(sp => ServerSettings.From(sp.GetRequiredService<IConfiguration>()));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp => OpenStore(sp.GetRequiredService<ServerSettings>()));
        services.AddSingleton<LeaderboardData>();
        services.AddSingleton<IReplayEngine, GameReplayEngine>();
        services.AddSingleton<VerificationService>();
        // Hosts the same singleton rather than a second instance, so Wake reaches the semaphore
        // the running workers wait on.
        services.AddHostedService(sp => sp.GetRequiredService<VerificationService>());
        services.AddProblemDetails();
        RateLimits.Add(services);
        // Kestrel's own cap sits above the endpoints' so they answer 413 as a problem themselves.
        services.AddOptions<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>()
            .Configure<ServerSettings>((k, settings) => k.Limits.MaxRequestBodySize = settings.MaxRunBodyBytes + 1024);
    }

    public static void Prepare(WebApplication app)
    {
        var store = app.Services.GetRequiredService<Store>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PigSiege.Server");
        log.LogInformation("store: {Store}", store.Description);
        // Blocks until the migrations are done; an exception leaves Build, so no app is returned
        // to run.
        Migrations.ApplyAsync(store, log).GetAwaiter().GetResult();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        Endpoints.Map(app);
    }

    private static Store OpenStore(ServerSettings settings)
    {
        if (!string.IsNullOrWhiteSpace(settings.Postgres)) return Store.Postgres(settings.Postgres);
        // SQLite creates a missing file but not its folder.
        Directory.CreateDirectory(settings.DataFolder);
        return Store.Sqlite(Path.Combine(settings.DataFolder, "leaderboard.db"));
    }
}
