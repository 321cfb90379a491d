namespace Knobworks.Engine;

/// <summary>A set of the 32 layers, one bit per layer; layers also have names.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The layer that ray casts skip unless a mask asks for it.</summary>
    public const int IgnoreRaycastLayer = 2;

    private static readonly string[] Names = CreateBuiltInNames();

    public LayerMask(int value) => Value = value;

    /// <summary>The bits, layer n at bit n.</summary>
    public int Value;

    public static LayerMask Nothing => new(0);
    public static LayerMask Everything => new(-1);

    /// <summary>Every layer except "Ignore Raycast": what a cast uses when not told otherwise.</summary>
    public static LayerMask DefaultRaycastLayers => new(Physics.DefaultRaycastLayers);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => (uint)layer <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of one layer number; 0–31, anything else gives the empty mask.</summary>
    public static LayerMask OfLayer(int layer) => (uint)layer <= 31 ? new LayerMask(1 << layer) : Nothing;

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> layerNames)
    {
        var value = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0) Log.Warning($"Layer '{name}' is not defined; leaving it out of the mask.");
            else value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>The number of the layer with this name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        lock (Names) return NameToLayerUnlocked(name);
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer > 31) return "";
        lock (Names) return Names[layer];
    }

    /// <summary>Names one of the user layers 8–31 for the whole run (the game's layer table).</summary>
    public static bool SetLayerName(int layer, string name)
    {
        if (layer < 8 || layer > 31)
        {
            Log.Error($"Layer {layer} cannot be named '{name}': only the user layers 8–31 can be.");
            return false;
        }
        lock (Names)
        {
            var existing = NameToLayerUnlocked(name);
            if (existing >= 0 && existing != layer)
            {
                Log.Error($"Layer name '{name}' is already used by layer {existing}.");
                return false;
            }
            Names[layer] = name ?? "";
        }
        return true;
    }

    private static int NameToLayerUnlocked(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static string[] CreateBuiltInNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycastLayer] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
