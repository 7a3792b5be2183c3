using Microsoft.Data.Sqlite;

namespace Wakehouse.Services;

/// <summary>One caller's use of one of the store's open connections; disposing hands it back.</summary>
internal sealed class SqliteLease(SqliteBackendStore owner, SqliteConnection connection) : IDisposable
{
    public SqliteConnection Connection { get; } = connection;

    public void Dispose() => owner.Return(Connection);
}
