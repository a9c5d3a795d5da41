using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Netcode.Bench;

/// <summary>
/// A soldier as the game has it: host-written record values and a hit effect call; its owner walks it
/// round a small circle about its own spot of the map (the spots spread over the whole floor), turning,
/// and switches its animation state now and then.
/// </summary>
public sealed class BenchSoldier : NetworkBehaviour
{
    public readonly NetworkVariable<byte> Health = new(100);
    public readonly NetworkVariable<short> Kills = new();
    public readonly NetworkVariable<short> Deaths = new();
    public readonly NetworkVariable<bool> IsImmune = new();
    public readonly NetworkVariable<FixedString32> PlayerName = new();

    private static readonly int State = Animator.StringToHash("State");
    private float phase;
    private float nextState;

    public Animator? Body { get; set; }

    public override void OnNetworkSpawn()
    {
        phase = OwnerClientId * 0.5f;
        if (IsServer) PlayerName.Value = $"Soldier {OwnerClientId}";
    }

    protected override void Update()
    {
        if (!IsSpawned || !IsOwner) return;
        phase += Time.DeltaTime;
        Transform.Position = Home(OwnerClientId) + new Vector2(MathF.Cos(phase) * 1.5f, MathF.Sin(phase * 0.7f) * 1.5f);
        Transform.Rotation = phase * 120f;
        if (Time.GameTime >= nextState && Body is not null)
        {
            nextState = Time.GameTime + 1.5f;
            Body.SetInteger(State, (Body.GetInteger(State) + 1) % 3);
        }
    }

    /// <summary>Twelve spots on a 4 x 3 grid over a 24 m square floor.</summary>
    public static Vector2 Home(ulong clientId) => new(-9 + (int)(clientId % 4) * 6, -8 + (int)(clientId / 4 % 3) * 8);

    [ClientRpc]
    public void GenerateHitEffectClientRpc(Vector2 hitPosition, bool hits, byte damage, float timeSent, bool immune, Vector2 firedFrom)
    {
        if (!RouteClientRpc(hitPosition, hits, damage, timeSent, immune, firedFrom)) return;
        LastHit = hitPosition;
    }

    public Vector2 LastHit { get; private set; }
}
