using Dunmarrow.Engine;
using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// The account, leaderboard and backup calls of one phone: their answers resume on the main thread in
/// the next <see cref="Drain"/> (run each frame by the sign-in manager), and they are counted while in flight
/// so tests and scripts can wait for them.
/// </summary>
public sealed class ServiceCalls
{
    private readonly FrameContext context = new();
    private int inFlight;

    public static ServiceCalls Of(World world)
    {
        var calls = world.Instances.Get<ServiceCalls>();
        if (calls is null) world.Instances.Set(calls = new ServiceCalls());
        return calls;
    }

    /// <summary>The back end once this phone knows it; null while online play is off or still starting.</summary>
    public static OnlineServices? Services(World world) => world.Instances.Get<OnlineServices>();

    public int InFlight => inFlight;

    /// <summary>An await begun inside the scope resumes on the main thread.</summary>
    public FrameContext.Scope Enter() => context.Enter();

    public void Drain() => context.Drain();

    public async Task<T> Ask<T>(Task<T> call)
    {
        inFlight++;
        try { return await call; }
        finally { inFlight--; }
    }

    public async Task Ask(Task call)
    {
        inFlight++;
        try { await call; }
        finally { inFlight--; }
    }
}
