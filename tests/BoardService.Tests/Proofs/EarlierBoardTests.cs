/*
 * Checks that the service can open a board table made without any proof data, keep its entry
 * unchanged and then accept a recording for it. WriteEarlierBoardAsync creates the table straight
 * in the database, handed to BoardRig as the step to run before the service first starts. The test
 * then reads the board over HTTP, uploads a proof and restarts the service over the same store.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tiltstrike.BoardService.Tests.Support;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.BoardService.Tests.Proofs;

/// <summary>A board kept before scores could be proven opens with every entry as it was, and its entries can then be proven.</summary>
public sealed class EarlierBoardTests
{
    /// <summary>
    /// The date comes with its own SQL quotes because it is pasted in as it stands; both stores
    /// must later serve it as the same text.
    /// </summary>
    private static string EarlierTable(string dateType, string date) => $"""
        CREATE TABLE entries (name TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, seconds INTEGER NOT NULL DEFAULT 0, text TEXT NOT NULL DEFAULT '', reached {dateType} NOT NULL);
        INSERT INTO entries (name, score, seconds, text, reached) VALUES ('Ann=aa', 0, 7, 'kept', {date});
        """;

    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task An_earlier_board_keeps_its_entries_and_takes_proofs(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store, before: WriteEarlierBoardAsync);

        Assert.Equal(["Ann=aa|0|7|kept|2025-03-04 05:06:07"], await rig.LinesAsync());
        Assert.Empty(await rig.VerifiedAsync());
        // The entry's score is 0, so the recording's kills cannot fall short of it.
        Assert.Equal(HttpStatusCode.OK, (await rig.UploadAsync("Ann%3daa", RecordingFile.ToBytes(RecordedRuns.Endless))).Status);
        Assert.Equal(["Ann=aa|0"], await rig.VerifiedAsync());

        // A new service over the same store shows that the proof was kept there and that opening
        // the table a second time leaves the entry alone.
        await rig.RestartAsync();
        Assert.Equal(["Ann=aa|0"], await rig.VerifiedAsync());
        Assert.Equal(["Ann=aa|0|7|kept|2025-03-04 05:06:07"], await rig.LinesAsync());
    }

    private static async Task WriteEarlierBoardAsync(BoardRig rig)
    {
        if (rig.Kind == StoreKind.Sqlite)
        {
            // Without pooling, disposing the connection closes the file, so no handle of the
            // test's lingers when the service opens it or the folder is deleted.
            await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = rig.DatabasePath, Pooling = false }.ToString());
            await connection.OpenAsync();
            await using SqliteCommand command = connection.CreateCommand();
            command.CommandText = EarlierTable("TEXT", "'2025-03-04T05:06:07.0000000Z'");
            await command.ExecuteNonQueryAsync();
            return;
        }
        await using var postgres = new NpgsqlConnection(rig.ConnectionString);
        await postgres.OpenAsync();
        await using var create = new NpgsqlCommand(EarlierTable("timestamptz", "'2025-03-04 05:06:07+00'"), postgres);
        await create.ExecuteNonQueryAsync();
    }
}
