using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Tests.Soldier;

/// <summary>A hosted match on the in-memory network with joined phones, and the soldiers on each phone.</summary>
public sealed class SoldierMatch : IDisposable
{
    public MatchPhones Phones { get; } = new();
    public MatchPhone Host { get; }
    public List<MatchPhone> Joined { get; } = [];

    public SoldierMatch(int gameMode = 0, string hostName = "Anvil", params string[] joiners)
    {
        Host = Phones.Add("host");
        Host.Refs.NameUI.Text = hostName;
        Host.Refs.ServerLocalhost.Text = MatchPhones.LoopbackCode;
        Host.Refs.LANGameMinute.Text = "5";
        Host.Refs.LANBotCountInput.Text = "0";
        Host.Refs.GameModeInput.CurrentValueIndex = gameMode;
        Host.Run(s => s.HostStart());
        Phones.StepUntil(() => Host.Net.IsListening && Host.Net.LocalClient?.PlayerObject is not null, "host soldier spawned");
        foreach (var name in joiners)
        {
            var phone = Phones.Add(name);
            phone.Refs.NameUI.Text = name;
            phone.Refs.ServerLocalhost.Text = MatchPhones.LoopbackCode;
            phone.Run(s => s.ClientStart());
            Joined.Add(phone);
        }
        Phones.StepUntil(() => Joined.All(p => p.Net.LocalClient?.PlayerObject is not null)
            && Host.Net.ConnectedClientsList.Count == joiners.Length + 1, "every soldier spawned");
        Phones.StepUntil(() => Phones.All.All(p => Soldiers(p).Count == joiners.Length + 1), "every phone holds every soldier");
        // As the host cleans the name and the feed escapes it.
        string last = Engine.UI.RichText.Escape(Dunmarrow.Game.NetWork.PlayerNames.Clean(joiners.Length > 0 ? joiners[^1] : hostName));
        Phones.StepUntil(() => Phones.All.All(p => p.Refs.BroadCastUI.Text.Contains(last + "</b> has joined", StringComparison.Ordinal)), "joins announced");
    }

    public void StartMatch() => Phones.StepUntil(() => Phones.All.All(p => p.Timer.isGameStarted.Value), "match started", 20);

    /// <summary>The soldier of client <paramref name="clientId"/> as <paramref name="phone"/> holds it.</summary>
    public T Of<T>(MatchPhone phone, ulong clientId) where T : Component
    {
        using var _ = phone.World.Enter();
        return Soldiers(phone).Single(o => o.OwnerClientId == clientId).GetComponent<T>()!;
    }

    public ulong ClientOf(MatchPhone phone) => phone.Net.LocalClientId;

    /// <summary>An open patch of the first map, inside the spawn square, clear of walls for two metres around.</summary>
    public static readonly Vector2 Yard = new(-5, 2.5f);

    /// <summary>
    /// Stands the soldier of <paramref name="owner"/> at a point as his own phone moves him, until every
    /// phone shows him there. The host lets him jump there as it does a respawn placement.
    /// </summary>
    public void Stand(MatchPhone owner, Vector2 at, float rotation = 0)
    {
        var sync = Of<NetworkTransform>(owner, ClientOf(owner));
        OnHost(() => Of<PlayerMovement>(Host, ClientOf(owner)).Check?.AllowPlacement());
        On(owner, () => sync.Teleport(at, rotation));
        // A phone whose player is too far to see him is not sent where he stands.
        Phones.StepUntil(() => Phones.All.All(p => Vector2.Distance(Of<PlayerSetting>(p, ClientOf(owner)).Transform.Position, at) < 0.01f
            || Of<NetworkTransform>(p, ClientOf(owner)).IsHidden), "soldier stood");
    }

    /// <summary>The host's soldier at <see cref="Yard"/> and the first joined one 1.4 m to his left, facing him; the muzzle lies 0.8 m ahead of the body.</summary>
    public void FaceOff()
    {
        Stand(Host, Yard);
        Stand(Joined[0], Yard - new Vector2(1.4f, 0), -90);
    }

    public void OnHost(Action action)
    {
        using var _ = Host.World.Enter();
        action();
    }

    public void On(MatchPhone phone, Action action)
    {
        using var _ = phone.World.Enter();
        action();
    }

    public T On<T>(MatchPhone phone, Func<T> action)
    {
        using var _ = phone.World.Enter();
        return action();
    }

    private static List<NetworkObject> Soldiers(MatchPhone phone)
    {
        using var _ = phone.World.Enter();
        return [.. phone.Net.SpawnedObjects.Values.Where(o => o.GetComponent<PlayerSetting>() is not null)];
    }

    public void Dispose() => Phones.Dispose();
}
