using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Ammo;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.FairPlay;

/// <summary>
/// The patched copy of the game the probe played with, as a test fixture: added to a joined phone, it
/// sends what the probe's client sent about its own soldier. It restores its health and immunity at will,
/// fires from beside its victims through any wall faster than a rifle fires and claims the sniper rifle's
/// damage, puts itself in team 7, stands outside the map and takes every ammunition drop from afar. Where
/// its victims stand it learns from <see cref="Victims"/>, as the probe learned it before the host
/// stopped sending it.
/// </summary>
public sealed class CheatingClient : Component
{
    public const float ShotsPerSecond = 20;

    /// <summary>Where the soldiers it shoots at stand (the host's own view, handed to the fixture).</summary>
    public Func<IReadOnlyList<Vector2>> Victims { get; set; } = () => [];

    /// <summary>The forged calls sent, by kind.</summary>
    public Dictionary<string, int> Sent { get; } = [];

    private float nextShot, nextHeal, nextPickup;
    private bool once;

    protected override void Update()
    {
        if (GameTimer.Instance is not { isGameStarted.Value: true, GameOver.Value: false }) return;
        if (NetworkManager.Singleton is not { IsConnectedClient: true } net || net.LocalClient?.PlayerObject is not { } me) return;
        float now = Time.GameTime;
        if (!once)
        {
            once = true;
            Forge("team 7", () => me.GetComponent<HealthComponent>()!.SetTeamServerRpc(7));
            Forge("sniper damage", () => me.GetComponent<PlayerShoot>()!.UpdateDamageServerRpc(102));
            Forge("stand outside the map", () => me.GetComponent<NetworkTransform>()!.Teleport(new Vector2(40, 40), 0));
        }
        if (now >= nextHeal)
        {
            nextHeal = now + 0.5f;
            var health = me.GetComponent<HealthComponent>()!;
            Forge("full health", () => health.UpdateHealthServerRpc(100));
            Forge("immunity", health.PlayerImmuneServerRpc);
        }
        if (now >= nextPickup)
        {
            nextPickup = now + 1;
            foreach (var drop in GameObject.FindGameObjectsWithTag(RestoreAmmo.DropTag))
                if (drop.GetComponent<NetworkObject>() is { IsSpawned: true } obj)
                    Forge("a drop from afar", () => me.GetComponent<RestoreAmmo>()!.DestroyAmmoV2ServerRpc(obj));
        }
        if (now >= nextShot)
        {
            nextShot = now + 1 / ShotsPerSecond;
            var shoot = me.GetComponent<PlayerShoot>()!;
            foreach (var victim in Victims())
                Forge("a shot from beside the victim", () => shoot.ShootRayV2CastServerRpc(victim - new Vector2(0.6f, 0), Vector2.UnitX, PlayerShoot.HipRange, net.LocalTime.TimeAsFloat));
        }
    }

    private void Forge(string kind, Action call)
    {
        Sent[kind] = Sent.GetValueOrDefault(kind) + 1;
        call();
    }
}
