using Dunmarrow.Engine;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>Takes the loading screen down once this phone's own player object is in the game.</summary>
public sealed class LoadingScreenCloser : Component
{
    public GameObject? LoadingScreenUI;

    protected override void Update()
    {
        if (LoadingScreenUI is not { ActiveSelf: true }) return;
        if (NetworkManager.Singleton?.LocalClient?.PlayerObject is { IsSpawned: true }) LoadingScreenUI.SetActive(false);
    }
}
