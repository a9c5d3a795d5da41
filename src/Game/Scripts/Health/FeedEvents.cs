using Dunmarrow.Engine;

namespace Dunmarrow.Game.Health;

/// <summary>
/// Each line the kill feed of one phone gets (kills and joins), as plain text with the names as they
/// are: for listeners other than the label, such as the headless printer.
/// </summary>
public sealed class FeedEvents
{
    public event Action<string>? LineAdded;

    /// <summary>The feed events of a world, made when the first listener asks.</summary>
    public static FeedEvents Of(World world)
    {
        var events = world.Instances.Get<FeedEvents>();
        if (events is null) world.Instances.Set(events = new FeedEvents());
        return events;
    }

    /// <summary>Tells the world's listeners; the text is built only when someone listens.</summary>
    internal static void Tell<TState>(World world, TState state, Func<TState, string> text)
    {
        if (world.Instances.Get<FeedEvents>()?.LineAdded is { } listeners) listeners(text(state));
    }
}
