namespace Dunmarrow.Game.General;

/// <summary>The announcer's voice slots, in the order of the clip list.</summary>
public enum AnnouncerType
{
    FirstBlood = 0,
    KillingSpree = 1,
    Dominating = 2,
    Mega = 3,
    Unstoppable = 4,
    WickedSick = 5,
    GodLike = 6,
    Ownage = 7,
    None = 8,
}
