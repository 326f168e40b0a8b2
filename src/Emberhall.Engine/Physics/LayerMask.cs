namespace Emberhall.Engine;

/// <summary>
/// A set of layers (0–31) as a bit mask, with the project's layer names. Converts to and from <c>int</c>, so
/// queries take either. Names are project settings shared by every world: set them once at start-up.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int Everything = -1;
    public const int Nothing = 0;

    static readonly string?[] Names = CreateDefaultNames();
    static readonly object NamesLock = new();

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public bool Contains(int layer) => IsValidLayer(layer) && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public static bool IsValidLayer(int layer) => layer is >= 0 and <= 31;

    /// <summary>The mask of one layer number; an invalid number gives the empty mask.</summary>
    public static LayerMask FromLayer(int layer) => IsValidLayer(layer) ? new LayerMask(1 << layer) : new LayerMask(0);

    public static LayerMask FromLayers(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
            if (IsValidLayer(l)) v |= 1 << l;
        return new LayerMask(v);
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int v = 0;
        foreach (var name in layerNames)
        {
            int l = NameToLayer(name);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (NamesLock)
        {
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or the empty string when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (!IsValidLayer(layer)) return "";
        lock (NamesLock) return Names[layer] ?? "";
    }

    /// <summary>Names a layer (project set-up). Returns false for an invalid number or a name used by another layer.</summary>
    public static bool SetLayerName(int layer, string name)
    {
        if (!IsValidLayer(layer) || string.IsNullOrWhiteSpace(name)) return false;
        lock (NamesLock)
        {
            for (int i = 0; i < 32; i++)
                if (i != layer && Names[i] == name) return false;
            Names[layer] = name;
        }
        return true;
    }

    static string?[] CreateDefaultNames()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
