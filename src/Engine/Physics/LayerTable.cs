namespace Dunmarrow.Engine.Physics;

/// <summary>The names of one world's layers: the engine's own, and those the game defines.</summary>
public sealed class LayerTable
{
    private readonly string?[] names = new string?[Layers.Count];

    public LayerTable()
    {
        names[Layers.Default] = "Default";
        names[Layers.TransparentFX] = "TransparentFX";
        names[Layers.IgnoreRaycast] = "Ignore Raycast";
        names[Layers.UI] = "UI";
    }

    /// <summary>Names a free layer, or names one again with the same name.</summary>
    public void Define(int layer, string name)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (names[layer] is { } existing && existing != name)
            throw new InvalidOperationException($"Layer {layer} is already named \"{existing}\".");
        int other = IndexOf(name);
        if (other >= 0 && other != layer)
            throw new InvalidOperationException($"The name \"{name}\" already belongs to layer {other}.");
        names[layer] = name;
    }

    /// <summary>The layer's name, or an empty text for an unnamed or invalid layer.</summary>
    public string NameOf(int layer) => (uint)layer < Layers.Count ? names[layer] ?? "" : "";

    /// <summary>The layer with this name, or −1.</summary>
    public int IndexOf(string name) => Array.IndexOf(names, name);

    /// <summary>The mask of the named layers. An unknown name is a mistake in the game's code and throws.</summary>
    public int Mask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = IndexOf(name);
            if (layer < 0) throw new ArgumentException($"No layer is named \"{name}\".", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }
}
