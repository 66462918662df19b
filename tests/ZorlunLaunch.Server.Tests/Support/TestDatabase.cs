using Npgsql;
using ZorlunLaunch.Server.Storage;
using ZorlunLaunch.Server.Storage.Postgres;
using ZorlunLaunch.Server.Storage.Sqlite;

namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>
/// A fresh, empty database for one test: a temporary folder for SQLite, or a schema of its own in the
/// test PostgreSQL (dropped afterwards), so tests running side by side never see each other's rows.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly string? _schema;
    private readonly string? _adminConnection;

    private TestDatabase(string engine, string dataDir, string? connectionString, string? schema, string? adminConnection)
    {
        Engine = engine;
        DataDir = dataDir;
        ConnectionString = connectionString;
        _schema = schema;
        _adminConnection = adminConnection;
    }

    public static IEnumerable<object[]> Engines => [[Sqlite], [Postgres]];

    public string Engine { get; }

    public string DataDir { get; }

    /// <summary>The PostgreSQL connection string, null for SQLite.</summary>
    public string? ConnectionString { get; }

    public static async Task<TestDatabase> CreateAsync(string engine)
    {
        var dataDir = Directory.CreateTempSubdirectory("zorlun-server-test-").FullName;
        if (engine == Sqlite)
        {
            return new TestDatabase(engine, dataDir, null, null, null);
        }

        var admin = TestServices.RequirePostgres();
        var schema = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema };
        return new TestDatabase(engine, dataDir, builder.ConnectionString, schema, admin);
    }

    public GameServerOptions Options(TimeProvider? time = null) => new()
    {
        Urls = "http://127.0.0.1:0",
        DataDir = DataDir,
        Database = ConnectionString,
        Demo = false,
        Time = time,
        LogRequests = false,
        RequestsPerMinute = 0,
    };

    /// <summary>A store of its own on this database, as another server process would open it.</summary>
    public IGameStore OpenStore() => ConnectionString is null ? new SqliteGameStore(DataDir) : new PostgresGameStore(ConnectionString);

    public async ValueTask DisposeAsync()
    {
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(_adminConnection);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left for the system's temporary cleanup.
        }
    }
}
