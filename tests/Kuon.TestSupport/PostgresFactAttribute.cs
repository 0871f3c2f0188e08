namespace Kuon.TestSupport;

/// <summary>A fact that needs the PostgreSQL test cluster; skipped, with the reason shown, when there is none.</summary>
public sealed class PostgresFactAttribute : Xunit.FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!PostgresTestCluster.Available) Skip = PostgresTestCluster.SkipReason;
    }
}
