using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>Clears the loading overlay's status and hides its cancel button whenever the overlay goes away.</summary>
public sealed class LoadingController : Component
{
    public const string IdleStatus = "--";

    public Label? LoadingStatus;
    public Button? LoadingCancellationButton;

    protected override void OnDisable()
    {
        if (LoadingStatus is not null) LoadingStatus.Text = IdleStatus;
        LoadingCancellationButton?.GameObject.SetActive(false);
    }
}
