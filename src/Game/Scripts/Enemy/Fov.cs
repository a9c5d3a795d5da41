using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Game.Content;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Enemy;

/// <summary>
/// A bot's vision, checked on the host every 0.3 s (each bot at its own moment of the period, see
/// <see cref="checkPhase"/>): the first enemy in the sensing circle is examined;
/// inside the view cone with a clear line it is in sight (the bot turns most of the way toward it),
/// outside the cone it is only sensed. Only the first enemy is looked at and at most one ray is cast.
/// </summary>
public sealed class Fov : Component
{
    public const int MaxInRange = 32;
    public const byte NeitherTeam = 3;
    public const float TurnShare = 0.7f;

    public float radius = 5f;
    public float angle = 45f;
    public int targetLayer = (1 << GameLayers.Player) | (1 << GameLayers.Bots);
    public int obstructionLayer = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle);
    public Transform? playerTransform;
    public Transform? myTransform;
    public SoldierAI? myInfo;

    public Transform? player;
    public bool canSeePlayer;
    public Transform? target;
    public Health.Health? playerHPref;
    public SoldierAI? botRef;
    public byte inSightTeam;
    public readonly Collider2D[] rangeCheck = new Collider2D[MaxInRange];

    /// <summary>
    /// Share of the period (0 to 1) by which the first check comes early; the spawner spreads the bots it
    /// spawns together over the period, so they do not all look in one frame.
    /// </summary>
    public float checkPhase;

    public const float Period = 0.3f;

    private static readonly WaitForSeconds wait = new(Period);

    protected override void Start()
    {
        if (!RunsOnHost()) return;
        StartCoroutine(FovCheck());
    }

    private bool RunsOnHost() => NetworkManager.Singleton is not { IsListening: true } net || net.IsServer;

    private IEnumerator FovCheck()
    {
        if (checkPhase is > 0 and < 1)
        {
            yield return new WaitForSeconds(Period * (1 - checkPhase));
            FieldOfViewCheck();
        }
        while (true)
        {
            yield return wait;
            FieldOfViewCheck();
        }
    }

    /// <summary>One vision check; the periodic routine runs it, tests may call it directly.</summary>
    public void FieldOfViewCheck()
    {
        var eye = playerTransform ?? Transform;
        int found = World.Physics.OverlapCircle(eye.Position, radius, targetLayer, rangeCheck);
        try
        {
            if (found < 2)
            {
                LoseSight();
                return;
            }
            Collider2D? examined = null;
            for (int i = 0; i < found; i++)
            {
                if (IsEnemy(rangeCheck[i]))
                {
                    examined = rangeCheck[i];
                    break;
                }
                LoseSight();
            }
            if (examined is not null) Examine(eye, examined.Transform);
        }
        finally
        {
            Array.Clear(rangeCheck, 0, found);
        }
    }

    private void LoseSight()
    {
        if (!canSeePlayer) return;
        player = null;
        canSeePlayer = false;
    }

    private bool IsEnemy(Collider2D collider)
    {
        playerHPref = collider.GetComponentInParent<Health.Health>();
        botRef = collider.GetComponentInParent<SoldierAI>();
        inSightTeam = playerHPref is not null ? playerHPref.myTeam.Value : botRef is not null ? botRef.myTeam.Value : NeitherTeam;
        if (collider.Transform == (myTransform ?? Transform)) return false;
        byte mine = myInfo?.myTeam.Value ?? 0;
        return mine == 0 || (mine != inSightTeam && inSightTeam != NeitherTeam);
    }

    private void Examine(Transform eye, Transform enemy)
    {
        target = enemy;
        var toTarget = enemy.Position - eye.Position;
        float distance = toTarget.Length();
        var dir = distance <= 1e-5f ? Vector2.Zero : toTarget / distance;
        if (AngleBetween(eye.Up, dir) < angle / 2)
        {
            if (World.Physics.Raycast(eye.Position, dir, distance, obstructionLayer, out _))
            {
                canSeePlayer = false;
                player = null;
            }
            else
            {
                canSeePlayer = true;
                player = enemy;
                if (!EnemyIsDead())
                {
                    TurnToward(eye, dir);
                    return;
                }
            }
        }
        else
        {
            canSeePlayer = false;
            player = enemy;
        }
        if (EnemyIsDead())
        {
            player = null;
            canSeePlayer = false;
        }
    }

    private bool EnemyIsDead() =>
        (playerHPref is not null && PlayerTargets.IsDead(playerHPref)) || (botRef is not null && botRef.Died.Value);

    /// <summary>Degrees between two directions; 0 when either is nearly zero.</summary>
    public static float AngleBetween(Vector2 from, Vector2 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    private static void TurnToward(Transform eye, Vector2 dir)
    {
        var up = eye.Up;
        eye.Rotation = FacingDegrees(up + (dir - up) * TurnShare);
    }

    /// <summary>The rotation whose up direction points along <paramref name="direction"/>.</summary>
    public static float FacingDegrees(Vector2 direction) => MathF.Atan2(-direction.X, direction.Y) * (180f / MathF.PI);
}
