using Npgsql;

namespace Tiltstrike.BoardService.Tests.Support;

/// <summary>
/// The PostgreSQL server the tests may use: its connection string comes from TILTSTRIKE_TEST_POSTGRES
/// (.ci/run starts a server and sets it). Each board gets a schema of its own, so tests run in parallel.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "TILTSTRIKE_TEST_POSTGRES";

    private static readonly Lazy<string?> s_problem = new(Probe);

    /// <summary>Why no PostgreSQL test can run here, or null when they can.</summary>
    public static string? Problem => s_problem.Value;

    public static string ConnectionString => Environment.GetEnvironmentVariable(Variable) ?? "";

    /// <summary>A fresh, empty schema and a connection string that works inside it.</summary>
    public static string NewSchema()
    {
        string schema = "board_test_" + Guid.NewGuid().ToString("N");
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
        command.ExecuteNonQuery();
        return new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString();
    }

    public static void DropSchema(string connectionString)
    {
        string schema = new NpgsqlConnectionStringBuilder(connectionString).SearchPath!;
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        command.ExecuteNonQuery();
    }

    private static string? Probe()
    {
        if (ConnectionString.Length == 0)
        {
            return $"no PostgreSQL server for the tests: {Variable} is not set (.ci/run starts one and sets it)";
        }
        try
        {
            using var connection = new NpgsqlConnection(ConnectionString);
            connection.Open();
            return null;
        }
        catch (Exception error) when (error is NpgsqlException or ArgumentException or InvalidOperationException)
        {
            return $"the PostgreSQL server in {Variable} cannot be reached: {error.Message}";
        }
    }
}
