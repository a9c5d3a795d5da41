using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Player;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>The networked templates every phone registers under the same ids.</summary>
public static class PlayerTemplates
{
    public const int PlayerId = 1;

    /// <summary>One per connected client: its record, health and team, and its synchronised body.</summary>
    public static readonly Template Player = new("Player", go =>
    {
        go.Tag = "Player";
        go.AddComponent<NetworkObject>();
        go.AddComponent<PlayerSetting>();
        go.AddComponent<Health.Health>();
        go.AddComponent<NetworkTransform>();
        go.AddComponent<General.Scoreboard>().sbPanelTemplate = ScoreboardRowTemplate.Row;
        var body = new GameObject("Body", go.Transform);
        var torso = body.AddComponent<SpriteRenderer>();
        torso.Shape = SpriteShape.Circle;
        torso.Size = new Vector2(0.6f);
        torso.Color = new Color(0.85f, 0.85f, 0.8f);
        torso.SortingLayer = SortingLayer.Characters;
    });

    public static void Register(NetworkConfig config)
    {
        config.Templates.Register(PlayerId, Player);
        config.PlayerTemplate = Player;
    }
}
