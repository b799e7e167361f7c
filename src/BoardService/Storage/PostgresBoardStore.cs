/*
 * Keeps the board as one row per name in a PostgreSQL table that several instances may write to
 * together. Whether a score replaces another, or may be marked verified, is decided within a
 * single SQL statement, so no other post can slip in between the check and the write. PrepareAsync
 * has to succeed before the other methods are used, since they rely on its table and columns. Each
 * call borrows a connection from the shared data source and returns it when its command or reader
 * is disposed.
 */
using Npgsql;

namespace Tiltstrike.BoardService.Storage;

/// <summary>The board in PostgreSQL: one board shared by several service instances behind a load balancer.</summary>
public sealed class PostgresBoardStore : IBoardStore
{
    // Any fixed number; it only keeps two instances starting together from creating the table at once.
    private const long PrepareLock = 0x7469_6c74_626f_6172;

    private readonly NpgsqlDataSource _source;

    public PostgresBoardStore(string connectionString) => _source = NpgsqlDataSource.Create(connectionString);

    public async Task PrepareAsync(CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Waits while another instance holds the lock. It must come before the table is created,
        // as two simultaneous CREATE TABLE IF NOT EXISTS can still collide. The lock belongs to
        // the transaction, so commit or rollback frees it.
        await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", connection, transaction))
        {
            command.Parameters.AddWithValue("key", PrepareLock);
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // An existing table makes CREATE TABLE do nothing, so the verified column is added
        // separately; rows already there get false.
        await using (var command = new NpgsqlCommand("""
            CREATE TABLE IF NOT EXISTS entries (
                name    text        NOT NULL PRIMARY KEY,
                score   integer     NOT NULL,
                seconds integer     NOT NULL DEFAULT 0,
                text    text        NOT NULL DEFAULT '',
                reached timestamptz NOT NULL
            );
            CREATE INDEX IF NOT EXISTS entries_by_score ON entries (score DESC, reached);
            ALTER TABLE entries ADD COLUMN IF NOT EXISTS verified boolean NOT NULL DEFAULT false;
            """, connection, transaction))
        {
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task SubmitAsync(string name, int score, DateTime reachedUtc, CancellationToken cancel)
    {
        // With 40 stored, a post of 40 or 35 fails the WHERE and leaves score, time and mark
        // alone; 41 replaces score and time and clears the mark.
        await using NpgsqlCommand command = _source.CreateCommand("""
            INSERT INTO entries (name, score, reached) VALUES (@name, @score, @reached)
            ON CONFLICT (name) DO UPDATE SET score = excluded.score, reached = excluded.reached, verified = false
            WHERE excluded.score > entries.score
            """);
        command.Parameters.AddWithValue("name", name);
        command.Parameters.AddWithValue("score", score);
        // SpecifyKind only labels the value and converts nothing, so the caller must pass UTC
        // already.
        command.Parameters.AddWithValue("reached", DateTime.SpecifyKind(reachedUtc, DateTimeKind.Utc));
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<BoardEntry?> FindAsync(string name, CancellationToken cancel)
    {
        await using NpgsqlCommand command = _source.CreateCommand("SELECT name, score, seconds, text, reached, verified FROM entries WHERE name = @name");
        command.Parameters.AddWithValue("name", name);
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false) ? Entry(reader) : null;
    }

    public async Task<bool> MarkVerifiedAsync(string name, int provenScore, CancellationToken cancel)
    {
        // The score may have risen during playback, so it is compared again here. With 50 proven,
        // an entry at 45 is marked and keeps its 45; one at 51 matches no row and gives false.
        await using NpgsqlCommand command = _source.CreateCommand("UPDATE entries SET verified = true WHERE name = @name AND score <= @proven");
        command.Parameters.AddWithValue("name", name);
        command.Parameters.AddWithValue("proven", provenScore);
        return await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) > 0;
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(int count, CancellationToken cancel)
    {
        await using NpgsqlCommand command = _source.CreateCommand("SELECT name, score, seconds, text, reached, verified FROM entries ORDER BY score DESC, reached LIMIT @count");
        command.Parameters.AddWithValue("count", count);
        var entries = new List<BoardEntry>();
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            entries.Add(Entry(reader));
        }
        return entries;
    }

    /// <summary>
    /// Reads columns by position, so both SELECT lists must keep this order.
    /// </summary>
    private static BoardEntry Entry(NpgsqlDataReader reader) =>
        new(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reader.GetDateTime(4), reader.GetBoolean(5));

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
