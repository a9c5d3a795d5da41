namespace Dunmarrow.Game.UI;

/// <summary>The frame-rate setting of a scene.</summary>
public sealed class FPSManager : FrameRateManager;
