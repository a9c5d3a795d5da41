using Dunmarrow.Engine;

namespace Dunmarrow.Game.Utils;

/// <summary>Temporary: replaced by the menu branch's version.</summary>
public sealed class ListValueManager : Component
{
    public int CurrentValueIndex;
}
