namespace ApiServer.Tests;

[CollectionDefinition(PostgresCluster.Collection)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>;

/// <summary>A fact that needs the private cluster; skipped, saying why, only when PostgreSQL is not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Binaries == null) Skip = PostgresCluster.Missing;
    }
}

/// <summary>A theory that needs the private cluster; skipped, saying why, only when PostgreSQL is not installed.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresCluster.Binaries == null) Skip = PostgresCluster.Missing;
    }
}
