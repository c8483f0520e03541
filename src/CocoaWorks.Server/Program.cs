using System.Net;
using CocoaWorks.Server;
using CocoaWorks.Server.Storage;
using Microsoft.AspNetCore.HttpOverrides;

// Standalone: settings from appsettings.json, environment variables and the command line.
var app = Program.Build(WebApplication.CreateBuilder(args));
try
{
    await app.RunAsync();
}
catch (StorageUnavailableException e)
{
    // Already logged; one clear line for whoever started it, and a failing exit code.
    Console.Error.WriteLine("CocoaWorks.Server: not started: " + e.Message);
    Environment.ExitCode = 1;
}

public partial class Program
{
    /// <summary>Composes the server on a builder; the standalone run, the embedded server and tests share it.</summary>
    internal static WebApplication Build(WebApplicationBuilder builder, Action<IServiceCollection>? overrides = null)
    {
        var options = ServerOptions.From(builder.Configuration);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxUploadBytes, options.MaxLoginBytes);
        });

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(_ => SaveRepositoryFactory.Create(options));
        services.AddSingleton<GameApi>();
        services.AddSingleton<RestoreApi>();
        services.AddHostedService<StorageInitializer>();
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, ProtocolJson.Default));
        services.AddSingleton<RateLimits>();
        if (options.ForwardedProxies.Length > 0)
        {
            services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                forwarded.KnownProxies.Clear();
                forwarded.KnownIPNetworks.Clear();
                foreach (var proxy in options.ForwardedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            });
        }
        overrides?.Invoke(services);

        var app = builder.Build();
        // A failure inside (storage down, say) answers a plain 500 without details; the log has them.
        app.UseExceptionHandler(failed => failed.Run(http =>
        {
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return http.Response.WriteAsJsonAsync(
                new ErrorAnswer("server_error", "the server could not complete the request"), ProtocolJson.Default.ErrorAnswer);
        }));
        // Storage that cannot take data now answers 503 with a short wait: the client keeps its copy and tries again.
        app.Use(async (http, next) =>
        {
            try { await next(http); }
            catch (StorageUnavailableException e) when (!http.Response.HasStarted)
            {
                http.RequestServices.GetRequiredService<ILogger<GameApi>>().StorageUnavailable(http.Request.Method, http.Request.Path, e.Message);
                http.Response.Clear();
                http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                http.Response.Headers.RetryAfter = "10";
                await http.Response.WriteAsJsonAsync(
                    new ErrorAnswer("storage_unavailable", "the server cannot store data now; try again later"), ProtocolJson.Default.ErrorAnswer);
            }
        });
        if (options.ForwardedProxies.Length > 0) app.UseForwardedHeaders();
        GameApi.Map(app);
        RestoreApi.Map(app);
        return app;
    }
}
