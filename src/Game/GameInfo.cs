namespace Dunmarrow.Game;

/// <summary>Build-wide facts of the game.</summary>
public static class GameInfo
{
    public const string Title = "Dunmarrow";
}
