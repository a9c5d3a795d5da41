/*
 * Describes two networked bots that share one body and differ in the component that decides where
 * they walk. Each template's callback runs Soldier first, then adds a destination follower or a
 * patrol route. Register enters both templates in the network configuration under their ids.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Scenes.Bots;

/// <summary>The two bot soldiers: the chaser follows the enemy it senses, the patroller walks six posts.</summary>
public static class BotTemplates
{
    public const int ChaserId = Match.TemplateIds.Chaser;
    public const int PatrollerId = Match.TemplateIds.Patroller;
    /// <summary>
    /// Sizes the collider here and is also passed to the grid in BotNavigation, so a change moves
    /// the body and the room its paths leave together.
    /// </summary>
    public const float Radius = Scenes.Soldier.SoldierTemplate.BodyRadius;
    public const float WalkSpeed = 2.4f;

    public static readonly Template Chaser = new("Bot Chaser", go =>
    {
        Soldier(go);
        go.AddComponent<DestinationFollower>();
    });

    public static readonly Template Patroller = new("Bot Patroller", go =>
    {
        Soldier(go);
        go.AddComponent<PatrolRoute>().delay = 0.8f;
    });

    public static void Register(NetworkConfig config)
    {
        config.Templates.Register(ChaserId, Chaser);
        config.Templates.Register(PatrollerId, Patroller);
    }

    private static void Soldier(GameObject go)
    {
        go.Tag = "Bots";
        go.Layer = GameLayers.Bots;
        go.AddComponent<NetworkObject>();
        var rb = go.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        rb.LinearDrag = 0;
        go.AddComponent<CircleCollider2D>().Radius = Radius;
        var agent = go.AddComponent<NavAgent>();
        agent.maxSpeed = WalkSpeed;
        agent.rotationSpeed = 300;
        var bot = go.AddComponent<SoldierAI>();
        var fov = go.AddComponent<Fov>();
        fov.playerTransform = go.Transform;
        fov.myTransform = go.Transform;
        fov.myInfo = bot;
        // A bot cannot see through smoke.
        fov.obstructionLayer |= 1 << GameLayers.Smoke;
        go.AddComponent<Player.LandMineHandler>();
        bot.fov = fov;
        bot.ai = agent;
        bot.rb = rb;
        // Gets the bot with its sight, agent and body already set, and comes before
        // SoldierAnimator and FeetAnimator are read from it below.
        BotBody.Build(go, bot);
        go.AddComponent<NetworkTransform>();
        // Body and feet have an animator each, so each needs its own sync. The feet carry State
        // alone, as Death and Shooting are listed for the body.
        var bodySync = go.AddComponent<NetworkAnimator>();
        bodySync.Animator = bot.SoldierAnimator;
        bodySync.Parameters = ["State", "Death", "Shooting"];
        var feetSync = go.AddComponent<NetworkAnimator>();
        feetSync.Animator = bot.FeetAnimator;
        feetSync.Parameters = ["State"];
    }
}
