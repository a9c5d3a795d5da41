namespace Dunmarrow.Online;

/// <summary>
/// The back end as the program finds or starts it in the background: the game waits for it where a
/// phone waits for its game services to initialise. Answers null when online play is off.
/// </summary>
public sealed class OnlineServicesStartup(Task<OnlineServices?> services)
{
    public Task<OnlineServices?> Services { get; } = services;

    /// <summary>The services once they are there; null while starting or when there are none.</summary>
    public OnlineServices? Current => Services.IsCompletedSuccessfully ? Services.Result : null;
}
