using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server;

/// <summary>Creates the schema and proves a write before the server takes requests; a storage it cannot use stops the start.</summary>
internal sealed class StorageInitializer(ISaveRepository repository, ServerOptions options, ILogger<StorageInitializer> logger) : IHostedService
{
    public async Task StartAsync(CancellationToken ct)
    {
        try
        {
            await repository.InitializeAsync(ct);
        }
        catch (StorageUnavailableException e)
        {
            logger.StorageFailed(options.Storage, e.Message);
            throw;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
        {
            logger.StorageFailed(options.Storage, e.Message);
            throw new StorageUnavailableException($"the {options.Storage} storage cannot be used: {e.Message}", e);
        }
        logger.StorageReady(options.Storage);
    }

    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
}
