using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode.Transports;

namespace Dunmarrow.Bench;

/// <summary>
/// A local match of up to ten scripted phones and the host's bots, each phone playing <see cref="Brawl"/>
/// against the next one's soldier: the host (phone 0) opens it in the chosen mode and the others join.
/// </summary>
internal sealed class Crowd
{
    public static readonly string[] Names = ["Anvil", "Bishop", "Castle", "Duke", "Ember", "Falcon", "Granite", "Harbor", "Ingot", "Jester"];

    /// <param name="transport">A new transport for phone n.</param>
    /// <param name="pace">Called after every frame in which all phones stepped (real-time pacing over sockets).</param>
    public Crowd(int players, int bots, byte mode, Func<int, INetworkTransport> transport, Action? pace = null)
    {
        if (players is < 1 or > 10) throw new ArgumentOutOfRangeException(nameof(players));
        this.pace = pace;
        for (int i = 0; i < players; i++)
            Phones.Add(new ScriptedPhone(Names[i], transport(i), 11 + i, Brawl.For(Names[(i + 1) % players], i)));
        Clients = Phones[1..];
        Host.Refs.LANBotCountInput.Text = bots.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Host.Refs.GameModeInput.CurrentValueIndex = mode;
    }

    private readonly Action? pace;

    public List<ScriptedPhone> Phones { get; } = [];
    public ScriptedPhone Host => Phones[0];
    public List<ScriptedPhone> Clients { get; }

    /// <summary>Starts the host on <paramref name="port"/>, lets the others join and steps until the match opens with everyone in.</summary>
    public void Open(ushort port)
    {
        Host.Run(s => { s.Port = port; s.HostStart(); });
        for (int i = 0; i < 60; i++) StepAll();
        foreach (var phone in Clients) phone.Run(s => { s.Port = port; s.ClientStart(); });
        var timer = Find<GameTimer>(Host.World);
        for (int i = 0; i < 60 * 30 && !(timer.isGameStarted.Value && Clients.All(c => c.Net.IsConnectedClient)); i++) StepAll();
        if (!timer.isGameStarted.Value) throw new InvalidOperationException("The match did not open.");
        if (!Clients.All(c => c.Net.IsConnectedClient)) throw new InvalidOperationException("Not every phone joined.");
    }

    public void StepAll()
    {
        foreach (var phone in Phones) phone.World.Step(ScriptedPhone.Frame);
        pace?.Invoke();
    }

    /// <summary>Soldiers the host has spawned: players and bots.</summary>
    public int Soldiers
    {
        get
        {
            using var _ = Host.World.Enter();
            return GameObject.FindObjectsOfType<Game.Player.PlayerMovement>().Count + GameObject.FindObjectsOfType<Game.Enemy.SoldierAI>().Count;
        }
    }

    public static T Find<T>(World world) where T : class
    {
        using var _ = world.Enter();
        return GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");
    }

    public void Shutdown()
    {
        foreach (var p in Phones) p.Net.Shutdown(discardMessageQueue: true);
    }
}
