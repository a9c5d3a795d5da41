using Dunmarrow.Engine;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>The networked templates every phone registers under the same ids.</summary>
public static class PlayerTemplates
{
    public const int PlayerId = TemplateIds.Player;
    public const int AmmoDropId = TemplateIds.AmmoDrop;

    /// <summary>One per connected client: the soldier with his record, health, controls and weapons.</summary>
    public static readonly Template Player = new("Player", go =>
    {
        SoldierTemplate.Build(go);
        go.AddComponent<General.Scoreboard>().sbPanelTemplate = ScoreboardRowTemplate.Row;
    });

    public static void Register(NetworkConfig config)
    {
        config.Templates.Register(PlayerId, Player);
        config.Templates.Register(AmmoDropId, SoldierTemplate.AmmoDrop);
        config.PlayerTemplate = Player;
    }
}
