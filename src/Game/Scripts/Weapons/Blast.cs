using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Player;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// An explosive's blast, run on the host: every player and bot inside the radius with no wall between takes
/// 100 damage from the item's owner, teammates and the owner himself included; the owner is credited with
/// each kill that is neither his own death nor a teammate's. A soldier who gives no credit is passed over
/// and the blast goes on with the others.
/// </summary>
public sealed class Blast
{
    public const byte Damage = 100;
    public const int SoldierMask = (1 << GameLayers.Player) | (1 << GameLayers.Bots);

    private readonly Collider2D[] found = new Collider2D[32];

    /// <summary>Kills credited to the owner by the last blast.</summary>
    public int Credited { get; private set; }

    public void Run(NetworkBehaviour item, float radius, int shieldMask)
    {
        Credited = 0;
        var physics = item.World.Physics;
        var centre = item.Transform.Position;
        ulong ownerId = item.OwnerClientId;
        var owner = PlayerObjectOf(item.NetworkManager, ownerId);
        byte ownerTeam = owner?.GetComponent<Health.Health>()?.myTeam.Value ?? 0;
        int count = physics.OverlapCircle(centre, radius, SoldierMask, found);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (!Strike(physics, found[i], centre, shieldMask, ownerId, out byte victimTeam)) continue;
                if (victimTeam != 0 && victimTeam == ownerTeam) continue;
                if (owner?.GetComponent<PlayerSetting>() is not { } setting) continue;
                setting.AddKillCountServerRpc();
                Credited++;
            }
        }
        finally
        {
            Array.Clear(found, 0, count);
        }
    }

    /// <summary>Damages the soldier of one collider; true when this killed someone other than the owner.</summary>
    private static bool Strike(PhysicsWorld physics, Collider2D collider, Vector2 centre, int shieldMask, ulong ownerId, out byte team)
    {
        team = 0;
        switch (collider.GameObject.Tag)
        {
            case "Player":
            {
                if (Shielded(physics, centre, collider, shieldMask)) return false;
                var victim = collider.GetComponentInParent<Health.Health>();
                if (victim is null || victim.IsDead.Value || victim.healthVariable.Value == 0 || victim.IsImmune.Value) return false;
                victim.TakeDamageServerRpc(Damage, (byte)ownerId);
                if (!victim.IsDead.Value || victim.OwnerClientId == ownerId) return false;
                team = victim.myTeam.Value;
                return true;
            }
            case "Bots" or "BotsBody":
            {
                if (Shielded(physics, centre, collider, shieldMask)) return false;
                var bot = collider.GetComponentInParent<SoldierAI>();
                if (bot is null || bot.health.Value == 0) return false;
                bot.TakeDamageServerRpc(Damage, (byte)ownerId);
                if (!bot.Died.Value) return false;
                team = bot.myTeam.Value;
                return true;
            }
            default:
                return false;
        }
    }

    private static bool Shielded(PhysicsWorld physics, Vector2 centre, Collider2D collider, int shieldMask)
    {
        var toward = collider.Transform.Position - centre;
        float distance = toward.Length();
        return distance > 1e-5f && physics.Raycast(centre, toward / distance, distance, shieldMask, out _);
    }

    private static NetworkObject? PlayerObjectOf(NetworkManager? net, ulong clientId)
    {
        var clients = net?.ConnectedClientsList;
        if (clients is null) return null;
        for (int i = 0; i < clients.Count; i++)
            if (clients[i].ClientId == clientId) return clients[i].PlayerObject;
        return null;
    }
}
