using Dunmarrow.Engine;
using Dunmarrow.Engine.Diagnostics;

namespace Dunmarrow.Game.General;

/// <summary>Pools of scene objects: made from a template under a parent, switched on when taken and off when returned.</summary>
public static class GameObjectPool
{
    public static ObjectPool<GameObject> Create(Template template, Transform? parent, int size)
    {
        ArgumentNullException.ThrowIfNull(template);
        return new ObjectPool<GameObject>(
            create: () => template.Instantiate(parent),
            onTake: static go => go.SetActive(true),
            onReturn: static go => go.SetActive(false),
            onDiscard: static go => GameObject.Destroy(go),
            capacityHint: size,
            size: size,
            isAlive: static go => !go.Destroyed);
    }

    /// <summary>The pool of <paramref name="settings"/>, or null (with a log line) when it has no template.</summary>
    public static ObjectPool<GameObject>? Create(EffectPoolSettings settings, string poolName, DebugLog log)
    {
        if (settings.Template is null)
        {
            log.Write($"{poolName} has no template; its effects are not shown");
            return null;
        }
        int size = settings.Size;
        if (size < 1)
        {
            log.Write($"{poolName} size {size} is below 1; using 1");
            size = 1;
        }
        return Create(settings.Template, settings.Parent, size);
    }
}
