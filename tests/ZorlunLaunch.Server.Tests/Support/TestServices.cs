namespace ZorlunLaunch.Server.Tests.Support;

/// <summary>
/// The private PostgreSQL the storage tests also run against (ZORLUN_TEST_POSTGRES). Without it those
/// tests are skipped with a reason, except under CI, where they fail.
/// </summary>
public static class TestServices
{
    public static string? Postgres => Environment.GetEnvironmentVariable("ZORLUN_TEST_POSTGRES");

    public static string RequirePostgres()
    {
        if (string.IsNullOrWhiteSpace(Postgres))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException("CI=true but ZORLUN_TEST_POSTGRES is unset: the PostgreSQL tests must run under CI (.ci/services start sets it).");
            }

            Skip.If(true, "ZORLUN_TEST_POSTGRES is unset; set it to an Npgsql connection string of a disposable database (.ci/services start) to run the PostgreSQL tests.");
        }

        return Postgres!;
    }
}
