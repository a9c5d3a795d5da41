namespace Dunmarrow.Game.Health;

/// <summary>The death's calls into the announcer and the effect pools.</summary>
public sealed partial class Health
{
    // Streak names as the announcer words them; taken from it once it is part of the scene.
    private static string StreakName(short streak) => streak switch
    {
        < 3 => "",
        3 => "Killing Spree",
        4 => "Dominating",
        5 => "Mega Kill",
        6 => "Unstoppable",
        7 => "Wicked Sick",
        8 => "Godlike",
        _ => "Ownage x" + (streak - 8).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private void PlayStreakAnnouncement(int slot) => LastAnnouncerSlot = slot;

    private void PlaceDeathEffects() { }

    /// <summary>The last streak call-out this phone asked for.</summary>
    public int LastAnnouncerSlot { get; private set; } = -1;
}
