/*
 * Checks the settings at three depths. TransferServerApp.CheckSettings is called directly and
 * returns a problem text, empty when the settings are acceptable; CreateAsync is given
 * command-line arguments and throws that kind of text as an InvalidOperationException; the built
 * program is run as a child process and has to print the line and exit with 1.
 */
using System.Diagnostics;

namespace Kuon.TransferServer.Tests;

/// <summary>Settings a start is refused with: one line naming the setting and what it may be.</summary>
public sealed class SettingsCheckTests
{
    /// <summary>
    /// Each row holds arguments without their common prefix and the beginning of the expected
    /// message. Some rows need a second setting to reach the rule they are after: ExpireDays=366
    /// comes with DiscardDays=400 so that the range is broken and not the order of the two.
    /// ExpireDays=30 alone collides with the default DiscardDays of 30, which has to be greater.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["Store=Mongo"], "Transfer:Store is Mongo; allowed: Sqlite or PostgreSQL" },
        { ["SqlitePath="], "Transfer:SqlitePath is empty; allowed:" },
        { ["Store=PostgreSQL"], "Transfer:PostgresConnectionString is empty; allowed:" },
        { ["Store=PostgreSQL", "PostgresConnectionString=Hst=db;Password=secretpw"], "Transfer:PostgresConnectionString cannot be read; allowed:" },
        { ["SqliteMaxPageCount=-1"], "Transfer:SqliteMaxPageCount is -1; allowed: 0 to" },
        { ["ExpireDays=-1"], "Transfer:ExpireDays is -1; allowed: 0 to 365 days" },
        { ["ExpireDays=366", "DiscardDays=400"], "Transfer:ExpireDays is 366; allowed: 0 to 365 days" },
        { ["ExpireDays=abc"], "Transfer:ExpireDays is abc; allowed: 0 to 365 days" },
        { ["DiscardDays=0"], "Transfer:DiscardDays is 0; allowed: 1 to 3650 days" },
        { ["ExpireDays=30"], "Transfer:DiscardDays is 30; allowed: more than Transfer:ExpireDays (30)" },
        { ["ReservationMinutes=0"], "Transfer:ReservationMinutes is 0; allowed: 1 to 1440 minutes" },
        { ["ClaimTokenMinutes=1441"], "Transfer:ClaimTokenMinutes is 1441; allowed: 1 to 1440 minutes" },
        { ["CompletedKeepMinutes=-1"], "Transfer:CompletedKeepMinutes is -1; allowed: 0 to 1440 minutes" },
        { ["LockAfterWrongPasswords=-1"], "Transfer:LockAfterWrongPasswords is -1; allowed: 0 to 100" },
        { ["LockMinutes=0"], "Transfer:LockMinutes is 0; allowed: 1 to 10080 minutes" },
        { ["LockForGoodAfterWrongPasswords=0"], "Transfer:LockForGoodAfterWrongPasswords is 0; allowed: 1 to 1000" },
        { ["ClaimsPerHour=0"], "Transfer:ClaimsPerHour is 0; allowed: 1 to 1000000" },
        { ["ReservationsPerHour=-5"], "Transfer:ReservationsPerHour is -5; allowed: 1 to 1000000" },
        { ["CodeDraws=0"], "Transfer:CodeDraws is 0; allowed: 1 to 1000" },
        { ["MaxUploadBytes=100"], "Transfer:MaxUploadBytes is 100; allowed: 1024 to 1073741824 bytes" },
        { ["MaxUploadBytes=1e9"], "Transfer:MaxUploadBytes is 1e9; allowed: 1024 to 1073741824 bytes" },
        { ["MaxFileBytes=0"], "Transfer:MaxFileBytes is 0; allowed: 1 to" },
        { ["MaxUploadBytes=2048", "MaxFileBytes=4096"], "Transfer:MaxFileBytes is 4096; allowed: 1 to Transfer:MaxUploadBytes (2048) bytes" },
        { ["MaxFiles=0"], "Transfer:MaxFiles is 0; allowed: 1 to 100000 files" },
        { ["MaxJsonDepth=2"], "Transfer:MaxJsonDepth is 2; allowed: 3 to 64 levels" },
        { ["MaxSmallBodyBytes=10"], "Transfer:MaxSmallBodyBytes is 10; allowed: 256 to 1048576 bytes" },
        { ["SweepSeconds=0"], "Transfer:SweepSeconds is 0; allowed: 1 to 86400 seconds" },
        { ["AllowNonLoopback=maybe"], "Transfer:AllowNonLoopback is maybe; allowed: true or false" },
        { ["TrustedProxies:0=proxy.example"], "Transfer:TrustedProxies:0 is proxy.example; allowed: an IP address" },
        { ["Urls=;"], "Transfer:Urls is empty; allowed:" },
        { ["Urls=ftp://127.0.0.1:21"], "Transfer:Urls holds an address that cannot be read: ftp://127.0.0.1:21; allowed:" },
        { ["ExpireDay=3"], "Transfer:ExpireDay is not a setting of the transfer server" },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task A_bad_setting_stops_the_start_with_one_line_naming_it(string[] settings, string expected)
    {
        // The row "LockMinutes=0" becomes "--Transfer:LockMinutes=0" behind a loopback address.
        // Port 0 lets the system pick a free port, so a start that wrongly succeeds would not
        // collide with another server.
        var args = settings.Select(s => "--Transfer:" + s).Prepend("--Transfer:Urls=http://127.0.0.1:0").ToArray();
        // A row that brings its own Urls drops the prepended one, leaving a single value for that
        // key.
        if (settings.Any(s => s.StartsWith("Urls=", StringComparison.Ordinal))) args = args[1..];
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => TransferServerApp.CreateAsync(args));
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // One row has this password inside an unreadable connection string, and the message must
        // not repeat it.
        Assert.DoesNotContain("secretpw", e.Message);
    }

    [Fact]
    public void The_shipped_settings_and_the_edges_of_each_range_are_accepted()
    {
        Assert.Equal("", TransferServerApp.CheckSettings(new TransferServerSettings()));
        // The values sit on the ends of their ranges, which are inclusive: MaxFileBytes may equal
        // MaxUploadBytes at 1024, and ExpireDays 0 with DiscardDays 1 is the smallest pair that
        // keeps the second greater. The lower-case store name shows that case does not matter
        // there.
        var edges = new TransferServerSettings
        {
            ExpireDays = 0, DiscardDays = 1, ReservationMinutes = 1, ClaimTokenMinutes = 1440, CompletedKeepMinutes = 0,
            LockAfterWrongPasswords = 0, LockMinutes = 1, LockForGoodAfterWrongPasswords = 1, ClaimsPerHour = 1, ReservationsPerHour = 1_000_000,
            CodeDraws = 1, MaxUploadBytes = 1024, MaxFileBytes = 1024, MaxFiles = 1, MaxJsonDepth = 3, MaxSmallBodyBytes = 256, SweepSeconds = 86_400,
            TrustedProxies = ["127.0.0.1", "::1"], Store = "postgresql", PostgresConnectionString = "Host=127.0.0.1;Username=u;Password=p;Database=d",
        };
        Assert.Equal("", TransferServerApp.CheckSettings(edges));
    }

    [Fact]
    public async Task The_server_program_prints_the_one_line_and_exits_with_1()
    {
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Kuon.TransferServer.exe" : "Kuon.TransferServer");
        var folder = Directory.CreateTempSubdirectory("kuon-settings-");
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder.FullName };
            // Settings inherited from the environment of the test run could change which line is
            // printed, so they are taken out. ToList collects the names before the removal alters
            // the collection being read.
            foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("Transfer__", StringComparison.OrdinalIgnoreCase)).ToList()) psi.Environment.Remove(key);
            // The user folders point into the temporary folder, which the finally block deletes.
            foreach (var v in new[] { "HOME", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_RUNTIME_DIR" })
                psi.Environment[v] = Directory.CreateDirectory(Path.Combine(folder.FullName, v)).FullName;
            // The double underscore is how .NET configuration writes a colon in an environment
            // variable, so this sets Transfer:ExpireDays.
            psi.Environment["Transfer__ExpireDays"] = "-1";
            using var p = Process.Start(psi)!;
            // Both pipes are read from before the wait, because a child that fills an unread pipe
            // blocks and does not exit.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            // A program that starts serving instead of refusing would run on; after 60 seconds the
            // wait is cancelled and the test fails.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            Assert.Equal(1, p.ExitCode);
            Assert.Equal("Kuon.TransferServer: Transfer:ExpireDays is -1; allowed: 0 to 365 days\n", (await stderr).ReplaceLineEndings("\n"));
            Assert.Equal("", await stdout);
            Assert.False(File.Exists(Path.Combine(folder.FullName, "kuon-transfer.db"))); // refused before the store is opened
        }
        finally { folder.Delete(recursive: true); }
    }
}
