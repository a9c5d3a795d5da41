namespace Dunmarrow.Game.UI;

/// <summary>One line of the offline ranking: the player or a bot, with points.</summary>
public sealed class RankDetailData
{
    public bool isPlayer;
    public int rank;
    public string name = "";
}
