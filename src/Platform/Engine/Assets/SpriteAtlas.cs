namespace Zund.Engine;

/// <summary>Sprites packed together and found by name.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly List<Sprite> _sprites;
    private Material? _spriteMaterial;

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites) : base(name) => _sprites = sprites.ToList();

    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite of that name (a "(Clone)" suffix is not needed); none when the atlas lacks it.</summary>
    public Sprite? GetSprite(string name) => _sprites.FirstOrDefault(s => s.Name == name);

    public Sprite[] GetSprites() => _sprites.ToArray();

    /// <summary>The material its sprites draw with (their texture, untinted), made once and shared by every user; none when empty.</summary>
    public Material? SpriteMaterial =>
        _spriteMaterial ??= _sprites.Count == 0 ? null : new Material(Name) { MainTexture = _sprites[0].Texture };
}
