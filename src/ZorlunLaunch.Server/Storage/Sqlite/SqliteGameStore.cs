using System.Buffers;
using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using ZorlunLaunch.Server.Diagnostics;

namespace ZorlunLaunch.Server.Storage.Sqlite;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Every write goes through one queue to one writer
/// connection (many writers on one SQLite file wait on each other's locks for seconds under load; one
/// writer keeps the tail short), and the writes waiting together share one commit. Reads use pooled connections of their own,
/// which WAL lets run beside the writer. Another process (an admin verb) may write the same file; the
/// busy time-out lets the two take turns.
/// <para>
/// Every connection keeps its prepared statements (the store runs the same few all day), readers are
/// kept open in a small pool of their own, and the WAL is copied back into the file by a checkpointer
/// beside the writer rather than inside one of its commits.
/// </para>
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "zorlun-server.db";

    private const int MaxBatch = 256;

    // Reads are short and use a core each while they run: more at once than a few per core only queue
    // inside SQLite, and a connection opened for one read prepares its statements again. So reads take
    // turns on a fixed set of connections, all kept open.
    private static readonly int ReaderSlots = Math.Max(4, Environment.ProcessorCount * 2);

    // How often the checkpointer looks at the WAL, and the size at which it waits for readers to let the
    // file start over rather than let it grow.
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(200);
    private const long RestartWalPages = 64 * 1024;

    private readonly string _connectionString;
    private readonly WriteQueue<WriteItem> _writes = new(item => item.Fail(new ObjectDisposedException(nameof(SqliteGameStore))));
    private readonly TaskCompletionSource _writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ConcurrentQueue<KeptConnection> _idleReaders = new();
    private readonly SemaphoreSlim _readSlots = new(ReaderSlots, ReaderSlots);
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _checkpointer;
    private KeptConnection? _writerConnection;
    private long _writesSinceCheckpoint;
    private int _disposed;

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
        // The writer has a thread of its own: on the thread pool, under load, every wake-up for the
        // next batch waited in line behind the requests it was holding up.
        new Thread(WriteLoop) { IsBackground = true, Name = "SQLite writer" }.Start();
        _checkpointer = Task.Run(CheckpointLoopAsync);
    }

    public string Path { get; }

    protected override string LockRows => "";

    // SQLite keeps the rows a RETURNING answers in a temporary table made for each run: several times
    // the cost of the change itself.
    protected override bool ReturningIsCheap => false;

    public override async ValueTask DisposeAsync()
    {
        _writes.Close();
        await _writerDone.Task;
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        await _closing.CancelAsync();
        await _checkpointer;
        while (_idleReaders.TryDequeue(out var reader))
        {
            await reader.DisposeAsync();
        }

        _closing.Dispose();
        SqliteConnection.ClearAllPools();
    }

    // Each connection prepares a statement once and keeps it; a connection is used by one caller at a time.
    protected override DbCommand? Reuse(DbConnection connection, string sql) => (connection as KeptConnection)?.Command(sql);

    // The store's own statements run on SQLite's prepared statements directly: the writer's turn is the
    // server's bottleneck, and most of a short statement's time there went to ADO.NET's layer around it.
    protected override IStatements? Statements(DbConnection connection) => connection as KeptConnection;

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        var item = new WriteItem<T>(work, ct);
        if (!_writes.TryAdd(item))
        {
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        }

        return await item.Completion.Task;
    }

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await _readSlots.WaitAsync(ct);
        try
        {
            return await ReadOnAsync(work, ct);
        }
        finally
        {
            _readSlots.Release();
        }
    }

    private async Task<T> ReadOnAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        // Readers need no set-up: WAL is a property of the file, and a busy file is retried up to the time-out.
        if (!_idleReaders.TryDequeue(out var reader))
        {
            reader = new KeptConnection(_connectionString);
            await reader.OpenAsync(ct);

            // Statements run directly wait out a busy file in SQLite itself, as long as ADO.NET would.
            raw.sqlite3_busy_timeout(reader.Handle, 30_000);
        }

        T result;
        try
        {
            result = await work(reader);
        }
        catch
        {
            // Whatever state the failure left behind goes with the connection.
            await reader.DisposeAsync();
            throw;
        }

        if (_idleReaders.Count < ReaderSlots && !_closing.IsCancellationRequested)
        {
            _idleReaders.Enqueue(reader);
        }
        else
        {
            await reader.DisposeAsync();
        }

        return result;
    }

    private async Task<KeptConnection> OpenWriterAsync(CancellationToken ct)
    {
        var connection = new KeptConnection(_connectionString);
        await connection.OpenAsync(ct);
        await using var pragmas = connection.CreateCommand();

        // WAL survives a killed process without losing a committed transaction; NORMAL syncs at
        // checkpoints rather than at every commit. The checkpoints are the checkpointer's, not the
        // writer's (a checkpoint inside a commit holds up every write waiting behind it). The writer keeps
        // SQLite's default 2 MB of pages: it touches only the characters and the newest games, and every
        // commit that ends with a page past the file's end in the cache walks the cache's whole hash table
        // (with 64 MB, some tens of thousands of slots, several times per second under load).
        pragmas.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000; PRAGMA wal_autocheckpoint = 0; PRAGMA temp_store = MEMORY;";
        await pragmas.ExecuteNonQueryAsync(ct);
        return connection;
    }

    // Copies the committed WAL back into the database file while the writer goes on (PASSIVE takes no
    // lock that a writer waits on). Once everything is copied, the next commit starts the WAL over.
    private async Task CheckpointLoopAsync()
    {
        SqliteConnection? connection = null;
        try
        {
            while (!_closing.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(CheckpointInterval, _closing.Token);
                }
                catch (OperationCanceledException)
                {
                    break;
                }

                if (Interlocked.Exchange(ref _writesSinceCheckpoint, 0) == 0)
                {
                    continue;
                }

                try
                {
                    if (connection is null)
                    {
                        connection = new SqliteConnection(_connectionString);
                        await connection.OpenAsync(_closing.Token);
                        await using var pragmas = connection.CreateCommand();
                        pragmas.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;";
                        await pragmas.ExecuteNonQueryAsync(_closing.Token);
                    }

                    await using var checkpoint = connection.CreateCommand();
                    checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    long walPages;
                    await using (var reader = await checkpoint.ExecuteReaderAsync(_closing.Token))
                    {
                        walPages = await reader.ReadAsync(_closing.Token) ? reader.GetInt64(1) : 0;
                    }

                    // Readers that never let go of old frames would let the WAL grow without end.
                    if (walPages > RestartWalPages)
                    {
                        checkpoint.CommandText = "PRAGMA wal_checkpoint(RESTART)";
                        await checkpoint.ExecuteNonQueryAsync(_closing.Token);
                    }
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                catch (SqliteException)
                {
                    // Busy or failing now: the next round tries again on a fresh connection.
                    Interlocked.Increment(ref _writesSinceCheckpoint);
                    if (connection is not null)
                    {
                        await connection.DisposeAsync();
                        connection = null;
                    }
                }
            }
        }
        finally
        {
            if (connection is not null)
            {
                await connection.DisposeAsync();
            }
        }
    }

    // The writes complete without waiting on anything but SQLite, so each batch runs on this thread
    // (were one to wait on something else after all, this thread waits for it rather than move on).
    private void WriteLoop()
    {
        try
        {
            var batch = new List<WriteItem>(MaxBatch);
            while (_writes.TryTake(out var first))
            {
                batch.Clear();
                for (var item = first; item is not null; item = batch.Count < MaxBatch && _writes.TryTakeNow(out var next) ? next : null)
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
                    var began = Stopwatch.GetTimestamp();
                    WriteBatchAsync(batch).GetAwaiter().GetResult();
                    StoreMetrics.WriterBusy.Add(Stopwatch.GetElapsedTime(began).TotalSeconds);
                    StoreMetrics.Writes.Add(batch.Count);
                }
            }

            CloseWriterAsync().GetAwaiter().GetResult();
            _writerDone.TrySetResult();
        }
        catch (Exception e)
        {
            _writerDone.TrySetException(e);
        }
        finally
        {
            _writes.Seal();
        }
    }

    private async Task CloseWriterAsync()
    {
        if (_writerConnection is not null)
        {
            await _writerConnection.DisposeAsync();
            _writerConnection = null;
        }
    }

    // Group commit: the writes waiting in the queue run one after another inside one transaction and are
    // answered only once it has committed. One commit for many writes is what lets one writer keep up
    // under load. A write that throws is rare, so the batch takes no savepoint per write: the failure
    // rolls the whole transaction back, that write is answered with its error, and the others run again
    // in a new transaction (nothing of theirs was answered, so running them again is safe).
    private static void CompleteAll(WriteItem[] done)
    {
        foreach (var item in done)
        {
            item.Complete();
        }
    }

    private async Task WriteBatchAsync(List<WriteItem> batch)
    {
        var pending = batch;
        while (pending.Count > 0)
        {
            var failedAt = -1;
            Exception? failure = null;
            try
            {
                _writerConnection ??= await OpenWriterAsync(CancellationToken.None);

                // IMMEDIATE: the write lock is taken at the start, so another process's writer cannot slip
                // in between a write's read and its change.
                using var transaction = _writerConnection.BeginImmediate();
                for (var i = 0; i < pending.Count; i++)
                {
                    try
                    {
                        await pending[i].RunAsync(_writerConnection, transaction);
                    }
                    catch (Exception e) when (_writerConnection.State == System.Data.ConnectionState.Open)
                    {
                        failedAt = i;
                        failure = e;
                        break;
                    }
                }

                if (failedAt < 0)
                {
                    var committing = Stopwatch.GetTimestamp();
                    transaction.Commit();
                    StoreMetrics.WriterCommit.Add(Stopwatch.GetElapsedTime(committing).TotalSeconds);
                    StoreMetrics.Commits.Add(1);
                    Interlocked.Increment(ref _writesSinceCheckpoint);
                }
                else
                {
                    transaction.Rollback();
                }
            }
            catch (Exception e)
            {
                // Nothing of the batch is on disk: every write still waiting for its answer fails.
                foreach (var item in pending)
                {
                    item.Fail(e);
                }

                await CloseWriterAsync();
                return;
            }

            if (failedAt < 0)
            {
                // Committed: the answers go out from the thread pool, so the writer goes on to the next
                // batch instead of queueing every caller's continuation and waking threads for them.
                if (pending.Count > 1)
                {
                    ThreadPool.UnsafeQueueUserWorkItem(static done => CompleteAll(done), pending.ToArray(), preferLocal: false);
                }
                else
                {
                    pending[0].Complete();
                }

                return;
            }

            pending[failedAt].Fail(failure!);
            var rest = new List<WriteItem>(pending.Count - 1);
            for (var i = 0; i < pending.Count; i++)
            {
                if (i != failedAt)
                {
                    rest.Add(pending[i]);
                }
            }

            pending = rest;
        }
    }

    /// <summary>
    /// A connection that keeps its prepared statements: one ADO.NET command per text for the rare
    /// statements, and SQLite's own statements, bound by position, for the store's hot ones.
    /// </summary>
    private sealed class KeptConnection(string connectionString) : SqliteConnection(connectionString), IStatements
    {
        // Only fixed statement texts come through here; a bound keeps a mistake from growing it forever.
        private const int MaxCommands = 64;

        private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Prepared> _prepared = new(StringComparer.Ordinal);
        private readonly RawRow _row = new();

        public SqliteCommand? Command(string sql)
        {
            if (!_commands.TryGetValue(sql, out var command))
            {
                if (_commands.Count >= MaxCommands)
                {
                    return null;
                }

                command = CreateCommand();
                command.CommandText = sql;
                _commands[sql] = command;
            }

            return command;
        }

        /// <summary>
        /// Begins a write transaction on the connection's own kept statements (ADO.NET's transaction
        /// prepared its BEGIN and COMMIT again each time, in the writer's turn).
        /// </summary>
        public RawTransaction BeginImmediate()
        {
            Execute("BEGIN IMMEDIATE", []);
            return new RawTransaction(this);
        }

        public int Execute(string sql, (string Name, object? Value)[] args)
        {
            var prepared = Run(sql, args, out var rc);
            var statement = prepared.Statement;
            try
            {
                while (rc == raw.SQLITE_ROW)
                {
                    rc = raw.sqlite3_step(statement);
                }

                Check(rc);
                return raw.sqlite3_changes(Handle);
            }
            finally
            {
                Done(prepared);
            }
        }

        public T? Row<T>(string sql, (string Name, object? Value)[] args, Func<StoreRow, T> map)
            where T : class
        {
            var prepared = Run(sql, args, out var rc);
            var statement = prepared.Statement;
            try
            {
                T? first = null;
                if (rc == raw.SQLITE_ROW)
                {
                    _row.Statement = statement;
                    first = map(_row);

                    // The rest of the statement runs too (an UPDATE ... RETURNING is done only at its end).
                    do
                    {
                        rc = raw.sqlite3_step(statement);
                    }
                    while (rc == raw.SQLITE_ROW);
                }

                Check(rc);
                return first;
            }
            finally
            {
                _row.Statement = null;
                Done(prepared);
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                foreach (var command in _commands.Values)
                {
                    command.Dispose();
                }

                foreach (var prepared in _prepared.Values)
                {
                    prepared.Statement.Dispose();
                }

                _commands.Clear();
                _prepared.Clear();
            }

            base.Dispose(disposing);
        }

        public override ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }

        // Binds every argument (so nothing of the last run is left) and takes the first step. A statement
        // keeps its values from one run to the next, so a text it holds already (the day, the week, the
        // character of the last run) is not copied into it again.
        private Prepared Run(string sql, (string Name, object? Value)[] args, out int rc)
        {
            var prepared = Prepare(sql, args);
            var statement = prepared.Statement;
            for (var i = 0; i < args.Length; i++)
            {
                var index = prepared.Index(args, i);
                var value = args[i].Value;
                if (value is string same && prepared.Holds(index, same))
                {
                    continue;
                }

                prepared.Forget(index);
                Check(value switch
                {
                    null or DBNull => raw.sqlite3_bind_null(statement, index),
                    string text => prepared.Remember(index, BindText(statement, index, text), text),
                    int number => raw.sqlite3_bind_int64(statement, index, number),
                    long number => raw.sqlite3_bind_int64(statement, index, number),
                    bool flag => raw.sqlite3_bind_int64(statement, index, flag ? 1 : 0),
                    double number => raw.sqlite3_bind_double(statement, index, number),
                    var other => throw new ArgumentException($"No SQLite binding for {other.GetType().Name}", args[i].Name),
                });
            }

            rc = raw.sqlite3_step(statement);
            return prepared;
        }

        // SQLite copies the text as it binds it, so the UTF-8 goes through a buffer of the stack or the pool.
        private static int BindText(sqlite3_stmt statement, int index, string text)
        {
            const int StackBytes = 512;
            var most = Encoding.UTF8.GetMaxByteCount(text.Length);
            if (most <= StackBytes)
            {
                Span<byte> bytes = stackalloc byte[most];
                var length = Encoding.UTF8.GetBytes(text, bytes);
                return raw.sqlite3_bind_text(statement, index, bytes[..length]);
            }

            var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
            try
            {
                var length = Encoding.UTF8.GetBytes(text, rented);
                return raw.sqlite3_bind_text(statement, index, rented.AsSpan(0, length));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }

        // A kept statement is reset for its next run (which also ends a reader's snapshot); one made for
        // a single run is finalized.
        private void Done(Prepared prepared)
        {
            if (prepared.Kept)
            {
                raw.sqlite3_reset(prepared.Statement);
            }
            else
            {
                prepared.Statement.Dispose();
            }
        }

        private Prepared Prepare(string sql, (string Name, object? Value)[] args)
        {
            if (_prepared.TryGetValue(sql, out var prepared))
            {
                return prepared;
            }

            // The schema's statements run once; past the bound, a statement is made for one run only.
            var keep = _prepared.Count < MaxCommands;
            Check(raw.sqlite3_prepare_v3(Handle, sql, keep ? raw.SQLITE_PREPARE_PERSISTENT : 0u, out var statement, out var tail));
            if (!string.IsNullOrWhiteSpace(tail))
            {
                statement.Dispose();
                throw new ArgumentException("One statement at a time", nameof(sql));
            }

            prepared = new Prepared(statement, keep);
            if (keep)
            {
                _prepared[sql] = prepared;
            }

            return prepared;
        }

        private void Check(int rc)
        {
            if (rc is not (raw.SQLITE_OK or raw.SQLITE_DONE or raw.SQLITE_ROW))
            {
                throw new SqliteException(raw.sqlite3_errmsg(Handle).utf8_to_string(), rc, raw.sqlite3_extended_errcode(Handle));
            }
        }

        /// <summary>A prepared statement and where its parameters sit, found once for the names it is called with.</summary>
        private sealed class Prepared(sqlite3_stmt statement, bool kept)
        {
            private string[] _names = [];
            private int[] _indexes = [];

            // The text bound at each parameter (by its 1-based index), while the statement holds it.
            private readonly string?[] _texts = new string?[raw.sqlite3_bind_parameter_count(statement) + 1];

            public sqlite3_stmt Statement => statement;

            public bool Kept => kept;

            public bool Holds(int index, string text) => string.Equals(_texts[index], text, StringComparison.Ordinal);

            public void Forget(int index) => _texts[index] = null;

            /// <summary>Notes the text as bound when SQLite took it; passes the result code on.</summary>
            public int Remember(int index, int rc, string text)
            {
                if (rc == raw.SQLITE_OK && kept)
                {
                    _texts[index] = text;
                }

                return rc;
            }

            public int Index((string Name, object? Value)[] args, int i)
            {
                if (_names.Length != args.Length || !string.Equals(_names[i], args[i].Name, StringComparison.Ordinal))
                {
                    Learn(args);
                }

                return _indexes[i];
            }

            private void Learn((string Name, object? Value)[] args)
            {
                var names = new string[args.Length];
                var indexes = new int[args.Length];
                for (var i = 0; i < args.Length; i++)
                {
                    names[i] = args[i].Name;
                    indexes[i] = raw.sqlite3_bind_parameter_index(statement, "@" + args[i].Name);
                    if (indexes[i] == 0)
                    {
                        throw new ArgumentException($"The statement has no parameter @{args[i].Name}", nameof(args));
                    }
                }

                _names = names;
                _indexes = indexes;
            }
        }

        /// <summary>The current row of a stepped statement.</summary>
        private sealed class RawRow : StoreRow
        {
            public sqlite3_stmt? Statement { get; set; }

            private sqlite3_stmt Current => Statement ?? throw new InvalidOperationException("No row");

            public override bool IsNull(int column) => raw.sqlite3_column_type(Current, column) == raw.SQLITE_NULL;

            public override string GetString(int column) => raw.sqlite3_column_text(Current, column).utf8_to_string();

            public override long GetInt64(int column) => raw.sqlite3_column_int64(Current, column);

            public override object GetValue(int column) => raw.sqlite3_column_type(Current, column) switch
            {
                raw.SQLITE_NULL => DBNull.Value,
                raw.SQLITE_INTEGER => raw.sqlite3_column_int64(Current, column),
                raw.SQLITE_FLOAT => raw.sqlite3_column_double(Current, column),
                raw.SQLITE_BLOB => raw.sqlite3_column_blob(Current, column).ToArray(),
                _ => raw.sqlite3_column_text(Current, column).utf8_to_string(),
            };
        }
    }

    /// <summary>A transaction begun and ended by the connection's kept statements; rolled back when left open.</summary>
    private sealed class RawTransaction(KeptConnection connection) : DbTransaction
    {
        private bool _open = true;

        public override System.Data.IsolationLevel IsolationLevel => System.Data.IsolationLevel.Serializable;

        protected override DbConnection DbConnection => connection;

        public override void Commit() => End("COMMIT");

        public override void Rollback() => End("ROLLBACK");

        protected override void Dispose(bool disposing)
        {
            if (disposing && _open && connection.State == System.Data.ConnectionState.Open)
            {
                try
                {
                    Rollback();
                }
                catch (SqliteException)
                {
                    // Nothing of it is on disk: the connection is closed after a failed batch anyway.
                }
            }

            base.Dispose(disposing);
        }

        private void End(string sql)
        {
            if (!_open)
            {
                throw new InvalidOperationException("The transaction has ended");
            }

            connection.Execute(sql, []);
            _open = false;
        }
    }

    private abstract class WriteItem
    {
        public abstract bool Cancelled { get; }

        public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);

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

        public override async Task RunAsync(DbConnection connection, DbTransaction transaction) =>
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
