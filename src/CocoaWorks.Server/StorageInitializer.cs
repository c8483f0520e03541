using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server;

/// <summary>Creates the schema before the server takes requests.</summary>
internal sealed class StorageInitializer(ISaveRepository repository, ServerOptions options, ILogger<StorageInitializer> logger) : IHostedService
{
    public async Task StartAsync(CancellationToken ct)
    {
        await repository.InitializeAsync(ct);
        logger.StorageReady(options.Storage);
    }

    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
}
