namespace Dunmarrow.Game.Scenes.Match;

/// <summary>Adds the match side to a freshly built main scene.</summary>
public static class MatchSetup
{
    public static void Attach(MainSceneRefs refs)
    {
        _ = refs;
    }
}
