using Kuon.TransferServer;
using Npgsql;

namespace Kuon.TestSupport;

/// <summary>
/// The throwaway PostgreSQL cluster that ./test.sh starts on the loopback (its connection string in
/// <c>KUON_TEST_POSTGRES</c>). Each store gets a schema of its own; without the cluster the tests that need it are skipped.
/// </summary>
public static class PostgresTestCluster
{
    public const string Variable = "KUON_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool Available => ConnectionString != null;

    public const string SkipReason = "no PostgreSQL test cluster: run ./test.sh (it starts one with Debian's postgresql) or set " + Variable;

    /// <summary>A store over a fresh, empty schema.</summary>
    public static SqlTransferStore NewStore()
    {
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(ConnectionString))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE SCHEMA " + schema;
            cmd.ExecuteNonQuery();
        }
        var cs = new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema, MaxPoolSize = 100 }.ToString();
        return SqlTransferStore.Postgres(cs);
    }
}
