/*
 * Runs the real executable in processes of its own, alone or as a host and a client over loopback
 * UDP, and judges it by exit codes and printed lines. Tests with two processes start the host
 * first, hold in WaitForPort until its port is taken, and only then start the client. Matches that
 * play to the end go through DunmarrowProcess.Run, which hands back the whole output; those
 * stopped midway use LiveProcess, which can be read and signalled while it runs. Duel is the match
 * shared by the scripted tests.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Dunmarrow.Desktop.Tests;

/// <summary>Whole matches played by the real executable without a window, on the loopback address.</summary>
public sealed class MatchProcessTests
{
    /// <summary>
    /// The longest of these matches, two minutes at time scale 5, takes about 24 s of real time, so
    /// 120 s is reached only by a run that is stuck or very slow.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [Fact]
    public void A_headless_solo_match_runs_to_the_end_and_exits_cleanly()
    {
        using var data = new TempFolder();
        var r = DunmarrowProcess.Run(
            ["--headless", "--solo", "--minutes", "1", "--time-scale", "10", "--quit-after-match", "--port", FreePort(), "--data-dir", data.Path],
            Limit);
        // The exit code is checked first, with both streams in the message, so a crash shows its
        // own output instead of just a missing line.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}\n{r.Output}");
        Assert.Contains(" has joined!", r.Output);
        Assert.Contains("time start", r.Output);
        Assert.Contains("Match over: ", r.Output);
    }

    [Fact]
    public async Task A_headless_host_and_a_joining_client_both_see_the_client_join()
    {
        using var hostData = new TempFolder();
        using var clientData = new TempFolder();
        string port = FreePort();
        DunmarrowProcess.Result? host = null;
        // Run blocks until the host process ends, so it goes to a pool thread while this one
        // starts the client. The result comes back through the captured variable.
        var hostRun = Task.Run(() => host = DunmarrowProcess.Run(
            ["--headless", "--host", "--code", "Z8KFLT", "--name", "Anvil", "--minutes", "2", "--bots", "0", "--time-scale", "5",
             "--quit-after-match", "--port", port, "--seed", "11", "--data-dir", hostData.Path], Limit));
        WaitForPort(port);
        var client = DunmarrowProcess.Run(
            ["--headless", "--join", "Z8KFLT", "--name", "Bishop", "--time-scale", "5", "--quit-after-match", "--port", port, "--data-dir", clientData.Path],
            Limit);
        // The host variable is set once this task completes, so it must be awaited before the
        // result is read. An exception thrown inside Run also surfaces here.
        await hostRun.WaitAsync(Limit);

        Assert.True(client.ExitCode == 0, $"client exit {client.ExitCode}: {client.Errors}\n{client.Output}");
        Assert.True(host!.ExitCode == 0, $"host exit {host.ExitCode}: {host.Errors}\n{host.Output}");
        Assert.Contains("Bishop has joined!", host.Output);
        Assert.Contains("Bishop has joined!", client.Output);
        Assert.Contains("Match over: Anvil", client.Output);
    }

    [Fact]
    public async Task A_scripted_client_hunts_down_the_host_and_both_print_the_kill()
    {
        var (host, client) = await Duel();
        // Real-time play over UDP on a loaded machine can miss; one more duel tells a miss from a fault.
        if (!host.Output.Contains("Bishop Kill Anvil", StringComparison.Ordinal)) (host, client) = await Duel();

        Assert.True(client.ExitCode == 0, $"client exit {client.ExitCode}: {client.Errors}\n{client.Output}");
        Assert.True(host.ExitCode == 0, $"host exit {host.ExitCode}: {host.Errors}\n{host.Output}");
        // The unknown action must be reported with its line number, and the kill checked below
        // shows that the rest of the script still ran.
        Assert.Contains("Script line 5: unknown action \"dance\"", client.Output);
        Assert.Contains("Bishop Kill Anvil", host.Output);
        Assert.Contains("Bishop Kill Anvil", client.Output);
    }

    [Fact]
    public async Task A_scripted_client_kills_the_host_with_a_grenade_and_both_print_the_kill()
    {
        // The orders overlap: approach and face start at 0.5 with 100 and 110 to run, so both are
        // still in force when the throw comes at 45.
        const string script = """
            # walk to about three and a half metres from Anvil, keep him in the sights, throw the grenade
            at 0.5 approach Anvil within 3.4 for 100
            at 0.5 face Anvil for 110
            at 45 throw
            """;
        var (host, client) = await Duel(script);
        // The host's output alone decides on a second duel. A kill that the host printed and the
        // client did not is no reason to retry, and fails below.
        if (!host.Output.Contains("Bishop Kill Anvil", StringComparison.Ordinal)) (host, client) = await Duel(script);

        Assert.True(client.ExitCode == 0, $"client exit {client.ExitCode}: {client.Errors}\n{client.Output}");
        Assert.True(host.ExitCode == 0, $"host exit {host.ExitCode}: {host.Errors}\n{host.Output}");
        Assert.Contains("Bishop Kill Anvil", host.Output);
        Assert.Contains("Bishop Kill Anvil", client.Output);
    }

    [Fact]
    public void A_host_terminated_mid_match_sends_its_disconnect_and_the_client_reads_disconnected_at_once() =>
        HostStoppedMidMatch(LiveProcess.SigTerm);

    [DeliverableSignalFact(LiveProcess.SigInt)]
    public void A_host_stopped_with_ctrl_c_mid_match_sends_its_disconnect_and_the_client_reads_disconnected_at_once() =>
        HostStoppedMidMatch(LiveProcess.SigInt);

    /// <summary>
    /// Joins a client to a host, signals the host once the match clock runs, and checks both how
    /// the host ends and how soon the client hears of it.
    /// </summary>
    private static void HostStoppedMidMatch(int signal)
    {
        // Disposal runs in reverse order, so both processes have ended before their data folders
        // are disposed.
        using var hostData = new TempFolder();
        using var clientData = new TempFolder();
        string port = FreePort();
        // Real time on both: the client's timeout is then the 5 s a player would wait.
        using var host = new LiveProcess(
            ["--headless", "--host", "--code", "Z8KFLT", "--name", "Anvil", "--minutes", "2", "--bots", "0",
             "--port", port, "--seed", "11", "--data-dir", hostData.Path]);
        WaitForPort(port);
        using var client = new LiveProcess(
            ["--headless", "--join", "Z8KFLT", "--name", "Bishop", "--quit-after-match", "--port", port, "--data-dir", clientData.Path]);
        client.WaitForLine("Bishop has joined!", TimeSpan.FromSeconds(30));
        // Past the waiting phase: the clock is running.
        Thread.Sleep(TimeSpan.FromSeconds(StartOffsetSeconds));

        // Taken from the client's clock, the one that also stamps its lines, so the two times can
        // be subtracted; the host's clock started earlier. It is read before the signal goes out,
        // so the delay includes delivery.
        var sent = client.Now;
        host.Signal(signal);
        var read = client.WaitForLine("from server!", TimeSpan.FromSeconds(20));

        // A process ended by the signal itself would not report 0, so this shows that the host
        // caught it and shut down in order.
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Contains("Disconnected from server!", client.Output);
        Assert.DoesNotContain("Failed to connect to server!", client.Output);
        Assert.DoesNotContain("could not be started", client.Output);
        // A client that merely timed out would need about 5 s, so less than 2 s means that the
        // host's disconnect reached it.
        Assert.True(read - sent < TimeSpan.FromSeconds(2), $"the client read it {(read - sent).TotalSeconds:0.00} s after the signal");
        // With --quit-after-match the client must also end by itself after losing the server.
        client.WaitForExit(TimeSpan.FromSeconds(10));
    }

    /// <summary>The waiting phase and the bot wait before the clock runs, with a little to spare.</summary>
    private const double StartOffsetSeconds = Game.GameTime.GameTimer.StartOffset + 0.5;

    private const string GunDuel = """
        # walk round the walls to Anvil, keep him in the sights and hold the trigger
        at 0.5 approach Anvil within 1.3 for 100
        at 0.5 face Anvil for 110
        at 0.5 fire 110
        at 1 dance
        """;

    /// <summary>
    /// Plays one match between an idle host and a client that follows the plan, and returns both
    /// results without judging them, so a caller can decide to play again. Each call takes a new
    /// port and new folders, so a second duel starts clean of the first.
    /// </summary>
    private static async Task<(DunmarrowProcess.Result Host, DunmarrowProcess.Result Client)> Duel(string plan = GunDuel)
    {
        using var hostData = new TempFolder();
        using var clientData = new TempFolder();
        string script = Path.Combine(clientData.Path, "duel.txt");
        File.WriteAllText(script, plan);
        string port = FreePort();
        DunmarrowProcess.Result? host = null;
        var hostRun = Task.Run(() => host = DunmarrowProcess.Run(
            ["--headless", "--host", "--code", "Z8KFLT", "--name", "Anvil", "--minutes", "2", "--bots", "0", "--time-scale", "5",
             "--quit-after-match", "--port", port, "--seed", "11", "--data-dir", hostData.Path], Limit));
        WaitForPort(port);
        var client = DunmarrowProcess.Run(
            ["--headless", "--join", "Z8KFLT", "--name", "Bishop", "--time-scale", "5", "--quit-after-match", "--port", port,
             "--seed", "12", "--data-dir", clientData.Path, "--script", script], Limit);
        await hostRun.WaitAsync(Limit);

        return (host!, client);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free UDP port. The probe is closed on return, so
    /// that the host can bind the number itself.
    /// </summary>
    private static string FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Waits until something listens on the UDP port (binding it fails), so the client does not race the host.</summary>
    private static void WaitForPort(string port)
    {
        // When 30 s pass without a listener the method just returns, and the client's run then
        // shows the failure.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                // A bind that succeeds means the host is not there yet. The probe closes at the
                // end of the try block, before the sleep, which leaves the port open for the host
                // between checks.
                using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, int.Parse(port, System.Globalization.CultureInfo.InvariantCulture)));
            }
            catch (SocketException)
            {
                return;
            }
            Thread.Sleep(100);
        }
    }

}
