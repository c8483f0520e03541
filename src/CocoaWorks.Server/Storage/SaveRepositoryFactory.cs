/*
 * Builds the save repository that the options' storage kind selects.
 */
namespace CocoaWorks.Server.Storage;

public static class SaveRepositoryFactory
{
    /// <summary>
    /// Any kind but Postgres, even an undefined value, gets SQLite.
    /// </summary>
    public static ISaveRepository Create(ServerOptions options) => options.Storage switch
    {
        StorageKind.Postgres => new PostgresSaveRepository(options),
        _ => new SqliteSaveRepository(options),
    };
}
