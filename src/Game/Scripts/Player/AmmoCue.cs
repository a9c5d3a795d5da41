using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Player;

/// <summary>The line over the ammunition count: "RELOADING" with its progress bar, or "EMPTY" after a dry trigger pull.</summary>
public sealed class AmmoCue
{
    public const string Reloading = "RELOADING";
    public const string Empty = "EMPTY";
    public const float EmptySeconds = 1f;

    private GameObject? root;
    private Label? text;
    private GameObject? progressBack;
    private Image? progress;
    private float emptyLeft;

    public AmmoCue() => Resolve();

    // The HUD may be built after the soldier spawns: the names are looked up again until found.
    private void Resolve()
    {
        root = SceneObjects.Named("AmmoCue");
        text = SceneObjects.Named<Label>("AmmoCueText");
        progressBack = SceneObjects.Named("ReloadProgressBack");
        progress = SceneObjects.Named<Image>("ReloadProgress");
    }

    public string? Shown => root is { ActiveSelf: true } ? text?.Text : null;

    public void ShowEmpty() => emptyLeft = EmptySeconds;

    /// <summary>The dry pull's second is still running.</summary>
    public bool ShowingEmpty => emptyLeft > 0;

    /// <summary>One frame: the reload, when running, wins over the empty cue, and rounds in the magazine end it.</summary>
    public void Step(float dt, bool reloading, float reloadFraction, bool loaded)
    {
        emptyLeft = reloading || loaded ? 0 : MathF.Max(0, emptyLeft - dt);
        bool show = reloading || emptyLeft > 0;
        if (root is null && show) Resolve();
        if (root is null) return;
        if (root.ActiveSelf != show) root.SetActive(show);
        if (!show) return;
        if (text is not null)
        {
            text.Text = reloading ? Reloading : Empty;
            text.Color = reloading ? UiTheme.Yellow : UiTheme.Red;
        }
        progressBack?.SetActive(reloading);
        if (progress is not null) progress.FillAmount = Math.Clamp(reloadFraction, 0, 1);
    }
}
