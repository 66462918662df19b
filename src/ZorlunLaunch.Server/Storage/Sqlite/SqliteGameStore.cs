using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace ZorlunLaunch.Server.Storage.Sqlite;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Every write goes through one queue to one writer
/// connection, each as its own transaction (many writers on one SQLite file wait on each other's locks
/// for seconds under load; one writer keeps the tail short). Reads use pooled connections of their own,
/// which WAL lets run beside the writer. Another process (an admin verb) may write the same file; the
/// busy time-out lets the two take turns.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "zorlun-server.db";

    private readonly string _connectionString;
    private readonly Channel<WriteItem> _writes = Channel.CreateUnbounded<WriteItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private SqliteConnection? _writerConnection;

    public SqliteGameStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = Task.Run(WriteLoopAsync);
    }

    public string Path { get; }

    protected override string LockRows => "";

    public override async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await _writer;
        SqliteConnection.ClearAllPools();
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        var item = new WriteItem<T>(work, ct);
        if (!_writes.Writer.TryWrite(item))
        {
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        }

        return await item.Completion.Task;
    }

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await work(connection);
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        await using var pragmas = connection.CreateCommand();

        // WAL survives a killed process without losing a committed transaction; NORMAL syncs at
        // checkpoints rather than at every commit.
        pragmas.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000;";
        await pragmas.ExecuteNonQueryAsync(ct);
        return connection;
    }

    private async Task WriteLoopAsync()
    {
        await foreach (var item in _writes.Reader.ReadAllAsync())
        {
            if (item.Cancelled)
            {
                item.Cancel();
                continue;
            }

            try
            {
                _writerConnection ??= await OpenAsync(CancellationToken.None);
                await item.RunAsync(_writerConnection);
            }
            catch (Exception e)
            {
                // A broken connection is opened afresh for the next write.
                if (_writerConnection is { State: not System.Data.ConnectionState.Open })
                {
                    await _writerConnection.DisposeAsync();
                    _writerConnection = null;
                }

                item.Fail(e);
            }
        }

        if (_writerConnection is not null)
        {
            await _writerConnection.DisposeAsync();
        }
    }

    private abstract class WriteItem
    {
        public abstract bool Cancelled { get; }

        public abstract Task RunAsync(SqliteConnection connection);

        public abstract void Fail(Exception e);

        public abstract void Cancel();
    }

    private sealed class WriteItem<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) : WriteItem
    {
        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override bool Cancelled => ct.IsCancellationRequested;

        public override async Task RunAsync(SqliteConnection connection)
        {
            // IMMEDIATE: the write lock is taken at the start, so another process's writer cannot slip
            // in between this transaction's read and its write.
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable);
            T result;
            try
            {
                result = await work(connection, transaction);
                await transaction.CommitAsync();
            }
            catch
            {
                await transaction.RollbackAsync();
                throw;
            }

            Completion.TrySetResult(result);
        }

        public override void Fail(Exception e) => Completion.TrySetException(e);

        public override void Cancel() => Completion.TrySetCanceled(ct);
    }
}
