using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The end-of-match result: the banner with column titles (<c>WinnerUIParent</c>), the panel that
/// receives the headline row (<c>NotificationUI</c>, which keeps only "RestartButton" when reset), the
/// row template, the way back to the menu and the reward offer. All start hidden. They stack in the middle
/// under the feed and the counters, where the soldier's controls were until the match ended.
/// </summary>
public static class ResultPanelBuilder
{
    public static readonly Vector2 RowSize = new(580, 72);
    public static readonly Vector2 OwnRowSize = new(620, 56);

    public static void Build(Component hud, MainSceneRefs refs)
    {
        var banner = Ui.Element(hud, "WinnerUIParent").Place(Alignment.Center, new Vector2(0, 102), new Vector2(620, 96));
        var title = Ui.Heading(banner, "Title", "MATCH OVER", 44).Row(0, 56);
        title.Color = UiTheme.Yellow;
        AddColumns(Ui.Element(banner, "Columns").Row(62, 28, 20, 20), "PLAYER", "KILLS", "DEATHS", 18, UiTheme.TextDim);
        banner.GameObject.SetActive(false);
        refs.WinnerUIParent = banner.GameObject;

        var notification = Ui.Panel(hud, "NotificationUI").Place(Alignment.Center, new Vector2(0, -4), new Vector2(620, 112));
        MenuTheme.TopAccent(notification, UiTheme.Yellow);
        var restart = Ui.Button(notification, "RestartButton", "RESTART").Place(Alignment.BottomRight, new Vector2(-12, -64), new Vector2(150, 48));
        restart.GameObject.SetActive(false);
        refs.RestartButton = restart.GameObject;
        notification.GameObject.SetActive(false);
        refs.NotificationUI = notification.GameObject;
        refs.PanelWinnerTemplate = new Template("PanelWinnerTemplate", BuildRow);

        refs.OwnResult = BuildOwnRow(hud);

        var back = Ui.PrimaryButton(hud, "BackToMenuButton", "BACK TO MENU").Place(Alignment.Center, new Vector2(0, -151), new Vector2(340, 54));
        back.GameObject.SetActive(false);
        refs.BackToMenuButton = back;

        var reward = Ui.Button(hud, "DoublePointsReward", "").Place(Alignment.Center, new Vector2(0, -205), new Vector2(440, 50));
        var rewardText = reward.GameObject.FindInChildren("Text")!.GetComponent<Label>()!;
        rewardText.GameObject.Name = "DoublePointsRewardText";
        rewardText.FontSize = 22;
        rewardText.Color = UiTheme.Yellow;
        // The offer is taken once: the button goes away when pressed.
        reward.OnClick.AddListener(() => reward.GameObject.SetActive(false));
        MenuTheme.Pulse(reward);
        reward.GameObject.SetActive(false);
        refs.DoublePointsReward = reward;
        refs.DoublePointsRewardText = rewardText;
    }

    /// <summary>The player's own place, name, kills and deaths, under the winners' panel and in its columns.</summary>
    private static GameTime.OwnResultRow BuildOwnRow(Component hud)
    {
        var panel = Ui.Panel(hud, "OwnResult").Place(Alignment.Center, new Vector2(0, -92), OwnRowSize);
        panel.RaycastTarget = false;
        var row = panel.GameObject.AddComponent<GameTime.OwnResultRow>();
        row.Background = panel;
        var cells = Ui.Element(panel, "OwnResultCells").Stretch(20, 0, 20, 0);
        row.Player = AddColumns(cells, "", "", "", 24, UiTheme.Text);
        row.Player.Rect().Anchor(new Vector2(0.32f, 0), new Vector2(0.62f, 1));
        row.Player.Rect().OffsetMin = new Vector2(8, 0);
        row.Kills = cells.GameObject.FindInChildren("SB_Kills")!.GetComponent<Label>()!;
        row.Deaths = cells.GameObject.FindInChildren("SB_Deaths")!.GetComponent<Label>()!;
        row.Place = Cell(cells, "OwnPlace", GameTime.OwnResultRow.Caption, 18, UiTheme.Yellow, 0, 0.32f, Alignment.Left);
        panel.GameObject.SetActive(false);
        return row;
    }

    /// <summary>One result row: name, kills and deaths under the banner's columns.</summary>
    private static void BuildRow(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>().Place(Alignment.Center, Vector2.Zero, RowSize);
        AddColumns(rt, "", "", "", 28, UiTheme.Text).Color = UiTheme.Yellow;
    }

    /// <summary>The three cells of a row; returns the name cell.</summary>
    private static Label AddColumns(RectTransform row, string player, string kills, string deaths, float size, Color color)
    {
        Cell(row, "SB_Kills", kills, size, color, 0.62f, 0.81f, Alignment.Center);
        Cell(row, "SB_Deaths", deaths, size, color, 0.81f, 1, Alignment.Center);
        return Cell(row, "SB_Player", player, size, color, 0, 0.62f, Alignment.Left);
    }

    private static Label Cell(RectTransform row, string name, string text, float size, Color color, float from, float to, Alignment alignment)
    {
        var label = Ui.Label(row, name, text, size, alignment, bold: true).Anchor(new Vector2(from, 0), new Vector2(to, 1));
        label.Rect().OffsetMin = new Vector2(alignment == Alignment.Left ? 24 : 0, 0);
        label.Rect().OffsetMax = Vector2.Zero;
        label.Color = color;
        label.Overflow = TextOverflow.Ellipsis;
        label.WordWrap = false;
        // The headline names a player: shown as typed, never read as markup.
        if (name == "SB_Player") label.RichText = false;
        return label;
    }
}
