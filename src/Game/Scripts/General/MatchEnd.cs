using Dunmarrow.Engine;

namespace Dunmarrow.Game.General;

/// <summary>
/// Whether this world's match is over, for presentation code that only needs to know that. The match state
/// registers how to read it; until it does, the match is not over.
/// </summary>
public sealed class MatchEnd(Func<bool> read)
{
    public static bool IsOver => Singleton<MatchEnd>.Instance?.Read() ?? false;

    public static void Register(Func<bool> read) => Singleton<MatchEnd>.Instance = new MatchEnd(read);

    private bool Read() => read();
}
