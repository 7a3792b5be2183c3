using Npgsql;
using Wakehouse.Backend.Storage;
using Wakehouse.Server.Storage;

namespace Wakehouse.Server.Tests;

/// <summary>
/// The PostgreSQL the store tests run against, named by WAKEHOUSE_TEST_POSTGRES: a connection string, or
/// "unavailable: WHY" when .ci/run could not start one (the tests then fail and say why). Unset, as in a
/// plain `dotnet test` with no PostgreSQL around, the PostgreSQL cases are left out and one skipped test says so.
/// </summary>
internal static class PostgresForTests
{
    public const string Variable = "WAKEHOUSE_TEST_POSTGRES";
    public const string Unavailable = "unavailable:";

    public static string? Setting => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v ? v.Trim() : null;

    public static string NotAsked =>
        $"the PostgreSQL store was not tested: {Variable} is not set (.ci/run starts a throwaway PostgreSQL and sets it to its connection string)";

    /// <summary>A store in a schema of its own, dropped by the returned action.</summary>
    public static (SqlBackendStore Store, Action Drop) OpenFresh()
    {
        var (connectionString, drop) = FreshSchema();
        var store = PostgresDatabase.Store(connectionString);
        return (store, () =>
        {
            store.Dispose();
            drop();
        });
    }

    /// <summary>A connection string to an empty schema of its own, dropped by the returned action.</summary>
    public static (string ConnectionString, Action Drop) FreshSchema()
    {
        string admin = Setting ?? throw new InvalidOperationException(NotAsked);
        if (admin.StartsWith(Unavailable, StringComparison.Ordinal))
            Assert.Fail($"PostgreSQL was to be tested but could not be started: {admin[Unavailable.Length..].Trim()}");

        string schema = "t_" + Guid.NewGuid().ToString("N");
        Execute(admin, $"CREATE SCHEMA {schema}");
        var scoped = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        return (scoped, () =>
        {
            Execute(admin, $"DROP SCHEMA {schema} CASCADE");
        });
    }

    private static void Execute(string connectionString, string sql)
    {
        using var c = new NpgsqlConnection(connectionString);
        c.Open();
        using var command = new NpgsqlCommand(sql, c);
        command.ExecuteNonQuery();
    }
}
