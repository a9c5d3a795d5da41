namespace Dunmarrow.Game.Scenes.Match;

/// <summary>Every networked template's id, in one table so two templates never share one.</summary>
public static class TemplateIds
{
    public const int Player = 1;
    public const int AmmoDrop = 10;
    public const int Chaser = 20;
    public const int Patroller = 21;
    public const int Grenade = 30;
    public const int SmokeBomb = 31;
    public const int LandMine = 32;
}
