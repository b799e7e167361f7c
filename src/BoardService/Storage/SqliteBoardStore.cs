using Microsoft.Data.Sqlite;

namespace Tiltstrike.BoardService.Storage;

/// <summary>The board in one SQLite file: the default, for one machine or a small server.</summary>
public sealed class SqliteBoardStore : IBoardStore
{
    private readonly string _connectionString;

    // SQLite takes one writer at a time; queueing posts here on one connection of their own is far quicker
    // than letting them retry on a busy file.
    private readonly SemaphoreSlim _writer = new(1, 1);
    private SqliteConnection? _writeConnection;

    public SqliteBoardStore(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers queue behind one another instead of failing while another request holds the file.
            DefaultTimeout = 30,
        }.ToString();
    }

    public async Task PrepareAsync(CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = connection.CreateCommand();
        // WAL lets reads go on while a post is written, and it stays set in the file.
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS entries (
                name    TEXT    NOT NULL PRIMARY KEY,
                score   INTEGER NOT NULL,
                seconds INTEGER NOT NULL DEFAULT 0,
                text    TEXT    NOT NULL DEFAULT '',
                reached TEXT    NOT NULL
            );
            CREATE INDEX IF NOT EXISTS entries_by_score ON entries (score DESC, reached);
            """;
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await AddVerifiedColumnAsync(connection, cancel).ConfigureAwait(false);
    }

    /// <summary>Boards made before proven scores lack the column; adding it keeps every entry as it was, unverified.</summary>
    private static async Task AddVerifiedColumnAsync(SqliteConnection connection, CancellationToken cancel)
    {
        if (await HasVerifiedColumnAsync(connection, cancel).ConfigureAwait(false))
        {
            return;
        }
        await using SqliteCommand add = connection.CreateCommand();
        add.CommandText = "ALTER TABLE entries ADD COLUMN verified INTEGER NOT NULL DEFAULT 0";
        try
        {
            await add.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        catch (SqliteException)
        {
            // Another instance on the same file may have added it first; anything else is a real failure.
            if (!await HasVerifiedColumnAsync(connection, cancel).ConfigureAwait(false))
            {
                throw;
            }
        }
    }

    private static async Task<bool> HasVerifiedColumnAsync(SqliteConnection connection, CancellationToken cancel)
    {
        await using SqliteCommand probe = connection.CreateCommand();
        probe.CommandText = "SELECT COUNT(*) FROM pragma_table_info('entries') WHERE name = 'verified'";
        return Convert.ToInt64(await probe.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    public Task SubmitAsync(string name, int score, DateTime reachedUtc, CancellationToken cancel) => WriteAsync("""
        INSERT INTO entries (name, score, reached) VALUES ($name, $score, $reached)
        ON CONFLICT (name) DO UPDATE SET score = excluded.score, reached = excluded.reached, verified = 0
        WHERE excluded.score > entries.score
        """, command =>
    {
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$score", score);
        command.Parameters.AddWithValue("$reached", reachedUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }, cancel);

    public async Task<bool> MarkVerifiedAsync(string name, int provenScore, CancellationToken cancel) =>
        await WriteAsync("UPDATE entries SET verified = 1 WHERE name = $name AND score <= $proven", command =>
        {
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$proven", provenScore);
        }, cancel).ConfigureAwait(false) > 0;

    public async Task<BoardEntry?> FindAsync(string name, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, score, seconds, text, reached, verified FROM entries WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        await using SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false) ? Entry(reader) : null;
    }

    /// <summary>Runs one write on the writer's connection, queued behind the others; the rows it changed.</summary>
    private async Task<int> WriteAsync(string sql, Action<SqliteCommand> parameters, CancellationToken cancel)
    {
        await _writer.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            _writeConnection ??= await OpenWriterAsync(cancel).ConfigureAwait(false);
            await using SqliteCommand command = _writeConnection.CreateCommand();
            command.CommandText = sql;
            parameters(command);
            return await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            _writer.Release();
        }
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(int count, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, score, seconds, text, reached, verified FROM entries ORDER BY score DESC, reached LIMIT $count";
        command.Parameters.AddWithValue("$count", count);
        var entries = new List<BoardEntry>();
        await using SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            entries.Add(Entry(reader));
        }
        return entries;
    }

    private static BoardEntry Entry(SqliteDataReader reader)
    {
        DateTime reached = DateTime.Parse(reader.GetString(4), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        return new BoardEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reached, reader.GetInt64(5) != 0);
    }

    public async ValueTask DisposeAsync()
    {
        if (_writeConnection is not null)
        {
            await _writeConnection.DisposeAsync().ConfigureAwait(false);
        }
        // Pooled connections keep the file open; let it go so the board can be moved or reopened.
        SqliteConnection.ClearAllPools();
        _writer.Dispose();
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    private async Task<SqliteConnection> OpenWriterAsync(CancellationToken cancel)
    {
        SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = connection.CreateCommand();
        // With WAL, NORMAL keeps every committed post through a crash of the service and loses at most the
        // last ones to a power cut, for far fewer disk flushes than FULL. It holds per connection.
        command.CommandText = "PRAGMA synchronous = NORMAL";
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        return connection;
    }
}
