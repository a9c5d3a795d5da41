using Dunmarrow.Engine;

namespace Dunmarrow.Game.Utils;

/// <summary>Scene lookups by name that also see objects whose panel is hidden for now; for start-up, not per frame.</summary>
public static class SceneObjects
{
    public static T? Named<T>(string name) where T : Component
    {
        T? hidden = null;
        foreach (var c in GameObject.FindObjectsOfType<T>(includeInactive: true))
        {
            if (c.GameObject.Name != name) continue;
            if (c.GameObject.ActiveInHierarchy) return c;
            hidden ??= c;
        }
        return hidden;
    }

    /// <summary>A UI element by name, hidden or not.</summary>
    public static GameObject? Named(string name) => Named<Engine.UI.RectTransform>(name)?.GameObject;

    public static T? Tagged<T>(string tag) where T : Component
    {
        T? hidden = null;
        foreach (var c in GameObject.FindObjectsOfType<T>(includeInactive: true))
        {
            if (c.GameObject.Tag != tag) continue;
            if (c.GameObject.ActiveInHierarchy) return c;
            hidden ??= c;
        }
        return hidden;
    }
}
