/*
 * Builds the message box's canvas, overlay, text and three buttons, then wires them into a
 * MessageBoxManager and returns it. The manager sits on the overlay it also receives as its panel,
 * and a MessageBoxKeys beside it gets the same manager. No button handlers are attached here.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>Builds the game's one message box on its own top canvas, kept across scene loads.</summary>
public static class MessageBoxBuilder
{
    /// <summary>
    /// Higher than the menu windows' 40 and pop-ups' 45, so the box is drawn over both.
    /// </summary>
    public const int SortOrder = 100;

    public static MessageBoxManager Build(World world)
    {
        var canvas = Ui.Canvas(world, "MessageBox", SortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);

        var panel = Ui.Overlay(canvas, "MessageBoxPanel");
        var box = Ui.Panel(panel, "Box").Place(Alignment.Center, Vector2.Zero, new Vector2(640, 330));
        // Opaque, so a window or the match under the box never reads through its text.
        box.Color = MenuWindowBuilder.Opaque;
        MenuTheme.TopAccent(box);

        // The bottom inset of 118 clears the buttons, whose tops are at 30 + 68 = 98.
        var text = Ui.Label(box, "MessageText", "", 24, Alignment.Center).Stretch(36, 30, 36, 118);
        text.Overflow = TextOverflow.Ellipsis;

        var yes = Ui.PrimaryButton(box, "YesButton", "YES").Place(Alignment.Bottom, new Vector2(-130, 30), new Vector2(236, 68));
        var no = Ui.Button(box, "NoButton", "NO").Place(Alignment.Bottom, new Vector2(130, 30), new Vector2(236, 68));
        // OK is centred over the gap between YES and NO and overlaps both, so it can't be shown
        // together with that pair.
        var ok = Ui.PrimaryButton(box, "OkButton", "OK").Place(Alignment.Bottom, new Vector2(0, 30), new Vector2(260, 68));

        var manager = panel.GameObject.AddComponent<MessageBoxManager>();
        manager.panel = panel.GameObject;
        manager.messageText = text;
        manager.yesButton = yes;
        manager.noButton = no;
        manager.okButton = ok;
        manager.targetTransform = box.Transform;
        // The starting scale comes from the manager, so the component must be added before this
        // line.
        box.Transform.LocalScale = manager.defaultVal;
        panel.GameObject.AddComponent<MessageBoxKeys>().box = manager;
        return manager;
    }
}
