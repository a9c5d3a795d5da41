using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI.Server;

/// <summary>Hides a start button once it has been pressed.</summary>
public sealed class ServerAction : Component
{
    public Button? StartButton;

    protected override void Start() => StartButton?.OnClick.AddListener(OnStartPressed);

    private void OnStartPressed()
    {
        StartButton?.GameObject.SetActive(false);
        World.Log.Write("Started Ga");
    }
}
