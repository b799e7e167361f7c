using System.Reflection;
using Xunit.Sdk;

namespace Tiltstrike.BoardService.Tests.Support;

/// <summary>Runs a theory on the SQLite board.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SqliteBoardAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Sqlite]];
}

/// <summary>Runs a theory on a PostgreSQL board; skipped, with the reason printed, where no server can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresBoardAttribute : DataAttribute
{
    public PostgresBoardAttribute()
    {
        if (TestPostgres.Problem is { } problem)
        {
            Skip = problem;
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres]];
}

public enum StoreKind
{
    Sqlite,
    Postgres,
}
