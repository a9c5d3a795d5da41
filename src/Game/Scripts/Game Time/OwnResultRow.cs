using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.GameTime;

/// <summary>
/// The result screen's row under the winners: the player's own place, name, kills and deaths. It shows
/// once the result is displayed and the final standings have come, in whichever order they arrive.
/// </summary>
public sealed class OwnResultRow : Component
{
    public const string Caption = "YOU";

    public Label? Place;
    public Label? Player;
    public Label? Kills;
    public Label? Deaths;
    public Image? Background;

    private bool revealed;
    private bool hasStandings;

    /// <summary>The final standings as the phone received them, and the player's own record.</summary>
    public void Show(IReadOnlyList<PlayersScore> rows, string name, short kills, short deaths, bool winner)
    {
        var place = OwnPlace.Of(rows, name, kills, deaths);
        if (Place is not null) Place.Text = place.Place > 0 ? place.ToString() : Caption;
        if (Player is not null) Player.Text = name;
        if (Kills is not null) Kills.Text = kills.ToString(CultureInfo.InvariantCulture);
        if (Deaths is not null) Deaths.Text = deaths.ToString(CultureInfo.InvariantCulture);
        if (Place is not null) Place.Color = winner ? UiTheme.Lime : UiTheme.Yellow;
        hasStandings = true;
        Apply();
    }

    /// <summary>The result is on screen.</summary>
    public void Reveal()
    {
        revealed = true;
        Apply();
    }

    private void Apply() => GameObject.SetActive(revealed && hasStandings);
}
