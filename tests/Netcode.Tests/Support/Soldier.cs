/*
 * Serves as the player object and also sits on crates, giving tests replicated values of many
 * types and calls under the Anyone, Owner and Host rules. Each call method starts by passing its
 * own arguments to a Route method, and its body runs only where that returns true. Bodies and
 * change handlers leave text in Calls and Changes, which tests read to see what ran on a phone and
 * in what order.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>A player record with values of every kind and calls under each sender rule.</summary>
public sealed class Soldier : NetworkBehaviour
{
    public readonly NetworkVariable<bool> IsDead = new();
    public readonly NetworkVariable<byte> Health = new(100);
    public readonly NetworkVariable<short> Kills = new();
    public readonly NetworkVariable<int> Score = new();
    public readonly NetworkVariable<float> Speed = new(1.5f);
    public readonly NetworkVariable<Vector2> Spot = new();
    public readonly NetworkVariable<Color> Tint = new(Color.White);
    public readonly NetworkVariable<FixedString32> PlayerName = new();

    /// <summary>Every change notification seen on this phone, as "name:previous>current".</summary>
    public readonly List<string> Changes = [];

    /// <summary>Every call body that ran on this phone, with its arguments.</summary>
    public readonly List<string> Calls = [];

    public bool SpawnedWithKills { get; private set; }
    /// <summary>
    /// Stays at -1 until the spawn callback runs, so a spawn with zero kills can be told from no
    /// spawn.
    /// </summary>
    public short KillsAtSpawn { get; private set; } = -1;

    /// <summary>
    /// Subscribes before the object spawns, so later changes to these three variables are recorded;
    /// the other variables leave no entry in Changes.
    /// </summary>
    protected override void Awake()
    {
        Kills.OnValueChanged += (a, b) => Changes.Add($"Kills:{a}>{b}");
        Health.OnValueChanged += (a, b) => Changes.Add($"Health:{a}>{b}");
        PlayerName.OnValueChanged += (a, b) => Changes.Add($"PlayerName:{a}>{b}");
    }

    public override void OnNetworkSpawn() => KillsAtSpawn = Kills.Value;

    [ServerRpc(Sender.Anyone)]
    public void TakeDamageServerRpc(byte damage, byte attacker)
    {
        if (!RouteServerRpc(damage, attacker)) return;
        Calls.Add($"TakeDamage {damage} {attacker}");
        // The subtraction is done in int and clamped before the cast. At 100 health, 120 damage
        // gives -20 and then 0; without the clamp the byte would wrap to 236.
        Health.Value = (byte)Math.Max(0, Health.Value - damage);
        if (Health.Value == 0) IsDead.Value = true;
    }

    [ServerRpc(Sender.Owner)]
    public void AddDeathServerRpc()
    {
        if (!RouteServerRpc()) return;
        Calls.Add("AddDeath");
        Score.Value -= 1;
    }

    [ServerRpc(Sender.Host)]
    public void AddKillServerRpc()
    {
        if (!RouteServerRpc()) return;
        Calls.Add("AddKill");
        Kills.Value++;
    }

    [ClientRpc]
    public void DieClientRpc(FixedString32 killer, byte killerTeam, short streak, int weapon, float timeSent, Vector2 at, Color color, bool immune)
    {
        if (!RouteClientRpc(killer, killerTeam, streak, weapon, timeSent, at, color, immune)) return;
        // Formats with the invariant culture, so the decimal point in the recorded text does not
        // depend on the machine's settings.
        Calls.Add(FormattableString.Invariant($"Die {killer} {killerTeam} {streak} {weapon} {timeSent} {at} {color.R},{color.G},{color.B},{color.A} {immune}"));
    }

    [ClientRpc]
    public void SequenceClientRpc(int n)
    {
        if (!RouteClientRpc(n)) return;
        Calls.Add($"Seq {n}");
    }

    [ClientRpc]
    public void ReadScoresClientRpc(ScoreRow[]? rows)
    {
        if (!RouteClientRpc(rows)) return;
        // Null and an empty array leave different text, "Scores absent" against "Scores ", so a
        // test can tell which of them arrived.
        Calls.Add(rows is null ? "Scores absent" : "Scores " + string.Join(";", rows.Select(r => $"{r.PlayerId},{r.PlayerName},{r.PlayerTeam},{r.PlayerKill}")));
    }

    [ServerRpc(Sender.Anyone)]
    public void DestroyThingServerRpc(NetworkObjectReference thing)
    {
        if (!RouteServerRpc(thing)) return;
        // A reference may outlive its object; that case is recorded and despawns nothing.
        if (thing.TryGet(out var obj)) obj.Despawn();
        else Calls.Add("DestroyThing gone");
    }
}
