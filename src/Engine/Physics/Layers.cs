namespace Dunmarrow.Engine.Physics;

/// <summary>
/// The layer numbers of the game and their names. A collider's layer is its object's
/// <see cref="GameObject.Layer"/>; ray casts and overlap tests take masks built from these.
/// Further names can be added with <see cref="Define"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Wall = 6;
    public const int Obstacle = 7;
    public const int Player = 8;
    public const int Bots = 9;
    public const int Throwable = 10;
    public const int Smoke = 11;
    public const int Pickup = 12;
    public const int Mine = 13;

    private static readonly string?[] Names = CreateNames();
    private static readonly Lock Gate = new();

    private static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        names[Wall] = "Wall";
        names[Obstacle] = "Obstacle";
        names[Player] = "Player";
        names[Bots] = "Bots";
        names[Throwable] = "Throwable";
        names[Smoke] = "Smoke";
        names[Pickup] = "Pickup";
        names[Mine] = "Mine";
        return names;
    }

    /// <summary>Names a free layer, or renames one to the same name again.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            if (Names[layer] is { } existing && existing != name)
                throw new InvalidOperationException($"Layer {layer} is already named \"{existing}\".");
            int other = IndexOf(name);
            if (other >= 0 && other != layer)
                throw new InvalidOperationException($"The name \"{name}\" already belongs to layer {other}.");
            Names[layer] = name;
        }
    }

    /// <summary>The layer's name, or an empty text for an unnamed or invalid layer.</summary>
    public static string NameOf(int layer) => (uint)layer < Count ? Names[layer] ?? "" : "";

    /// <summary>The layer with this name, or −1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }
}
