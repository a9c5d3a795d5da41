using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// The minimap in the HUD's place for it: the button that shows and hides it at the place's top right, the
/// framed panel below, a second camera that draws the whole map into the panel (under the same darkness,
/// so it shows only what the player sees) and the player's arrow.
/// </summary>
public static class MinimapPanel
{
    public const string PanelName = "Minimap";
    public const string ButtonName = "MinimapShowButton";
    public const string CameraName = "MinimapCamera";

    /// <summary>Input binding that presses the show button (a key on the desktop).</summary>
    public const string BindingName = Soldier.ControlNames.Minimap;

    /// <summary>Objects on this layer are seen by the minimap camera only.</summary>
    public const int MarkerLayer = GameLayers.Minimap;

    private const float ButtonHeight = 40;

    public static MinimapControllerLocal Build(RectTransform area, FieldOfView cone, Camera? mainCamera)
    {
        if (mainCamera is not null) mainCamera.CullingMask &= ~(1 << MarkerLayer);

        var button = Ui.Button(area, ButtonName, "MAP").Place(Alignment.TopRight, Vector2.Zero, new Vector2(96, ButtonHeight));
        button.BindingName = BindingName;
        if (button.GameObject.FindInChildren("Text")?.GetComponent<Label>() is { } text) text.FontSize = 18;

        var frame = Ui.Image(area, PanelName, Color.Clear).Stretch(top: ButtonHeight + 6);
        frame.OutlineColor = new Color(1, 1, 1, 0.35f);
        frame.OutlineWidth = 2;
        frame.CornerRadius = 4;
        frame.RaycastTarget = false;

        var cameraObject = new GameObject(CameraName);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 10;
        camera.FollowVirtualCameras = false;
        camera.DrawDarkness = true;
        camera.BackgroundColor = new Color(0.03f, 0.035f, 0.045f);
        camera.OrthographicSize = 14;
        var view = cameraObject.AddComponent<MinimapView>();
        view.View = camera;
        view.Panel = frame.RectTransform;
        cameraObject.SetActive(false);

        AddMarker(cone);

        var controller = new GameObject(nameof(MinimapControllerLocal)).AddComponent<MinimapControllerLocal>();
        controller.Minimap = frame.GameObject;
        controller.MinimapShowButton = button;
        controller.MinimapCamera = camera;
        return controller;
    }

    private static void AddMarker(FieldOfView cone)
    {
        var go = new GameObject("MinimapPlayerMarker") { Layer = MarkerLayer };
        var arrow = go.AddComponent<SpriteRenderer>();
        arrow.Shape = SpriteShape.Triangle;
        arrow.Size = new Vector2(0.9f, 1.1f);
        arrow.Color = new Color(0.55f, 1f, 0.35f);
        arrow.OutlineWidth = 0.12f;
        arrow.OutlineColor = new Color(0, 0, 0, 0.8f);
        arrow.SortingLayer = SortingLayer.Overhead;
        arrow.OrderInLayer = 50;
        arrow.Visible = false;
        var marker = go.AddComponent<MinimapMarker>();
        marker.Cone = cone;
        marker.Arrow = arrow;
    }
}
