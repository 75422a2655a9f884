using Newtonsoft.Json.Linq;

namespace Zund.Engine;

/// <summary>
/// How a surface is tinted and textured. Files ending in ".mat" are JSON: {"color": [r, g, b, a]} with channels from
/// 0 to 1 (white when absent).
/// </summary>
public sealed class Material : Asset
{
    public Material(string name) : base(name) { }

    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    /// <summary>The name of the shader the material was made for; effects look at it, drawing does not.</summary>
    public string ShaderName { get; set; } = "Sprites/Default";

    public static Material Read(string assetPath, byte[] bytes)
    {
        var material = new Material(NameFromPath(assetPath));
        try
        {
            var root = Zund.Engine.SafeJson.ParseObject(System.Text.Encoding.UTF8.GetString(bytes));
            if (root["color"] is JArray { Count: 4 } c)
                material.Color = new Color((float)c[0], (float)c[1], (float)c[2], (float)c[3]);
            else if (root["color"] != null)
                throw new InvalidDataException("\"color\" must be an array of four numbers");
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidDataException or ArgumentException or FormatException)
        {
            throw new InvalidDataException($"Material '{assetPath}' is not valid: {e.Message}", e);
        }
        return material;
    }
}
