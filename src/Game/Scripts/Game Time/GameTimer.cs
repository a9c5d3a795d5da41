using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.GameTime;

/// <summary>
/// The networked match state every phone has in its scene: map, mode, length, start and end, and the
/// headline of the result. Each phone runs the countdown from the server time; only the host ends it.
/// </summary>
public sealed partial class GameTimer : NetworkBehaviour
{
    /// <summary>Seconds between the server start and the clock's zero: the waiting phase and the bot wait.</summary>
    public const double StartOffset = 10.7;

    public static readonly Color Running = new(0, 1, 0);
    public static readonly Color LastSeconds = new(1, 0, 0);

    // Registered in this order on every phone.
    public readonly NetworkVariable<bool> isGameStarted = new();
    public readonly NetworkVariable<byte> GameMode = new();
    public readonly NetworkVariable<byte> MapSelected = new();
    public readonly NetworkVariable<short> TargetScore = new();
    public readonly NetworkVariable<bool> GameOver = new();
    public readonly NetworkVariable<FixedString32> player_name = new();
    public readonly NetworkVariable<short> player_kills = new();
    public readonly NetworkVariable<short> player_deaths = new();

    public static GameTimer? Instance => Singleton<GameTimer>.Instance;

    public float CountdownTimer;
    public bool isLastMin;
    private bool AssignTimer;
    private TimeSpan timeRemaining;
    private bool WinnerSubmitted;
    private int shownSeconds = -1;

    // Scene references.
    public Label? TimerUI;
    public Label? BroadCastUI;
    public GameObject? NotificationUI;
    public GameObject? WinnerUIParent;
    public Template? PanelWinnerTemplate;
    public GameObject? BackToMenuButton;

    /// <summary>The player's own place under the winners.</summary>
    public OwnResultRow? OwnResult;

    /// <summary>Seconds of the countdown the label last showed, for callers that format it themselves.</summary>
    public TimeSpan TimeRemaining => timeRemaining;

    protected override void Start() => Singleton<GameTimer>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    protected override void Update()
    {
        if (!AssignTimer && TargetScore.Value != 0)
        {
            AssignTimer = true;
            if (GameMode.Value == 0) SetLabel("FFA\nWaiting");
            else if (GameMode.Value == 1) SetLabel("TDM\nWaiting");
        }
        if (!isGameStarted.Value) return;
        if (GameOver.Value)
        {
            SetLabel("Time's Up!");
            return;
        }
        if (AssignTimer) RunClock();
    }

    /// <summary>The clock runs whether or not this phone shows it; only the label is optional.</summary>
    private void SetLabel(string text)
    {
        if (TimerUI is not null && TimerUI.Text != text) TimerUI.Text = text;
    }

    private void RunClock()
    {
        double serverTime = NetworkManager?.ServerTime.Time ?? 0;
        double remaining = TargetScore.Value * 60.0 - (serverTime - StartOffset);
        CountdownTimer = (float)remaining;
        if (remaining > 0)
        {
            int s = (int)remaining;
            if (s < 60) isLastMin = true;
            timeRemaining = TimeSpan.FromSeconds(s);
            // The text changes once a second; formatting it every frame would allocate every frame,
            // and with no label to show it there is nothing to format.
            if (TimerUI is not null && (s != shownSeconds || TimerUI.Text is "FFA\nWaiting" or "TDM\nWaiting"))
            {
                shownSeconds = s;
                SetLabel(FormatClock(timeRemaining));
            }
            var colour = s > 10 ? Running : LastSeconds;
            if (TimerUI is not null && TimerUI.Color != colour) TimerUI.Color = colour;
        }
        else
        {
            AssignTimer = false;
            if (IsHost || IsServer) GameOver.Value = true;
        }
    }

    /// <summary>"mm:ss": minutes 00 to 59 (hours are not shown), then seconds.</summary>
    public static string FormatClock(TimeSpan t) => t < TimeSpan.Zero ? $"{t.Minutes:00}:{t.Seconds:00}" : string.Create(5, (t.Minutes, t.Seconds), static (text, clock) =>
    {
        // Written digit by digit, straight into the one string the label shows.
        text[0] = (char)('0' + clock.Minutes / 10);
        text[1] = (char)('0' + clock.Minutes % 10);
        text[2] = ':';
        text[3] = (char)('0' + clock.Seconds / 10);
        text[4] = (char)('0' + clock.Seconds % 10);
    });

    /// <summary>The host notices the end after the frame's updates and has the result computed once.</summary>
    protected override void LateUpdate()
    {
        if (!IsServer || !IsOwner || WinnerSubmitted || !GameOver.Value) return;
        if (GameMode.Value != 0) GetScoresTMV2ServerRpc();
        else GetScoreFFAServerRpc();
        WinnerSubmitted = true;
        Invoke(nameof(ScheduledDisplayWinner), 1.7f);
    }

    private void ScheduledDisplayWinner() => DisplayWinnerClientRpc();

    /// <summary>Shuts the network game down, dropping what is still queued.</summary>
    public void CloseConnection()
    {
        try
        {
            NetworkManager?.Shutdown(discardMessageQueue: true);
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
    }
}
