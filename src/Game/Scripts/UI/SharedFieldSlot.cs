using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// A place in a panel for a field that several panels show (the room code): whichever panel opens
/// takes the one field into its slot, so what is typed in one panel is what the other shows.
/// </summary>
public sealed class SharedFieldSlot : Component
{
    public InputField? Field;

    protected override void OnEnable()
    {
        if (Field is null || Field.Destroyed || Field.Transform.Parent == Transform) return;
        Field.Transform.SetParent(Transform, worldPositionStays: false);
        Field.Stretch();
    }
}
