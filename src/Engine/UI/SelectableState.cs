namespace Dunmarrow.Engine.UI;

public enum SelectableState
{
    Normal,

    /// <summary>Under the mouse pointer, or holding the keyboard focus.</summary>
    Highlighted,
    Pressed,
    Disabled,
}
