using System.Diagnostics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Launch;

/// <summary>
/// The online starts of the command line, through the online panels as a player goes, once signed in:
/// open online play, then the quick battle, the instant battle, the lobby form or the lobby list; quick
/// join from the mode choice. Waits are in real time, since the service answers in real time.
/// </summary>
public sealed class OnlineMenuDriver : Component
{
    /// <summary>How long a lobby to join may take to appear, and the panel to open.</summary>
    public const double GiveUpSeconds = 60;
    public const double RetrySeconds = 2;

    public LaunchOptions Options = null!;
    public MainSceneRefs Refs = null!;
    public TextWriter Output = Console.Out;

    private enum Step { Opening, Listing, QuickJoining, Pressed }

    private Step step;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastTry = double.NegativeInfinity;
    private double idleSince = -1;

    private OnlineRelay Relay => OnlineRelay.Instance ?? throw new InvalidOperationException("No online matchmaking in the scene.");

    protected override void Start()
    {
        Relay.MessageShown += OnMessage;
        if (Options.Start == LaunchOptions.StartKind.QuickJoin) step = Step.QuickJoining;
        else Refs.OnlineButton.Click();
    }

    protected override void OnDestroy()
    {
        if (OnlineRelay.Instance is { } relay) relay.MessageShown -= OnMessage;
    }

    protected override void Update()
    {
        double now = clock.Elapsed.TotalSeconds;
        switch (step)
        {
            case Step.Opening: Open(now); break;
            case Step.Listing: JoinListed(now); break;
            case Step.QuickJoining: QuickJoin(now); break;
            case Step.Pressed: WatchTheStart(now); break;
        }
    }

    private void Open(double now)
    {
        if (Refs.MenuOnlinePublicSelection.ActiveInHierarchy)
        {
            PressOnlineButton();
            return;
        }
        if (MessageBoxManager.Of(World) is { IsShowing: true } box) Fail("Online play could not be opened: " + RichText.Strip(box.messageText?.Text ?? ""));
        else if (now > GiveUpSeconds) Fail("Online play could not be opened in time.");
    }

    private void PressOnlineButton()
    {
        step = Step.Pressed;
        switch (Options.Start)
        {
            case LaunchOptions.StartKind.OnlineBattle:
                Refs.QuickBattleButton.Click();
                break;
            case LaunchOptions.StartKind.QuickBattle:
                Refs.InstantBattleButton.Click();
                break;
            case LaunchOptions.StartKind.CreateLobby:
                Refs.OpenCreateLobbyButton.Click();
                Refs.LobbyName.Text = Options.LobbyName ?? "";
                if (Options.Minutes is not null) Refs.LobbyGameMinute.Text = Options.Minutes;
                if (Options.Bots is not null) Refs.LobbyBotCountInput.Text = Options.Bots;
                // The picker shows its value once it has run a frame; a press in the same frame reads it now.
                Refs.LobbyGameModeInput.CurrentValueIndex = Options.Mode ?? Refs.LobbyGameModeInput.CurrentValueIndex;
                Refs.LobbyGameModeInput.DisplayValue();
                Refs.CreateLobbyButton.Click();
                break;
            case LaunchOptions.StartKind.JoinLobby:
                step = Step.Listing;
                lastTry = clock.Elapsed.TotalSeconds;
                Refs.LobbiesButton.Click();
                break;
        }
    }

    /// <summary>Waits for the list, presses the named lobby's join button, or reads the list again.</summary>
    private void JoinListed(double now)
    {
        if (Refs.LoadingScreenUI.ActiveSelf) return;
        var rows = Relay.LobbyRows;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].LobbyName != Options.LobbyName || i >= Relay.JoinButtons.Count) continue;
            step = Step.Pressed;
            Relay.JoinButtons[i].Click();
            return;
        }
        if (now > GiveUpSeconds) Fail($"No lobby named \"{Options.LobbyName}\" was listed.");
        else if (now - lastTry >= RetrySeconds)
        {
            lastTry = now;
            Refs.LobbiesRefreshButton.Click();
        }
    }

    /// <summary>Presses quick join until it joins a match.</summary>
    private void QuickJoin(double now)
    {
        if (NetworkManager.Singleton is { IsListening: true })
        {
            step = Step.Pressed;
            return;
        }
        if (Refs.LoadingScreenUI.ActiveSelf || now - lastTry < RetrySeconds) return;
        if (MessageBoxManager.Of(World) is { IsShowing: true } box)
        {
            Fail("Quick join failed: " + RichText.Strip(box.messageText?.Text ?? ""));
            return;
        }
        if (now > GiveUpSeconds)
        {
            Fail("No open lobby to quick-join.");
            return;
        }
        lastTry = now;
        Refs.QuickJoinButton.Click();
    }

    /// <summary>After the press: a flow that ended without a game (and without a message) ends the run too.</summary>
    private void WatchTheStart(double now)
    {
        bool busy = NetworkManager.Singleton is { IsListening: true } || Relay.IsMatchmaking || Refs.LoadingScreenUI.ActiveSelf;
        if (busy || World.QuitRequested || Options.SawMatchEnd)
        {
            idleSince = -1;
            return;
        }
        if (idleSince < 0) idleSince = now;
        else if (now - idleSince > 3) Fail("The online game could not be started; see the log.");
    }

    private void OnMessage(string text)
    {
        Output.WriteLine(RichText.Strip(text));
        Output.Flush();
        if (Options.QuitAfterMatch && !Options.SawMatchEnd) World.RequestQuit(1);
    }

    private void Fail(string why)
    {
        Output.WriteLine(why);
        Output.Flush();
        Enabled = false;
        if (Options.QuitAfterMatch || Options.Headless) World.RequestQuit(1);
    }
}
