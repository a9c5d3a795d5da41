using System.Globalization;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Enemy;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The solo card's difficulty: the bot count and the bots' vision level suggested for the player's rank,
/// which the player may lower or raise for the next match. The choice lives in the menu's scene only, so
/// the match after it (which reloads the scene) starts from the suggestion again; the profile keeps no level.
/// </summary>
public sealed partial class MainMenuController
{
    public const int MinSoloBots = 1;
    public const float MinSoloVision = 1f;
    public const float VisionStep = 0.2f;

    public Label? SoloBotsText;
    public Label? SoloVisionText;
    public Label? SoloDifficultyNote;

    private int? soloBots;
    private float? soloVision;

    /// <summary>The bots of the next solo match: the player's choice, else the suggestion.</summary>
    public byte SoloBotCount() => (byte)(soloBots ?? SuggestedBotCount());

    /// <summary>The vision level the player chose for the next solo match, if he changed it.</summary>
    public float? SoloVisionChosen => soloVision;

    public bool SoloDifficultyChanged => soloBots is not null || soloVision is not null;

    public void StepSoloBots(int by)
    {
        int bots = Math.Clamp(SoloBotCount() + by, MinSoloBots, BotSpawner.MaxBots);
        soloBots = bots == SuggestedBotCount() ? null : bots;
        ShowSoloDifficulty();
    }

    public void StepSoloVision(int by)
    {
        float suggested = SuggestedBotFovLevelFor(CurrentRank);
        float vision = MathF.Round(Math.Clamp(SoloVision + by * VisionStep, MinSoloVision, BotSpawner.maxBotLevel) * 10) / 10;
        soloVision = MathF.Abs(vision - suggested) < 0.01f ? null : vision;
        ShowSoloDifficulty();
    }

    /// <summary>Back to what the profile suggests.</summary>
    public void ResetSoloDifficulty()
    {
        (soloBots, soloVision) = (null, null);
        ShowSoloDifficulty();
    }

    public void ShowSoloDifficulty()
    {
        if (SoloBotsText is not null) SoloBotsText.Text = SoloBotCount().ToString(CultureInfo.InvariantCulture);
        if (SoloVisionText is not null) SoloVisionText.Text = SoloVision.ToString("0.0", CultureInfo.InvariantCulture);
        if (SoloDifficultyNote is not null)
            SoloDifficultyNote.Text = SoloDifficultyChanged ? "<b>For the next match</b>" : "Suggested for your rank";
    }

    // Read without the suggestion's log line: the card shows it on every change.
    private float SoloVision => soloVision ?? SuggestedBotFovLevelFor(CurrentRank);
}
