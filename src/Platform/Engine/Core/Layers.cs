namespace Zund.Engine;

/// <summary>Names of the 32 object layers; a scene object's Layer is an index into them.</summary>
public static class Layers
{
    private static readonly string?[] s_Names = new string?[32];

    static Layers()
    {
        s_Names[0] = "Default";
        s_Names[1] = "UI";
        s_Names[2] = "Targetable Object";
    }

    /// <summary>The layer of this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_Names, name);

    public static string? LayerToName(int layer) => layer is >= 0 and < 32 ? s_Names[layer] : null;

    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        s_Names[layer] = name;
    }
}
