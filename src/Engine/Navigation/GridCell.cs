namespace Dunmarrow.Engine.Navigation;

/// <summary>Column and row of one cell of a <see cref="NavGrid"/>, counted from its lower-left corner.</summary>
public readonly record struct GridCell(int X, int Y);
