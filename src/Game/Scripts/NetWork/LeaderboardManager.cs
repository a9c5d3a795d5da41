/*
 * Exchanges rank points with the online service and turns its answers into the rows of the
 * leaderboard window. DisplayLeaderboard drives the window: it checks the sign-in, renames the
 * player when needed, loads the list, passes it to ShowEntries and then fetches the player's own
 * line. SubmitRankAsync is a separate path that sends points and touches no UI. The calls to the
 * service catch their own failures and log them, so a caller sees a null result or a finished
 * task, not an exception.
 */
using System.Globalization;
using System.Numerics;
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;
using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// The online leaderboard of rank points, "TOP_RANKS": submits the player's points, and fills the
/// leaderboard window with the top 100 (the player's row in yellow) and the player's own line.
/// </summary>
public sealed class LeaderboardManager : Component
{
    public const string leaderboardId = "TOP_RANKS";
    public const int Limit = 100;
    public const float RowGap = 3;
    public const string Retrieving = "Retrieving Leaderboards Data...";

    public static LeaderboardManager? Instance => Singleton<LeaderboardManager>.Instance;

    public GameObject? LoadingScreenUI;
    public Label? LoadingStatusUI;
    public GameObject? LBMainCanvas;
    public GameObject? LBContentCanvas;
    public Template? LBRowTemplate;
    public Label? LeaderboardMyRankUI;
    public InputField? IGN;
    /// <summary>
    /// These four arrays run in parallel: index i is the i-th row on screen, not the entry's rank.
    /// ShowEntries replaces them on each call, and slots past the last row stay null.
    /// </summary>
    public GameObject?[] PanelLBHolder_ = [];
    public Label?[] SBName_ = [];
    public Label?[] SBTitle_ = [];
    public Label?[] SBPoint_ = [];

    /// <summary>Raised with every message this component shows the player.</summary>
    public event Action<string>? MessageShown;

    private ServiceCalls Calls => ServiceCalls.Of(World);

    private OnlineServices? Services => ServiceCalls.Services(World);

    protected override void Awake() => Singleton<LeaderboardManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>
    /// Missing services and a throwing sign-in check both count as signed out, so callers can
    /// branch on the answer without a try of their own.
    /// </summary>
    public bool IsAuthenticated()
    {
        try
        {
            return Services?.Authentication.IsSignedIn ?? false;
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
            return false;
        }
    }

    /// <summary>Puts the player's points on the board; called after every recorded match, season reset and restore while signed in.</summary>
    public async Task SubmitRankAsync(int Rank)
    {
        using var scope = Calls.Enter();
        try
        {
            // Thrown inside the try on purpose of control flow: switched-off services end in the
            // same catch as a failed call. The returned task therefore completes normally even
            // when nothing was submitted, and the log tells the difference.
            var services = Services ?? throw new OnlineException("ServiceUnavailable", "Online services are off.", 0);
            await Calls.Ask(services.Leaderboards.AddPlayerScoreAsync(leaderboardId, Rank));
            Debug.Log("LB submitted!");
        }
        catch (Exception e)
        {
            Debug.Log("LB not submitted: " + e.Message);
        }
    }

    /// <summary>Submits the points when signed in; nothing otherwise.</summary>
    public Task SubmitIfSignedIn(int rank) => IsAuthenticated() ? SubmitRankAsync(rank) : Task.CompletedTask;

    /// <summary>
    /// Null means the load failed, while an empty list means the board has no entries;
    /// DisplayLeaderboard relies on that difference to decide whether to rebuild the rows.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>?> LoadLeaderboardsAsync()
    {
        using var scope = Calls.Enter();
        try
        {
            var services = Services ?? throw new OnlineException("ServiceUnavailable", "Online services are off.", 0);
            return (await Calls.Ask(services.Leaderboards.GetScoresAsync(leaderboardId, 0, Limit))).Results;
        }
        catch (Exception e)
        {
            Debug.Log("Leaderboard not loaded: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Asks for the signed-in player's entry by itself, because he may stand below the entries that
    /// LoadLeaderboardsAsync fetches. Null covers every failure, and the caller then leaves the old
    /// line as it is.
    /// </summary>
    public async Task<LeaderboardEntry?> LoadMyRankLeaderboardsAsync()
    {
        using var scope = Calls.Enter();
        try
        {
            var services = Services ?? throw new OnlineException("ServiceUnavailable", "Online services are off.", 0);
            return await Calls.Ask(services.Leaderboards.GetPlayerScoreAsync(leaderboardId));
        }
        catch (Exception e)
        {
            Debug.Log("Own leaderboard entry not loaded: " + e.Message);
            return null;
        }
    }

    /// <summary>The leaderboard button: renames the player if his name differs, then shows the board.</summary>
    public async Task DisplayLeaderboard()
    {
        using var scope = Calls.Enter();
        if (!IsAuthenticated())
        {
            ShowMessage(GPGManager.SignInFirstMessage);
            return;
        }
        try
        {
            SetStatus(Retrieving);
            LoadingScreenUI?.SetActive(true);
            // Services can be dereferenced here because IsAuthenticated has just answered true,
            // which it cannot do when Services is null.
            string me = Services!.Authentication.PlayerId ?? "";
            if (NameOnBoard(Services.Authentication.PlayerName) != (IGN?.Text ?? ""))
            {
                // Awaited before the list is requested, so the board is read after the rename
                // attempt has ended and not alongside it.
                if (GPGManager.Instance is { } gpg) await gpg.UpdateLBNameAsyncV2();
                SetStatus(Retrieving);
            }
            LBMainCanvas?.SetActive(true);
            var entries = await LoadLeaderboardsAsync();
            // The window is already open at this point. After a failed load ShowEntries is
            // skipped, so rows from an earlier display remain, and the overlay has to be hidden
            // here because this path returns early.
            if (entries is null)
            {
                LoadingScreenUI?.SetActive(false);
                return;
            }
            ShowEntries(entries, me);
            // The service counts ranks from 0, so Rank 0 is shown as "#1".
            if (await LoadMyRankLeaderboardsAsync() is { } mine && LeaderboardMyRankUI is not null)
                LeaderboardMyRankUI.Text = "My Rank : <color=white><b>#" + Text(mine.Rank + 1) + "</b></color> " + MainMenuController.ArmyRank((int)mine.Score)[0] + " - " + Number(mine.Score);
            LoadingScreenUI?.SetActive(false);
        }
        catch (Exception e)
        {
            // The window keeps what it had; the overlay must not stay over the menu.
            Debug.Log("Leaderboard not shown: " + e.Message);
            LoadingScreenUI?.SetActive(false);
        }
    }

    /// <summary>The back end's name as the name field would hold it: before the "#", at most 10 characters.</summary>
    public static string NameOnBoard(string? name)
    {
        string n = name ?? "";
        // The suffix is cut before the length is checked, so it uses up none of the 10 characters:
        // "Commander77#0421" becomes "Commander77" and then "Commander7". A null name gives an
        // empty string, and a name without "#" is just shortened.
        int hash = n.IndexOf('#');
        if (hash >= 0) n = n[..hash];
        return n.Length > 10 ? n[..10] : n;
    }

    /// <summary>A row per entry with points, in board order; entries at 0 get none and take no place.</summary>
    public void ShowEntries(IReadOnlyList<LeaderboardEntry> entries, string me)
    {
        // Sized for the largest possible number of rows; each skipped zero-point entry leaves one
        // more null slot at the end.
        int places = Math.Min(entries.Count, Limit);
        PanelLBHolder_ = new GameObject?[places];
        SBName_ = new Label?[places];
        SBTitle_ = new Label?[places];
        SBPoint_ = new Label?[places];
        // Without the canvas or the template no rows are built or removed, but the arrays above
        // have already been replaced by empty slots.
        if (LBContentCanvas is null || LBRowTemplate is null) return;
        // Loops over a copy, since destroying rows may change the child list while it is being
        // walked.
        foreach (var child in LBContentCanvas.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        int i = 0;
        float h = 0;
        foreach (var entry in entries)
        {
            if (i >= Limit || i >= places) break;
            // Skips without advancing i, so the next entry closes the gap. The printed number
            // comes from entry.Rank and is unaffected by the skip.
            if (entry.Score == 0) continue;
            var row = LBRowTemplate.Instantiate(LBContentCanvas.Transform);
            var rect = row.GetComponent<RectTransform>() ?? row.AddComponent<RectTransform>();
            h = rect.SizeDelta.Y;
            // With a row height of 30 the step is 33, so rows 0, 1 and 2 sit at -1, -34 and -67.
            rect.AnchoredPosition = new Vector2(0, -(h + RowGap) * i - 1);
            PanelLBHolder_[i] = row;
            // The service's names are player text: shown as typed, never as markup.
            SBName_[i] = Labelled(row, "SB_PlayerName", "<color=white><b>#" + Text(entry.Rank + 1) + "</b></color> " + RichText.Escape(entry.PlayerName));
            SBTitle_[i] = Labelled(row, "SB_Title", MainMenuController.ArmyRank((int)entry.Score)[0]);
            SBPoint_[i] = Labelled(row, "SB_Points", Number(entry.Score));
            if (entry.PlayerId == me && SBName_[i] is { } own)
            {
                own.Color = LocalRankingManager.PlayerColor;
                own.Text += " (You)";
            }
            i++;
        }
        // Matches the row positions: three rows of height 30 give 3 * 33 + 1 = 100, which covers
        // the last row from -67 to -97 and its gap. With no rows the height is 1.
        if (LBContentCanvas.GetComponent<RectTransform>() is { } content)
            content.SizeDelta = new Vector2(content.SizeDelta.X, i * (h + RowGap) + 1);
    }

    /// <summary>
    /// Returns null when the row has no such child or the child has no Label, so a template lacking
    /// one column still produces rows.
    /// </summary>
    private static Label? Labelled(GameObject row, string child, string text)
    {
        var label = GlobalVelbrook.GetChildObject(row, child)?.GetComponent<Label>();
        if (label is not null) label.Text = text;
        return label;
    }

    private void SetStatus(string text)
    {
        if (LoadingStatusUI is not null) LoadingStatusUI.Text = text;
    }

    private void ShowMessage(string text)
    {
        Debug.Log("Message: " + text);
        MessageShown?.Invoke(text);
        MessageBoxManager.Of(World)?.ShowMessage(text);
    }

    /// <summary>
    /// The invariant culture keeps the digits and signs the same whatever language the phone is set
    /// to.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}
