using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>
/// Code that builds an object tree. Components' creation callbacks run once the whole tree is built,
/// so the builder can wire references first.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, 0, parent);

    public GameObject Instantiate(Vector2 position, float rotation, Transform? parent = null) =>
        Instantiate((Vector2?)position, rotation, parent);

    private GameObject Instantiate(Vector2? position, float rotation, Transform? parent)
    {
        var world = World.Current;
        world.Objects.BeginConstruction();
        try
        {
            var root = new GameObject(world, Name, parent) { Template = this };
            if (position is { } p) root.Transform.SetPositionAndRotation(p, rotation);
            build(root);
            return root;
        }
        finally
        {
            world.Objects.EndConstruction();
        }
    }

    public override string ToString() => Name;
}
