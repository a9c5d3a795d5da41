namespace Dunmarrow.Game.Enemy;

/// <summary>One planned bot: a chaser or a patroller, and its team (0 in Free For All).</summary>
public readonly record struct BotSlot(bool Chaser, byte Team);
