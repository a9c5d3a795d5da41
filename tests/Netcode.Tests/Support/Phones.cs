using System.Text;
using Dunmarrow.Netcode.Transports.InMemory;
using Dunmarrow.Tests;

namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>
/// A host and clients on one in-memory network, stepped together with a fixed frame time. The test fails
/// when a phone logged an error it did not expect.
/// </summary>
public sealed class Phones : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string Password = "261223";

    private readonly List<Phone> all = [];

    public InMemoryNetwork Network { get; } = new(seed: 7);
    public LogGuard Guard { get; } = new();

    /// <summary>Wraps each phone's transport, for example to record what it sends.</summary>
    public Func<InMemoryTransport, Transports.INetworkTransport> Wrap { get; init; } = t => t;
    public Phone Host => all[0];
    public IReadOnlyList<Phone> All => all;
    public IEnumerable<Phone> Clients => all.Skip(1);

    /// <summary>Starts the host; with <paramref name="approval"/> it admits only payloads carrying the password.</summary>
    public Phone StartHost(bool approval = true, Action<ConnectionApprovalRequest>? onRequest = null)
    {
        var host = NewPhone("host");
        if (approval)
        {
            host.Net.NetworkConfig.ConnectionApproval = true;
            host.Net.ConnectionApprovalCallback = (request, response) =>
            {
                onRequest?.Invoke(request);
                response.CreatePlayerObject = true;
                response.Reason = "Wrong password";
                response.Approved = Encoding.ASCII.GetString(request.Payload) == Password;
            };
        }
        host.Net.NetworkConfig.ConnectionData = Encoding.ASCII.GetBytes(Password);
        Assert.True(host.Net.StartHost());
        return host;
    }

    /// <summary>Starts a client and steps until it is admitted (or refused, when <paramref name="expectAdmitted"/> is false).</summary>
    public Phone Join(string password = Password, bool expectAdmitted = true)
    {
        var client = NewPhone($"client{all.Count}");
        client.Net.NetworkConfig.ConnectionData = Encoding.ASCII.GetBytes(password);
        Assert.True(client.Net.StartClient());
        if (expectAdmitted) StepUntil(() => client.Net.IsConnectedClient, $"{client} admitted");
        else StepUntil(() => !client.Net.IsListening, $"{client} refused");
        return client;
    }

    /// <summary>A phone on this network that has not started anything yet.</summary>
    public Phone NewPhone(string name)
    {
        var transport = Wrap(new InMemoryTransport(Network));
        var phone = new Phone(name, transport, seed: all.Count + 1, Guard);
        all.Add(phone);
        return phone;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            foreach (var p in all) p.World.Step(Frame);
    }

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Timed out waiting for: {what}");
    }

    public void Dispose()
    {
        foreach (var p in all) p.Net.Shutdown(discardMessageQueue: true);
        Guard.AssertClean();
    }
}
