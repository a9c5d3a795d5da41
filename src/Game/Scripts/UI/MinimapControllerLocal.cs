using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>Shows or hides the minimap panel and the camera that draws into it, from one button.</summary>
public sealed class MinimapControllerLocal : Component
{
    public GameObject? Minimap;
    public Button? MinimapShowButton;
    public Camera? MinimapCamera;

    protected override void Start()
    {
        Minimap?.SetActive(false);
        MinimapShowButton?.OnClick.AddListener(ToggleMinimap);
    }

    public void ToggleMinimap()
    {
        if (Minimap is null) return;
        bool show = !Minimap.ActiveSelf;
        Minimap.SetActive(show);
        MinimapCamera?.GameObject.SetActive(show);
    }
}
