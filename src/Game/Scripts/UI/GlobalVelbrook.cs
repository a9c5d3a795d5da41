using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Lookups shared by every screen.</summary>
public static class GlobalVelbrook
{
    /// <summary>
    /// The first object named <paramref name="withName"/> among <paramref name="fromObject"/> and its
    /// active descendants, depth first in hierarchy order, or null. Activity counts below the starting
    /// object, so rows built under a window that is still hidden are found.
    /// </summary>
    public static GameObject? GetChildObject(GameObject? fromObject, string withName)
    {
        if (fromObject is null || fromObject.Destroyed) return null;
        if (fromObject.Name == withName) return fromObject;
        var children = fromObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf) continue;
            if (GetChildObject(child, withName) is { } found) return found;
        }
        return null;
    }
}
