namespace Dunmarrow.Game.Launch;

/// <summary>What one line of an input script does.</summary>
public enum ScriptVerb
{
    Move,
    Turn,
    Fire,
    AimedFire,
    Press,
    Face,
    Approach,
}
