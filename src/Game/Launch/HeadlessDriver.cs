using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Health;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;

namespace Dunmarrow.Game.Launch;

/// <summary>
/// Plays the menu for the command line: fills the fields, presses the start button, prints the feed and
/// ends the program after the match when asked.
/// </summary>
public sealed class HeadlessDriver : Component
{
    /// <summary>After the result is shown the host closes the game 2.5 s later; leave a little after that.</summary>
    public const float QuitDelay = 3f;

    public LaunchOptions Options = null!;
    public MainSceneRefs Refs = null!;
    public TextWriter Output = Console.Out;

    private string lastNotif = "";
    private Task<bool>? accountRun;
    private bool accountDone;
    private float quitAt = -1;
    private bool started;
    private float pressedAt;

    protected override void Start()
    {
        if (Options.PrintFeed) FeedEvents.Of(World).LineAdded += PrintFeedLine;
    }

    protected override void OnDestroy() => FeedEvents.Of(World).LineAdded -= PrintFeedLine;

    protected override void Update()
    {
        FrameSignal.Of(World).Tick();
        if (!Options.Pressed)
        {
            // The account buttons first: a start then plays signed in.
            if (Options.HasAccountActions && !accountDone)
            {
                accountRun ??= AccountActions.Run(Options, Refs, Output);
                if (!accountRun.IsCompleted) return;
                accountDone = true;
                if (!accountRun.IsCompletedSuccessfully || !accountRun.Result)
                {
                    Output.WriteLine(accountRun.Exception?.InnerException?.Message ?? "The account steps did not finish.");
                    Output.Flush();
                    if (Options.Headless) World.RequestQuit(1);
                    return;
                }
            }
            Options.Pressed = true;
            Press();
        }
        else if (!started && Options.Start != LaunchOptions.StartKind.None)
        {
            // The game came back to the menu: the session is over.
            started = true;
            if (Options.QuitAfterMatch) World.RequestQuit(Options.SawMatchEnd ? 0 : 1);
        }
        if (Options.PrintFeed) PrintResult();
        if (Options.QuitAfterMatch) WatchForTheEnd();
    }

    private void Press()
    {
        if (Options.HasProfileActions) ProfileActions.Apply(Options, Refs, Output);
        if (Options.Presses.Count > 0) Invoke(nameof(PressMenuButtons), ProfileActions.PressDelay);
        else if (Options.Start == LaunchOptions.StartKind.None) EndWithoutStart();
        if (Options.Start == LaunchOptions.StartKind.None) return;
        var session = GameObject.FindObjectOfType<NetworkManagerUI>(includeInactive: true);
        if (session is null) return;
        started = true;
        pressedAt = Time.GameTime;
        session.MessageShown += OnMessage;
        if (Refs.NameUI is { } name)
        {
            if (Options.Name is not null) name.Text = Options.Name;
            else if (name.Text.Length == 0) name.Text = "Soldier";
        }
        // The same way through the menu a player takes: open the panel, fill it in, press start.
        switch (Options.Start)
        {
            case LaunchOptions.StartKind.Solo:
                Refs.SoloButton.Click();
                // Solo matches last five minutes; soak runs and tests may ask for other lengths.
                if (short.TryParse(Options.Minutes, System.Globalization.CultureInfo.InvariantCulture, out var minutes) && GameTimer.Instance is { IsServer: true } timer)
                {
                    session.GameMinutes = minutes;
                    timer.TargetScore.Value = minutes;
                }
                break;
            case LaunchOptions.StartKind.Host:
                Refs.LocalNetworkButton.Click();
                Refs.HostGameButton.Click();
                FillLocalFields();
                Refs.HostButton.Click();
                break;
            case LaunchOptions.StartKind.Join:
                Refs.LocalNetworkButton.Click();
                FillLocalFields();
                Refs.JoinButton.Click();
                break;
            default:
                var online = GameObject.AddComponent<OnlineMenuDriver>();
                (online.Options, online.Refs, online.Output) = (Options, Refs, Output);
                break;
        }
    }

    private void FillLocalFields()
    {
        if (Options.Code is not null) Refs.ServerLocalhost.Text = Options.Code;
        if (Options.Minutes is not null) Refs.LANGameMinute.Text = Options.Minutes;
        if (Options.Bots is not null) Refs.LANBotCountInput.Text = Options.Bots;
        if (Options.Mode is { } mode)
        {
            Refs.GameModeInput.CurrentValueIndex = mode;
            Refs.GameModeInput.DisplayValue();
        }
    }

    private void OnMessage(string text)
    {
        Output.WriteLine(RichText.Strip(text));
        Output.Flush();
        if (Options.QuitAfterMatch && !Options.SawMatchEnd) World.RequestQuit(1);
    }

    private void PrintFeedLine(string line)
    {
        Output.WriteLine(line);
        Output.Flush();
    }

    private void PressMenuButtons()
    {
        ProfileActions.PressButtons(Options, Refs);
        if (Options.Start == LaunchOptions.StartKind.None) EndWithoutStart();
    }

    /// <summary>Only profile buttons to press: a run without a window ends with them.</summary>
    private void EndWithoutStart()
    {
        if (Options.Headless) World.RequestQuit(0);
    }

    /// <summary>The points and coins line of the result, once it is written.</summary>
    private void PrintResult()
    {
        var notif = Refs.Notif?.Text ?? "";
        if (notif == lastNotif) return;
        lastNotif = notif;
        if (notif.Length == 0) return;
        Output.WriteLine(RichText.Strip(notif).Replace('\n', ' '));
        Output.Flush();
    }

    private void WatchForTheEnd()
    {
        // Already leaving (a message ended the session): the network is down on purpose, nothing failed to start.
        if (World.QuitRequested) return;
        if (quitAt < 0)
        {
            // The online starts wait on the service and on other players; their driver tells a start that failed.
            if (!Options.IsOnline && !Options.SawMatchEnd && Time.GameTime > pressedAt + 2 && Netcode.NetworkManager.Singleton?.IsListening != true)
            {
                Output.WriteLine("The game could not be started; see the log.");
                World.RequestQuit(1);
                return;
            }
            if (Refs.NotificationUI is { ActiveSelf: true })
            {
                Options.SawMatchEnd = true;
                quitAt = Time.GameTime + QuitDelay;
            }
            return;
        }
        if (Time.GameTime >= quitAt)
        {
            Output.WriteLine($"Match over: {GameTimer.Instance?.player_name.Value}");
            if (Options.ShowProfile) ProfileActions.Print(Refs, Output);
            Output.Flush();
            World.RequestQuit(0);
        }
    }
}
