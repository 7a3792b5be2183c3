namespace Wakehouse.Server.Tests;

/// <summary>A test that is skipped, with the reason, when no PostgreSQL was named for the tests.</summary>
internal sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresForTests.Setting == null) Skip = PostgresForTests.NotAsked;
    }
}
