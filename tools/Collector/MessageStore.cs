using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Toybox.Collector;

public sealed record StoredMessage(long Id, long ReceivedMs, string Path, string MessageType, string Data, string Raw, string? Notes)
{
    public string ReceivedUtc => FormatTime(ReceivedMs);

    /// <summary>
    /// Gives UTC with milliseconds, so 1500 becomes 1970-01-01T00:00:01.500Z. The quoted T and Z
    /// are literals, and the invariant culture keeps separators and calendar independent of the
    /// machine's settings. A value outside the years 1 to 9999 throws.
    /// </summary>
    public static string FormatTime(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}

public sealed record TypeCount(string MessageType, long Count);

/// <summary>
/// AverageSeconds covers only the sessions with a numeric time while Sessions counts them all, so
/// it need not equal TotalSeconds / Sessions.
/// </summary>
public sealed record ModeSessions(string? GameMode, long Sessions, long TotalSeconds, double AverageSeconds);

/// <summary>
/// The SQLite store. Writes go through one writer task that commits whatever has queued up in one
/// transaction, so a burst of posts costs a handful of commits; a post is answered once its row is committed.
/// </summary>
public sealed class MessageStore : IAsyncDisposable
{
    private const int MaxBatch = 1000;

    private readonly string _connectionString;
    /// <summary>
    /// With 10,000 items queued, WriteAsync waits, which slows callers down instead of dropping
    /// messages. SingleReader holds because only WriteLoopAsync reads.
    /// </summary>
    private readonly Channel<WriteItem> _queue = Channel.CreateBounded<WriteItem>(
        new BoundedChannelOptions(10_000) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly SqliteConnection _writer;
    private readonly Task _writerTask;

    public MessageStore(string databaseFile)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        // Write-ahead log, copied into the database every 10000 pages (about 40 MB) so that the
        // checkpoint's flush to disk stalls the writer rarely.
        Execute(_writer, """
            PRAGMA journal_mode = WAL;
            PRAGMA synchronous = NORMAL;
            PRAGMA wal_autocheckpoint = 10000;
            PRAGMA journal_size_limit = 67108864;
            CREATE TABLE IF NOT EXISTS messages (
                id INTEGER PRIMARY KEY,
                received_ms INTEGER NOT NULL,
                received_utc TEXT NOT NULL,
                path TEXT NOT NULL,
                message_type TEXT NOT NULL,
                data TEXT NOT NULL,
                raw TEXT NOT NULL,
                notes TEXT
            );
            CREATE INDEX IF NOT EXISTS messages_by_type ON messages (message_type, id);
            """);
        // Started last: the loop uses _writer from another thread, and its insert needs the table
        // created above.
        _writerTask = Task.Run(WriteLoopAsync);
    }

    /// <summary>Queues one message and completes once it is committed.</summary>
    public async Task AddAsync(long receivedMs, string path, string messageType, string data, string raw, string? notes, CancellationToken cancel)
    {
        var item = new WriteItem(new StoredMessage(0, receivedMs, path, messageType, data, raw, notes));
        // The token covers only the wait for room in the queue. Once queued, the message is
        // written even if the caller gives up, and the next await ends with the commit or with the
        // batch's exception.
        await _queue.Writer.WriteAsync(item, cancel);
        await item.Done.Task;
    }

    /// <summary>Deletes every message; returns how many there were.</summary>
    public async Task<long> ClearAsync(CancellationToken cancel)
    {
        // A null message marks a delete. It keeps its place in the queue, so posts queued earlier
        // are deleted and counted, and later ones stay.
        var item = new WriteItem(null);
        await _queue.Writer.WriteAsync(item, cancel);
        return await item.Done.Task;
    }

    private async Task WriteLoopAsync()
    {
        using var insert = _writer.CreateCommand();
        insert.CommandText = """
            INSERT INTO messages (received_ms, received_utc, path, message_type, data, raw, notes)
            VALUES ($ms, $utc, $path, $type, $data, $raw, $notes)
            """;
        var ms = insert.Parameters.Add("$ms", SqliteType.Integer);
        var utc = insert.Parameters.Add("$utc", SqliteType.Text);
        var path = insert.Parameters.Add("$path", SqliteType.Text);
        var type = insert.Parameters.Add("$type", SqliteType.Text);
        var data = insert.Parameters.Add("$data", SqliteType.Text);
        var raw = insert.Parameters.Add("$raw", SqliteType.Text);
        var notes = insert.Parameters.Add("$notes", SqliteType.Text);
        using var clear = _writer.CreateCommand();
        clear.CommandText = "DELETE FROM messages";

        var batch = new List<WriteItem>(MaxBatch);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            // Takes what is already there without waiting for more: a lone post is committed at
            // once, and 2,500 queued items go out as 1000, 1000 and 500.
            while (batch.Count < MaxBatch && reader.TryRead(out var item))
                batch.Add(item);
            try
            {
                // When anything below throws, this is disposed without a commit, which rolls the
                // whole batch back before the catch block answers its items.
                using var transaction = _writer.BeginTransaction();
                // Microsoft.Data.Sqlite refuses to run a command whose Transaction is not the
                // connection's active one.
                insert.Transaction = transaction;
                clear.Transaction = transaction;
                foreach (var item in batch)
                {
                    if (item.Message is not { } m)
                    {
                        // Also deletes rows inserted earlier in this transaction: with 5 rows
                        // stored, a batch of insert, delete, insert gives 6 here and leaves one
                        // row.
                        item.Result = clear.ExecuteNonQuery();
                        continue;
                    }
                    ms.Value = m.ReceivedMs;
                    utc.Value = m.ReceivedUtc;
                    path.Value = m.Path;
                    type.Value = m.MessageType;
                    data.Value = m.Data;
                    raw.Value = m.Raw;
                    // SQL NULL has to be passed as DBNull; a plain null counts as an unset
                    // parameter and throws.
                    notes.Value = (object?)m.Notes ?? DBNull.Value;
                    insert.ExecuteNonQuery();
                    item.Result = 1;
                }
                transaction.Commit();
                // Only after the commit, so no caller is told of a row that could still be rolled
                // back.
                foreach (var item in batch)
                    item.Done.TrySetResult(item.Result);
            }
            catch (Exception e)
            {
                // One failure fails the whole batch, including items whose own statement
                // succeeded, since none of them was stored. The loop then goes on with the next
                // batch.
                foreach (var item in batch)
                    item.Done.TrySetException(e);
            }
        }
    }

    public async Task<List<StoredMessage>> QueryAsync(string? type, string? path, long since, int limit, CancellationToken cancel)
    {
        var list = new List<StoredMessage>();
        await foreach (var m in ReadAsync(type, path, since, limit, oldestFirst: false, cancel)) list.Add(m);
        return list;
    }

    /// <summary>The matching rows above an id as they are read: the newest <paramref name="limit"/>
    /// handed back oldest first, or with <paramref name="oldestFirst"/> the oldest ones (forward pages).</summary>
    public async IAsyncEnumerable<StoredMessage> ReadAsync(string? type, string? path, long above, int limit, bool oldestFirst,
        [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        using var command = connection.CreateCommand();
        const string match = """
            WHERE ($type IS NULL OR message_type = $type)
              AND ($path IS NULL OR path = $path)
              AND id > $since
            """;
        command.CommandText = oldestFirst
            ? $"SELECT id, received_ms, path, message_type, data, raw, notes FROM messages {match} ORDER BY id LIMIT $limit"
            // the newest ids are picked first and the rows read in id order from the table, so that no
            // page of whole rows is gathered (and sorted) in memory before the first one is written
            : $"SELECT id, received_ms, path, message_type, data, raw, notes FROM messages WHERE id IN (SELECT id FROM messages {match} ORDER BY id DESC LIMIT $limit) ORDER BY id";
        command.Parameters.AddWithValue("$type", (object?)type ?? DBNull.Value);
        command.Parameters.AddWithValue("$path", (object?)path ?? DBNull.Value);
        command.Parameters.AddWithValue("$since", above);
        command.Parameters.AddWithValue("$limit", limit);
        await using var rows = await command.ExecuteReaderAsync(cancel);
        while (await rows.ReadAsync(cancel))
        {
            yield return new StoredMessage(
                rows.GetInt64(0), rows.GetInt64(1), rows.GetString(2), rows.GetString(3),
                rows.GetString(4), rows.GetString(5), rows.IsDBNull(6) ? null : rows.GetString(6));
        }
    }

    public async Task<List<TypeCount>> CountByTypeAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT message_type, COUNT(*) FROM messages GROUP BY message_type ORDER BY message_type";
        var list = new List<TypeCount>();
        await using var rows = await command.ExecuteReaderAsync(cancel);
        while (await rows.ReadAsync(cancel))
            list.Add(new TypeCount(rows.GetString(0), rows.GetInt64(1)));
        return list;
    }

    /// <summary>The longest session time counted in the sums (a hundred years); longer ones are left out.</summary>
    public const double MaxSessionSeconds = 100.0 * 365 * 24 * 3600;

    /// <summary>Number of session messages and their summed and mean session time, per game mode.</summary>
    public async Task<List<ModeSessions>> SessionsByModeAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT mode, COUNT(*), TOTAL(seconds), COALESCE(AVG(seconds), 0) FROM (
                SELECT CAST(json_extract(data, '$.gameMode') AS TEXT) AS mode,
                       CASE WHEN json_type(data, '$.sessionTime') IN ('integer', 'real')
                             AND abs(json_extract(data, '$.sessionTime')) <= $maxSeconds
                            THEN json_extract(data, '$.sessionTime') END AS seconds
                FROM messages
                WHERE message_type = 'DwhSessionLog' AND path = '/session-log' AND json_valid(data))
            GROUP BY mode ORDER BY mode
            """;
        // Whatever a stored row holds (a number no double can carry, stored before the door refused
        // it, or a huge one whose sum would overflow), the sums stay finite: such times are not counted.
        command.Parameters.AddWithValue("$maxSeconds", MaxSessionSeconds);
        var list = new List<ModeSessions>();
        await using var rows = await command.ExecuteReaderAsync(cancel);
        while (await rows.ReadAsync(cancel))
        {
            list.Add(new ModeSessions(
                rows.IsDBNull(0) ? null : rows.GetString(0), rows.GetInt64(1), (long)rows.GetDouble(2), rows.GetDouble(3)));
        }
        return list;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        // The loop still writes what was queued before the close, so its connection may go only
        // after this await.
        await _writerTask;
        await _writer.DisposeAsync();
    }

    private sealed class WriteItem(StoredMessage? message)
    {
        public StoredMessage? Message { get; } = message;
        public long Result { get; set; }
        /// <summary>
        /// Without this option a caller's code after its await could run on the writer loop and
        /// hold up the next batch.
        /// </summary>
        public TaskCompletionSource<long> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
