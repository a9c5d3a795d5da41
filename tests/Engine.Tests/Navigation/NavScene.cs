using System.Numerics;
using Dunmarrow.Engine.Navigation;

namespace Dunmarrow.Engine.Tests.Navigation;

/// <summary>A world with a grid and walkers on it, stepped by hand at a fixed frame time.</summary>
internal sealed class NavScene
{
    public const float Frame = 1 / 50f;

    public NavScene(NavGrid grid)
    {
        World = new World();
        Service = PathService.Of(World);
        Service.Grid = grid;
        Grid = grid;
    }

    public World World { get; }
    public PathService Service { get; }
    public NavGrid Grid { get; }

    public NavAgent Agent(Vector2 at, string name = "walker")
    {
        using var _ = World.Enter();
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavAgent>();
    }

    public T Add<T>(NavAgent agent) where T : Component, new()
    {
        using var _ = World.Enter();
        return agent.GameObject.AddComponent<T>();
    }

    /// <summary>Steps until <paramref name="done"/> holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float seconds, Action? eachFrame = null)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            World.Step(Frame);
            eachFrame?.Invoke();
            if (done()) return true;
        }
        return false;
    }

    public void Run(float seconds, Action? eachFrame = null) => RunUntil(() => false, seconds, eachFrame);

    public bool OnWalkableCell(Vector2 p) => Grid.Contains(p) && Grid.IsWalkable(Grid.CellOf(p));
}
