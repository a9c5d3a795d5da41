/*
 * Runs the real game executable as child processes against a back-end hosted in the test process,
 * and judges them by exit code and printed text. Its test makes four runs whose order matters: a
 * solo match and then a backup from the first data folder, a restore into the empty second folder,
 * and a sign-in without password from the first folder again. Each later run relies on what the
 * earlier ones left in a folder or in the service.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Dunmarrow.Services;
using Microsoft.AspNetCore.Builder;

namespace Dunmarrow.Desktop.Tests;

/// <summary>Two copies of the real executable, each with its own data folder, on one loopback service.</summary>
public sealed partial class AccountProcessTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private const string Password = "correct horse 42";

    [GeneratedRegex(@"Rank: [^,]+, points (\d+)/")]
    private static partial Regex PointsLine();

    /// <summary>
    /// The amount is compared as printed, separators included, so "1,250" stays that text and both
    /// runs must format it alike.
    /// </summary>
    [GeneratedRegex(@"Coins: ([\d,.]+)")]
    private static partial Regex CoinsLine();

    [Fact]
    public async Task A_backup_of_a_played_profile_comes_back_on_a_fresh_machine_signed_in_with_the_same_Dunmarrow_ID()
    {
        await using var service = await Service.StartAsync();
        using var first = new TempFolder();
        using var second = new TempFolder();
        // An older profile with points, read from its preferences on the first start.
        File.WriteAllText(Path.Combine(first.Path, "prefs.json"), """{"Ints":{"RANK":480,"RANKHIGH":480,"COINS":120},"Floats":{},"Strings":{}}""");
        // A "u" and twelve random hex digits, so each test run creates an account under a new
        // name.
        string user = "u" + Guid.NewGuid().ToString("N")[..12];

        var match = Run(service, first, "--solo", "--minutes", "1", "--time-scale", "10", "--quit-after-match", "--port", FreePort());
        Assert.Contains("Match over:", match);

        var backup = Run(service, first, "--sign-in", "id", "--id-user", user, "--id-create", "Alice", "--backup", "--show-profile");
        Assert.Contains("Successfull Sign-In.", backup);
        Assert.Contains("Data has been back-up to cloud!", backup);
        Assert.DoesNotContain("Display Restore option", backup);
        // The expected values are what the first copy prints after its match, not the 480 and 120
        // written above, so the match is free to change them.
        var (points, coins) = (PointsLine().Match(backup).Groups[1].Value, CoinsLine().Match(backup).Groups[1].Value);
        Assert.NotEqual("0", points);

        var restore = Run(service, second, "--sign-in", "id", "--id-user", user, "--show-profile", "--show-leaderboard");
        Assert.Contains("Display Restore option", restore);
        Assert.Contains("Data has been restored!", restore);
        Assert.Equal((points, coins), (PointsLine().Match(restore).Groups[1].Value, CoinsLine().Match(restore).Groups[1].Value));
        // Doubled braces are literal in an interpolated string: the pattern asks for a name, "#"
        // and exactly four digits.
        Assert.Matches($@"Leaderboard: #1 \S+#\d{{4}} \(You\) \| [^|]+ \| {points}", restore);

        // The first copy remembers its Dunmarrow ID session: no password this time, the same row on the board.
        var again = Run(service, first, withPassword: false, "--sign-in", "id", "--show-leaderboard");
        Assert.DoesNotContain("asks to sign in", again);
        Assert.Matches($@"Leaderboard: #1 \S+#\d{{4}} \(You\) \| [^|]+ \| {points}", again);
        foreach (var output in new[] { match, backup, restore, again })
            Assert.DoesNotContain(Password, output, StringComparison.Ordinal);
    }

    private static string Run(Service service, TempFolder data, params string[] args) => Run(service, data, true, args);

    private static string Run(Service service, TempFolder data, bool withPassword, params string[] args)
    {
        // The caller's arguments sit between the fixed ones, so every run is headless and tied to
        // the given folder and service.
        var r = DunmarrowProcess.Run(["--headless", .. args, "--data-dir", data.Path, "--services", service.Address], Limit, info =>
        {
            // The password travels in the environment, not among the arguments. Removing it
            // matters as much as setting it: a child inherits this process's variables, and one
            // set there would let the run without password pass wrongly.
            if (withPassword) info.Environment["DUNMARROW_ID_PASSWORD"] = Password;
            else info.Environment.Remove("DUNMARROW_ID_PASSWORD");
        });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}\n{r.Output}");
        return r.Output;
    }

    private static string FreePort()
    {
        // Binding to port 0 lets the system pick a free UDP port. The probe is closed on return,
        // so the game can bind that number itself.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The back-end service on a free loopback port with SQLite in a folder of its own.</summary>
    private sealed class Service(WebApplication app, TempFolder folder) : IAsyncDisposable
    {
        /// <summary>
        /// Read on construction, so the app must already be started: only then does the address
        /// hold the real port in place of the requested 0.
        /// </summary>
        public string Address { get; } = app.Urls.First();

        public static async Task<Service> StartAsync()
        {
            var folder = new TempFolder();
            var builder = ServiceApp.CreateBuilder(["--urls", "http://127.0.0.1:0", "--Service:DataDir", folder.Path, "--Relay:Port", "0",
                "--Logging:LogLevel:Default", "Warning"]);
            var app = ServiceApp.Build(builder);
            await app.MigrateAsync();
            await app.StartAsync();
            return new Service(app, folder);
        }

        public async ValueTask DisposeAsync()
        {
            // The folder goes last, because the running service keeps its database in it.
            await app.StopAsync();
            await app.DisposeAsync();
            folder.Dispose();
        }
    }
}
