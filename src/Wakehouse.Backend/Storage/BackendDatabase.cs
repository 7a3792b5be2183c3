using System.Data.Common;

namespace Wakehouse.Backend.Storage;

/// <summary>
/// What one kind of database brings to <see cref="SqlBackendStore"/>: its connections, its tables, and the few
/// words of SQL in which the kinds differ. The statements themselves are the store's, written once.
/// </summary>
public abstract class BackendDatabase : IDisposable
{
    /// <summary>Where the data lives, without any password: fit for a log.</summary>
    public abstract string Describe { get; }

    /// <summary>Compares the column <c>a.user_name</c> with the parameter <c>@name</c> without regard to case, as the unique index does.</summary>
    public abstract string UserNameMatches { get; }

    /// <summary>Deletes expired sessions (some or all of them) given <c>@now</c>; runs in the transaction of a log-in.</summary>
    public abstract string PurgeExpiredSessions { get; }

    /// <summary>Orders player ids by their bytes, whatever the database's collation.</summary>
    public abstract string ByteOrder { get; }

    /// <summary>Makes the tables when they are not there yet; later calls return at once.</summary>
    public abstract Task PrepareAsync();

    /// <summary>An open connection to a database whose tables are made; <see cref="Release"/> takes it back.</summary>
    public abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>Takes back a connection from <see cref="OpenAsync"/>, outside any transaction of the caller's.</summary>
    public virtual ValueTask ReleaseAsync(DbConnection connection) => connection.DisposeAsync();

    /// <summary>True when a write failed because a unique key was taken.</summary>
    public abstract bool IsUniqueViolation(DbException e);

    public abstract void Dispose();
}
