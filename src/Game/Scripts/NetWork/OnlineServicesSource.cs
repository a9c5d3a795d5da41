using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// The back end as the program finds it: the address may take a moment (a service started in the
/// background) or never come (online play off, or a start that failed), so the game waits on it.
/// </summary>
public sealed class OnlineServicesSource(Task<OnlineServices?> ready)
{
    public Task<OnlineServices?> Ready { get; } = ready;

    /// <summary>The services once they are there; null while starting or when there are none.</summary>
    public OnlineServices? Current => Ready.IsCompletedSuccessfully ? Ready.Result : null;
}
