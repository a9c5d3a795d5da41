using Dunmarrow.Engine;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Online;

namespace Dunmarrow.Game.Platform;

/// <summary>
/// The platform's sign-in and leaderboard plugin on the desktop: our service's own platform account,
/// "Dunmarrow ID". Authenticating takes up the remembered session, or else asks the player in the
/// sign-in window; the account hands out one-time server codes for the back end and keeps four boards.
/// </summary>
public sealed class DunmarrowId : Component
{
    public const string ProductName = "Dunmarrow ID";

    public DunmarrowIdWindow? window;
    public PlatformBoardsWindow? boardsWindow;

    public static DunmarrowId? Instance => Singleton<DunmarrowId>.Instance;

    private OnlineServices? Services => ServiceCalls.Services(World);

    private ServiceCalls Calls => ServiceCalls.Of(World);

    protected override void Awake() => Singleton<DunmarrowId>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>Whether the plugin reports the player signed in.</summary>
    public bool IsAuthenticated => Services?.Platform.IsAuthenticated ?? false;

    public string DisplayName => Services?.Platform.DisplayName ?? "";

    /// <summary>Makes the plugin the game's social provider: the account lives in the service itself, so nothing is set up.</summary>
    public void Activate() { }

    /// <summary>Signs the player in: the remembered session if it is still valid, else the sign-in window; false when he cancels.</summary>
    public async Task<bool> Authenticate()
    {
        if (Services is not { } services) return false;
        try
        {
            if (await Calls.Ask(services.Platform.ResumeAsync())) return true;
        }
        catch (OnlineException e)
        {
            Debug.Log("Dunmarrow ID session could not be checked: " + e.Message);
        }
        return window is not null && await window.Ask();
    }

    /// <summary>A fresh one-time code for the back end; it lives in memory only and is never written anywhere.</summary>
    public Task<string> RequestServerSideAccess(bool forceRefreshToken)
    {
        _ = forceRefreshToken; // every request makes a new code
        return Services is { } services
            ? Calls.Ask(services.Platform.RequestServerSideAccessAsync())
            : Task.FromException<string>(new OnlineException("ServiceUnavailable", "Online services are off.", 0));
    }

    /// <summary>The board window: all four boards, opened on one when its identifier is given.</summary>
    public void ShowLeaderboardUI(string? boardId = null) => boardsWindow?.Open(boardId);

    /// <summary>Reports a score; answers whether the board took it.</summary>
    public async Task<bool> ReportScore(long score, string boardId)
    {
        if (Services is not { } services) return false;
        try
        {
            await Calls.Ask(services.Platform.ReportScoreAsync(boardId, score));
            return true;
        }
        catch (OnlineException e)
        {
            Debug.Log("Dunmarrow ID score not reported: " + e.Message);
            return false;
        }
    }
}
