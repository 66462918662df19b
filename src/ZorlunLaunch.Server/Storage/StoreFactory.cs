using ZorlunLaunch.Server.Storage.Postgres;
using ZorlunLaunch.Server.Storage.Sqlite;

namespace ZorlunLaunch.Server.Storage;

/// <summary>PostgreSQL when a connection string is given, else the embedded SQLite file in the data folder.</summary>
public static class StoreFactory
{
    public static IGameStore Create(GameServerOptions options) =>
        string.IsNullOrWhiteSpace(options.Database)
            ? new SqliteGameStore(DataFolder.Resolve(options.DataDir))
            : new PostgresGameStore(options.Database);
}
