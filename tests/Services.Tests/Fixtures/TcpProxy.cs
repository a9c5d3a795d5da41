/*
 * Listens on a free loopback port and copies bytes both ways between each client and the target.
 * AcceptAsync runs from construction to disposal and starts one PipeAsync per client; the pipes
 * register their sockets in the list that Down disposes. While down, the listener keeps its port,
 * so Up restores service at the same address.
 */
using System.Net;
using System.Net.Sockets;

namespace Dunmarrow.Services.Tests.Fixtures;

/// <summary>
/// A loopback TCP relay in front of the database. Taking it down cuts every open connection and
/// refuses new ones, as a stopped database server does; bringing it up lets connections through again.
/// </summary>
public sealed class TcpProxy : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint target;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> open = [];
    private volatile bool down;

    public TcpProxy(IPEndPoint target)
    {
        this.target = target;
        listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Down()
    {
        // Set before the connections are cut, so a client that reconnects at once is turned away.
        down = true;
        lock (open)
        {
            foreach (var client in open)
                client.Dispose();
            open.Clear();
        }
    }

    public void Up() => down = false;

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            if (down)
            {
                // The TCP connection has already been accepted here, so the client sees it close
                // at once.
                client.Dispose();
                continue;
            }
            _ = PipeAsync(client);
        }
    }

    private async Task PipeAsync(TcpClient client)
    {
        var server = new TcpClient();
        lock (open)
        {
            open.Add(client);
            open.Add(server);
        }
        try
        {
            await server.ConnectAsync(target, stop.Token);
            var a = client.GetStream().CopyToAsync(server.GetStream(), stop.Token);
            var b = server.GetStream().CopyToAsync(client.GetStream(), stop.Token);
            // One finished direction is enough: the finally block closes both sockets, which ends
            // the other copy too.
            await Task.WhenAny(a, b);
        }
        catch (Exception)
        {
            // Either side went away; both are closed below.
        }
        finally
        {
            client.Dispose();
            server.Dispose();
        }
    }

    public ValueTask DisposeAsync()
    {
        // Cancelled first, so that the accept call broken off by the stop passes the filter in
        // AcceptAsync and ends the loop quietly.
        stop.Cancel();
        listener.Stop();
        Down();
        return ValueTask.CompletedTask;
    }
}
