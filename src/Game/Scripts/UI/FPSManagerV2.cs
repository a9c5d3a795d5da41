namespace Dunmarrow.Game.UI;

/// <summary>The frame-rate setting of a scene; same effect as <see cref="FPSManager"/>.</summary>
public sealed class FPSManagerV2 : FrameRateManager;
