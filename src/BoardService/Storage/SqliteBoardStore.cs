using Microsoft.Data.Sqlite;

namespace Tiltstrike.BoardService.Storage;

/// <summary>The board in one SQLite file: the default, for one machine or a small server.</summary>
public sealed class SqliteBoardStore : IBoardStore
{
    private readonly string _connectionString;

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
        // WAL lets reads go on while a post is written; NORMAL sync is durable across a crash of the service.
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            PRAGMA synchronous = NORMAL;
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
    }

    public async Task SubmitAsync(string name, int score, DateTime reachedUtc, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO entries (name, score, reached) VALUES ($name, $score, $reached)
            ON CONFLICT (name) DO UPDATE SET score = excluded.score, reached = excluded.reached
            WHERE excluded.score > entries.score
            """;
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$score", score);
        command.Parameters.AddWithValue("$reached", reachedUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(int count, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, score, seconds, text, reached FROM entries ORDER BY score DESC, reached LIMIT $count";
        command.Parameters.AddWithValue("$count", count);
        var entries = new List<BoardEntry>();
        await using SqliteDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            DateTime reached = DateTime.Parse(reader.GetString(4), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
            entries.Add(new BoardEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reached));
        }
        return entries;
    }

    public ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; let it go so the board can be moved or reopened.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }
}
