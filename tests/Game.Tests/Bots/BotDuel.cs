/*
 * Opens a solo match on a single host and reduces it to a fixed duel between its first two bots.
 * The constructor waits for the match to start, switches the other bots off, places the pair and
 * freezes the target, then pins the shooter's sight on it. Tests change the bots through Run,
 * which enters the host's world first, and move time through Phones.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Bots;

/// <summary>
/// A solo match whose bots are all sent away but two, stood off the map face to face: the shooter sees
/// the target (its vision held on), the target stands still and looks nowhere.
/// </summary>
public sealed class BotDuel : IDisposable
{
    public static readonly Vector2 Stand = new(40, 40);

    /// <summary>
    /// The gap is how far above the shooter the target stands.
    /// </summary>
    public BotDuel(float gap = 1.5f)
    {
        Phones = new MatchPhones { Frame = 1f / 50f };
        Host = Phones.Add("host");
        Host.Refs.NameUI!.Text = "Rook";
        Host.Run(s => s.SoloHostStart());
        Phones.StepUntil(() => Host.Timer.isGameStarted.Value, "match opened", 15);
        var bots = Host.Find<BotSpawner>().Spawned;
        Shooter = bots[0];
        Target = bots[1];
        Run(() =>
        {
            foreach (var other in bots.Skip(2)) other.GameObject.SetActive(false);
            Place(Shooter, Stand);
            Place(Target, Stand + new Vector2(0, gap));
            // Stops the periodic sight check, so the target never finds an enemy.
            Target.fov!.StopAllCoroutines();
            Target.GetComponent<NavAgent>()!.Enabled = false;
            if (Target.GetComponent<PatrolRoute>() is { } patrol) patrol.Enabled = false;
            // The check must stop before the two fields are set by hand, or its next pass would
            // overwrite them.
            Shooter.fov!.StopAllCoroutines();
            Shooter.fov.canSeePlayer = true;
            Shooter.fov.player = Target.Transform;
            // The bots were moved through their transforms; physics queries need the new positions
            // before the next step.
            Host.World.Physics.SyncTransforms();
        });
    }

    public MatchPhones Phones { get; }
    public MatchPhone Host { get; }
    public SoldierAI Shooter { get; }
    public SoldierAI Target { get; }

    /// <summary>
    /// Counts down from a full magazine of 30, so the figure holds only until the shooter reloads.
    /// </summary>
    public int ShotsFired => (int)(30 - Shooter.currentMag);

    public void Run(Action action)
    {
        using var _ = Host.World.Enter();
        action();
    }

    private static void Place(SoldierAI bot, Vector2 at)
    {
        bot.Transform.SetPositionAndRotation(at, 0);
        // Clears any wait left from before the move, so the first shot is not held back.
        bot.nextTimeToFire = 0;
    }

    public void Dispose() => Phones.Dispose();
}
