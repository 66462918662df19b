using System.Data.Common;
using Npgsql;

namespace ZorlunLaunch.Server.Storage.Postgres;

/// <summary>
/// The store for several server processes: PostgreSQL. Each write is a read-committed transaction that
/// locks the rows it reads before it changes them (FOR UPDATE), and the money moves in conditional
/// updates, so concurrent processes never lose or double a write. A deadlock or serialization failure is
/// retried a few times.
/// </summary>
public sealed class PostgresGameStore(string connectionString) : SqlGameStore
{
    private const int Attempts = 4;

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    protected override string LockRows => " FOR UPDATE";

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await _dataSource.OpenConnectionAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, ct);
            try
            {
                var result = await work(connection, transaction);
                await transaction.CommitAsync(ct);
                return result;
            }
            catch (PostgresException e) when (attempt < Attempts && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                await transaction.RollbackAsync(CancellationToken.None);
            }
        }
    }

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        return await work(connection);
    }

    protected override async Task LockMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(74200801)");
        await command.ExecuteNonQueryAsync(ct);
    }
}
