/*
 * Drives the scoreboard of a hosted LAN match the way a player would, by a held key or a simulated
 * touch, and checks what shows, what hides and whether the window may hold the pointer. The
 * constructor adds one phone and fills in its name and lobby fields; each test then calls
 * OpenMatch before anything else. Inputs take effect as phones is stepped, so steps stand between
 * an input and the check of its result. HoldScoreboardKey and Tap do that stepping themselves, and
 * Rows and ShownAlpha read back what is on screen.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Scoreboard;

/// <summary>Reaching the scoreboard in a match: its key held, its button, and the HUD around it while it shows.</summary>
public sealed class ScoreboardControlsTests : IDisposable
{
    /// <summary>
    /// At 50 frames a second, Step(30) covers 0.6 s and HoldScoreboardKey(60) holds the key for 1.2
    /// s.
    /// </summary>
    private readonly MatchPhones phones = new() { Frame = 1f / 50f };
    private readonly MatchPhone host;

    public ScoreboardControlsTests()
    {
        host = phones.Add("host");
        host.Refs.NameUI.Text = "Rook";
        host.Refs.ServerLocalhost.Text = MatchPhones.LoopbackCode;
        // Three bots and the host make the four rows the tests expect.
        host.Refs.LANBotCountInput.Text = "3";
    }

    public void Dispose() => phones.Dispose();

    private InGameUIManager Hud => host.Refs.InGameUI;
    private bool BoardOnScreen => host.Refs.ScoreboardCanvas.ActiveSelf;

    /// <summary>
    /// Starts the host and returns once the match is running. The minutes must be in the lobby
    /// field before HostStart; "-1" gives a match whose result comes without further play.
    /// </summary>
    private void OpenMatch(string minutes = "5")
    {
        host.Refs.LANGameMinute.Text = minutes;
        host.Run(s => s.HostStart());
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 15);
        phones.Step(2);
    }

    /// <summary>What the desktop writes while Tab (or the pad's D-pad down) is held: the key itself and its binding.</summary>
    private void HoldScoreboardKey(int frames)
    {
        // Key and binding are written anew before every step, so the hold lasts as many frames as
        // asked. After the loop the key is released, while the binding is just no longer written.
        for (int i = 0; i < frames; i++)
        {
            host.World.Input.SimulateKey(Key.Tab, true);
            host.World.Input.SetButtonBinding(ControlNames.Scoreboard, true);
            phones.Step();
        }
        host.World.Input.SimulateKey(Key.Tab, false);
    }

    /// <summary>
    /// Touches the centre of the target's rectangle, mapped from canvas to screen, so an element
    /// lying on top would get the touch instead. Press and release fall in separate steps so that
    /// the input sees both, and the last two steps let the click act.
    /// </summary>
    private void Tap(GameObject target)
    {
        Vector2 at;
        using (host.World.Enter())
        {
            var rect = target.GetComponent<RectTransform>()!;
            at = rect.Canvas!.CanvasToScreen(rect.WorldRect.Center);
        }
        host.World.Input.SimulateTouch(0, at, true);
        phones.Step();
        host.World.Input.SimulateTouch(0, at, false);
        phones.Step(2);
    }

    /// <summary>
    /// Counts the live rows. The content canvas also has a "Background" child, and rows already
    /// destroyed may still be among its children, so both are left out.
    /// </summary>
    private int Rows()
    {
        using var _ = host.World.Enter();
        return host.Refs.ScoreboardContentCanvas.Transform.Children.Count(c => c.GameObject.Name != "Background" && !c.GameObject.Destroyed);
    }

    private GameObject HudObject(string name) => SoldierHudBuilder.Find(host.Refs.IngameUI, name)!;

    [Fact]
    public void Holding_the_scoreboard_key_shows_the_board_with_every_soldier_and_letting_go_hides_it_without_moving_the_focus()
    {
        OpenMatch();
        HoldScoreboardKey(60);
        Assert.True(BoardOnScreen);
        Assert.Equal(4, Rows());
        Assert.Null(host.World.Ui.Focused);

        // The board may take some frames to close once the key is up, so it is checked 0.6 s
        // later.
        phones.Step(30);
        Assert.False(BoardOnScreen);
        Assert.Null(host.World.Ui.Focused);
    }

    /// <summary>
    /// An object without a CanvasGroup counts as fully shown (1). The object's own group is read,
    /// so a fade on a parent would not be seen here.
    /// </summary>
    private static float ShownAlpha(GameObject go) => go.GetComponent<CanvasGroup>()?.Alpha ?? 1;

    [Fact]
    public void The_open_board_takes_no_touches_so_scores_menu_map_and_the_controls_beside_it_answer_and_what_lies_under_it_hides()
    {
        OpenMatch();
        Assert.True(host.World.Input.PointerCaptureRequested, "held while playing");
        Tap(host.Refs.ScoreboardButton.GameObject);
        Assert.True(Hud.ScoreboardShown);
        // The clock lies under the board and goes whole; the action buttons lie beside it and stay.
        var clock = host.Refs.TimerUI.Transform.Parent!.GameObject;
        Assert.Equal(0f, ShownAlpha(clock));
        var loadout = HudObject(ControlNames.Loadouts);
        Assert.Equal(1f, ShownAlpha(loadout));

        // The board does not let the window hold the pointer: a click is a click, never a shot.
        Assert.False(host.World.Input.PointerCaptureRequested);

        Tap(loadout);
        var choice = HudObject("LoadoutSelectionCanvas");
        Assert.True(choice.ActiveSelf);
        Tap(HudObject("SelectLoadout1"));
        Assert.False(choice.ActiveSelf);

        var minimap = host.Find<MinimapControllerLocal>().Minimap!;
        Tap(HudObject(Game.Scenes.Effects.MinimapPanel.ButtonName));
        Assert.True(minimap.ActiveSelf);

        Tap(host.Refs.MenuButton.GameObject);
        phones.Step(10);
        Assert.NotNull(host.Message);
        Assert.False(host.World.Input.PointerCaptureRequested);
        // Answering No keeps the match running, which the last checks need: the pointer is held
        // again once the board is closed.
        using (host.World.Enter()) MessageBoxManager.Of(host.World)!.OnNoClicked();
        phones.Step(2);

        Tap(host.Refs.ScoreboardCloseButton.GameObject);
        Assert.False(Hud.ScoreboardShown);
        Assert.Equal(1f, ShownAlpha(clock));
        phones.Step(30);
        Assert.False(BoardOnScreen);
        Assert.True(host.World.Input.PointerCaptureRequested);
    }

    [Fact]
    public void A_death_notice_that_opens_under_the_open_board_hides_until_the_board_closes()
    {
        OpenMatch();
        Tap(host.Refs.ScoreboardButton.GameObject);
        Game.Health.Health health;
        using (host.World.Enter()) health = host.Net.LocalClient!.PlayerObject!.GetComponent<Game.Health.Health>()!;
        // Shielded just after spawning: hit until the hit lands.
        phones.StepUntil(() =>
        {
            // The predicate itself deals the damage, once per try until it lands; the IsDead guard
            // keeps a dead soldier from being hit again.
            using (host.World.Enter()) if (!health.IsDead.Value) health.TakeDamage(255, "Gunner", 0, 0);
            return health.IsDead.Value;
        }, "the soldier went down", 10);
        phones.Step(2);
        var banner = HudObject("DeathCanvas");
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(0f, ShownAlpha(banner));

        // Once the board has grown open, its close button shows.
        phones.Step(30);
        Tap(host.Refs.ScoreboardCloseButton.GameObject);
        Assert.False(Hud.ScoreboardShown);
        Assert.Equal(1f, ShownAlpha(banner));
    }

    [Fact]
    public void After_the_match_the_scoreboard_button_still_shows_the_final_standings()
    {
        OpenMatch(minutes: "-1");
        phones.StepUntil(() => !host.Net.IsListening, "network closed after the result", 10);
        phones.Step(2);
        Assert.False(BoardOnScreen);

        // The network is closed by now, so the four rows must come from scores already on this
        // phone.
        Tap(host.Refs.ScoreboardButton.GameObject);
        Assert.True(BoardOnScreen);
        Assert.Equal(4, Rows());
        var labels = new List<Label>();
        using (host.World.Enter()) host.Refs.ScoreboardContentCanvas.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.Text.EndsWith(" Rook", StringComparison.Ordinal));
        // The board was opened by its button, yet pressing and releasing the key closes it too.
        HoldScoreboardKey(3);
        phones.Step(30);
        Assert.False(BoardOnScreen);
    }
}
