namespace Dunmarrow.Game.NetWork;

/// <summary>Release constants shared by every phone of one build.</summary>
public static class BuildInfo
{
    /// <summary>The build code: phones with another code are refused, so builds never mix in one match.</summary>
    public const string BuildDate = "261223";
}
