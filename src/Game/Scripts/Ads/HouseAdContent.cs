using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Ads;

/// <summary>One house advertisement: a tip, a map or a feature of the game, with an optional picture and its tint.</summary>
public sealed record HouseAdContent(string Kind, string Title, string Text, TextureData? Picture = null, Color? Tint = null)
{
    /// <summary>The tips and features; the scene may give them pictures.</summary>
    public static readonly HouseAdContent[] Tips =
    [
        new("TIP", "Stay in the dark", "Soldiers see only what their view cone shows. Come at them from the side and they never see you coming."),
        new("TIP", "Sprint, then breathe", "Hold Shift while you move to sprint. Stamina refills while you walk, so save it for crossing open ground."),
        new("FEATURE", "Perks", "Wide Sight opens your aimed view cone, Sixth Sense widens the circle you sense around you. Buy levels with coins in the menu."),
        new("FEATURE", "Climb the ladder", "Thirty army ranks from Trainee to General of the Army. Every win adds points; the season resets on the first of the month."),
        new("TIP", "Aim for the long shot", "Aiming narrows your view cone but stretches it far. Press Q to aim, and watch your back."),
        new("FEATURE", "Play with friends", "Host a match on your local network and give your friends the room code shown in the host panel."),
    ];
}
