namespace Dunmarrow.Game.Ads;

/// <summary>What a reward callback is handed: an empty type, and 0 for a failure or 1 otherwise.</summary>
public readonly record struct GameReward(string Type, int Amount)
{
    public static readonly GameReward Failed = new("", 0);
    public static readonly GameReward Done = new("", 1);
}
