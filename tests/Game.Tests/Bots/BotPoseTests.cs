/*
 * Reads the local rotations of a bot's torso and hands to check its pose while reloading and when
 * dead. Each state is brought about through play, with an empty magazine or deadly damage, and the
 * phones are stepped until the pose shows.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Tests.Bots;

/// <summary>A bot's body is posed from the bots' "State" values: 1 reloading, 2 dead.</summary>
public sealed class BotPoseTests
{
    private static (float Hands, float Torso) Pose(BotDuel duel, Enemy.SoldierAI bot)
    {
        using var _ = duel.Host.World.Enter();
        var torso = bot.GameObject.FindInChildren("Torso")!.Transform;
        return (torso.GameObject.FindInChildren("Hands")!.Transform.LocalRotation, torso.LocalRotation);
    }

    [Fact]
    public void A_reloading_bot_tips_its_rifle_and_a_dead_bot_lies_still_without_the_reload_wobble()
    {
        using var duel = new BotDuel();
        // An empty magazine makes the bot start reloading on its own, which the next line waits
        // for.
        duel.Run(() => duel.Shooter.currentMag = 0);
        duel.Phones.StepUntil(() => duel.Shooter.reloading, "reload", 2);
        duel.Phones.Step(5);
        Assert.InRange(Pose(duel, duel.Shooter).Hands, 20, 36);

        duel.Run(() => duel.Target.TakeDamageBot(200, "Rook", 0, 0));
        duel.Phones.StepSeconds(1);
        var poses = new List<(float Hands, float Torso)>();
        // After a second to settle, twenty frames in a row must match exactly, so even a slight
        // wobble in one of them fails the test.
        for (int i = 0; i < 20; i++)
        {
            duel.Phones.Step();
            poses.Add(Pose(duel, duel.Target));
        }
        Assert.All(poses, p => Assert.Equal((0f, 80f), p));
    }
}
