using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace ZorlunLaunch.Server.Storage.Sqlite;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Every write goes through one queue to one writer
/// connection (many writers on one SQLite file wait on each other's locks for seconds under load; one
/// writer keeps the tail short), and the writes waiting together share one commit. Reads use pooled connections of their own,
/// which WAL lets run beside the writer. Another process (an admin verb) may write the same file; the
/// busy time-out lets the two take turns.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "zorlun-server.db";

    private const int MaxBatch = 256;

    private readonly string _connectionString;
    private readonly Channel<WriteItem> _writes = Channel.CreateUnbounded<WriteItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly Dictionary<string, SqliteCommand> _writerCommands = new(StringComparer.Ordinal);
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

    // The writer runs the same few statements all day: each is prepared once on its connection and kept.
    // Only the writer loop touches this, one write at a time.
    protected override DbCommand? Reuse(DbConnection connection, string sql)
    {
        if (!ReferenceEquals(connection, _writerConnection))
        {
            return null;
        }

        if (!_writerCommands.TryGetValue(sql, out var command))
        {
            command = _writerConnection.CreateCommand();
            command.CommandText = sql;
            _writerCommands[sql] = command;
        }

        return command;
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
        // Readers need no set-up: WAL is a property of the file, and a busy file is retried up to the time-out.
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return await work(connection);
    }

    private async Task<SqliteConnection> OpenWriterAsync(CancellationToken ct)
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
        var batch = new List<WriteItem>(MaxBatch);
        while (await _writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var item))
            {
                if (item.Cancelled)
                {
                    item.Cancel();
                }
                else
                {
                    batch.Add(item);
                }
            }

            if (batch.Count > 0)
            {
                await WriteBatchAsync(batch);
            }
        }

        await CloseWriterAsync();
    }

    private async Task CloseWriterAsync()
    {
        foreach (var command in _writerCommands.Values)
        {
            await command.DisposeAsync();
        }

        _writerCommands.Clear();
        if (_writerConnection is not null)
        {
            await _writerConnection.DisposeAsync();
            _writerConnection = null;
        }
    }

    // Group commit: the writes waiting in the queue run one after another inside one transaction, each in
    // a savepoint of its own (a write that fails is rolled back alone), and are answered only once the
    // transaction has committed. One commit for many writes is what lets one writer keep up under load.
    private async Task WriteBatchAsync(List<WriteItem> batch)
    {
        try
        {
            _writerConnection ??= await OpenWriterAsync(CancellationToken.None);

            // IMMEDIATE: the write lock is taken at the start, so another process's writer cannot slip
            // in between a write's read and its change.
            await using var transaction = (SqliteTransaction)await _writerConnection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable);
            foreach (var item in batch)
            {
                await transaction.SaveAsync("w");
                try
                {
                    await item.RunAsync(_writerConnection, transaction);
                    await transaction.ReleaseAsync("w");
                }
                catch (Exception e) when (_writerConnection.State == System.Data.ConnectionState.Open)
                {
                    await transaction.RollbackAsync("w");
                    await transaction.ReleaseAsync("w");
                    item.Fail(e);
                }
            }

            await transaction.CommitAsync();
        }
        catch (Exception e)
        {
            // Nothing of the batch is on disk: every write still waiting for its answer fails.
            foreach (var item in batch)
            {
                item.Fail(e);
            }

            await CloseWriterAsync();
            return;
        }

        foreach (var item in batch)
        {
            item.Complete();
        }
    }

    private abstract class WriteItem
    {
        public abstract bool Cancelled { get; }

        public abstract Task RunAsync(SqliteConnection connection, SqliteTransaction transaction);

        /// <summary>Answers the caller with the write's result, once its transaction has committed.</summary>
        public abstract void Complete();

        public abstract void Fail(Exception e);

        public abstract void Cancel();
    }

    private sealed class WriteItem<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) : WriteItem
    {
        private T? _result;
        private bool _failed;

        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override bool Cancelled => ct.IsCancellationRequested;

        public override async Task RunAsync(SqliteConnection connection, SqliteTransaction transaction) =>
            _result = await work(connection, transaction);

        public override void Complete()
        {
            if (!_failed)
            {
                Completion.TrySetResult(_result!);
            }
        }

        public override void Fail(Exception e)
        {
            _failed = true;
            Completion.TrySetException(e);
        }

        public override void Cancel() => Completion.TrySetCanceled(ct);
    }
}
