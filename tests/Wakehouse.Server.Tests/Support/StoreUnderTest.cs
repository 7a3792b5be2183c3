using Wakehouse.Backend.Storage;
using Wakehouse.Services;

namespace Wakehouse.Server.Tests;

/// <summary>A fresh, empty store of one kind: a SQLite file in a new folder, or a new PostgreSQL schema.</summary>
internal sealed class StoreUnderTest : IDisposable
{
    public const string Sqlite = "SQLite";
    public const string Postgres = "PostgreSQL";

    private readonly Action cleanup;

    public StoreUnderTest(string kind)
    {
        if (kind == Postgres)
        {
            (Store, cleanup) = PostgresForTests.OpenFresh();
            return;
        }
        string folder = Path.Combine(Path.GetTempPath(), "wakehouse-store-" + Guid.NewGuid().ToString("N"));
        var sqlite = SqlBackendStore.OpenSqlite(Path.Combine(folder, "store.db"));
        Store = sqlite;
        cleanup = () =>
        {
            sqlite.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
    }

    public IBackendStore Store { get; }

    /// <summary>Both kinds when PostgreSQL was named for the tests, SQLite alone otherwise.</summary>
    public static TheoryData<string> Kinds
    {
        get
        {
            var kinds = new TheoryData<string> { Sqlite };
            if (PostgresForTests.Setting != null) kinds.Add(Postgres);
            return kinds;
        }
    }

    public void Dispose() => cleanup();
}
