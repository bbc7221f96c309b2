namespace Snackhouse.Engine;

/// <summary>
/// A set of physics layers as a bit mask, and the project's table of layer names.
/// <para>The layer table of the game (the one place level builders and game code agree on):</para>
/// <list type="table">
/// <item><term>0 "Default"</term><description>anything without a role</description></item>
/// <item><term>1 "Liftable"</term><description>furniture a child can lift or break (the children's probe looks here)</description></item>
/// <item><term>2 "Ignore Raycast"</term><description>excluded from <see cref="Physics.DefaultRaycastLayers"/></description></item>
/// <item><term>4 "Water"</term><description></description></item>
/// <item><term>5 "UI"</term><description>widgets; never collides with the level in practice</description></item>
/// <item><term>8 "Wall"</term><description>walls and other sight blockers</description></item>
/// <item><term>9 "Snack"</term><description>every snack character</description></item>
/// <item><term>10 "Ground"</term><description>floors (the thrown snack's landing ray looks here)</description></item>
/// <item><term>11 "Character"</term><description>the child characters</description></item>
/// <item><term>12 "Parent"</term><description>the parent</description></item>
/// </list>
/// The same numbers are available as constants in <see cref="Layers"/>. Names can be changed at run time
/// with <see cref="SetLayerName"/>; <see cref="World.Reset"/> restores this table.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    static readonly string[] names = new string[32];

    static LayerMask()
    {
        ResetNames();
        ResetRegistry.Register(typeof(LayerMask), ResetNames);
    }

    static void ResetNames()
    {
        Array.Fill(names, "");
        names[Layers.Default] = "Default";
        names[Layers.Liftable] = "Liftable";
        names[Layers.IgnoreRaycast] = "Ignore Raycast";
        names[Layers.Water] = "Water";
        names[Layers.UI] = "UI";
        names[Layers.Wall] = "Wall";
        names[Layers.Snack] = "Snack";
        names[Layers.Ground] = "Ground";
        names[Layers.Character] = "Character";
        names[Layers.Parent] = "Parent";
    }

    /// <summary>The layer number of a name, or −1 for an unknown (or empty) name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning($"LayerMask.GetMask: no layer named \"{n}\""); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names (or renames) a layer; an empty name clears it. Out-of-range layers are logged and ignored.</summary>
    public static void SetLayerName(int layer, string? layerName)
    {
        if (layer is < 0 or >= 32) { Log.Warning($"LayerMask.SetLayerName: layer {layer} is not 0..31"); return; }
        names[layer] = layerName ?? "";
    }

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
