using System.Numerics;
using Zund.Engine;

namespace ZUND
{
    public enum HorizontalAlignType { Left = 0, Center = 1, Right = 2 }

    /// <summary>
    /// A short text in the scene drawn as one quad per character, each showing the atlas sprite named by that
    /// character, with a top-to-bottom two-colour gradient. Every glyph is one unit high and as wide as its sprite's
    /// proportions; alignment counts each character as one unit. A character the atlas lacks gets an empty quad and
    /// one warning. The same mesh is reused when the text changes.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public sealed class MeshText : Component
    {
        public string _text = "";
        public MeshFilter? meshFilter;
        public MeshRenderer? meshRenderer;
        public Material? material;
        public SpriteAtlas? uiAtlas;
        public Color _color1 = Color.White;
        public Color _color2 = Color.White;
        public HorizontalAlignType HAlignType;

        // Glyphs looked up once per character and atlas, so a text change allocates nothing once warm.
        private readonly Dictionary<char, Sprite?> _glyphs = new();
        private SpriteAtlas? _glyphsOf;

        public string Text
        {
            get => _text;
            set
            {
                _text = value ?? "";
                GenerateFilter();
            }
        }

        public Color color1 { get => _color1; set => _color1 = value; }
        public Color color2 { get => _color2; set => _color2 = value; }

        protected override void Awake()
        {
            // The glyphs are the atlas's sprites, so they draw with its material whatever the renderer held.
            if (meshRenderer != null && uiAtlas?.SpriteMaterial is { } spriteMaterial) meshRenderer.Material = spriteMaterial;
            material = meshRenderer?.Material;
            if (_text.Length > 0) GenerateFilter();
        }

        public void GenerateFilter()
        {
            if (meshFilter == null) return;
            var n = _text.Length;
            var mesh = meshFilter.Mesh ?? new Mesh();
            var vertices = Sized(mesh.Vertices, 4 * n);
            var uv = Sized(mesh.Uv, 4 * n);
            var colors = Sized(mesh.Colors, 4 * n);
            var triangles = Sized(mesh.Triangles, 6 * n);
            float x = HAlignType switch { HorizontalAlignType.Center => -(n / 2), HorizontalAlignType.Right => -n, _ => 0 };
            for (var k = 0; k < n; k++)
            {
                var sprite = Glyph(_text[k]);
                var width = sprite == null ? 0f : sprite.Rect.Width / sprite.Rect.Height;
                var v = 4 * k;
                vertices[v] = new Vector3(x, 2, 0);
                vertices[v + 1] = new Vector3(x, 1, 0);
                vertices[v + 2] = new Vector3(x + width, 2, 0);
                vertices[v + 3] = new Vector3(x + width, 1, 0);
                x += width;
                colors[v] = colors[v + 2] = _color1;
                colors[v + 1] = colors[v + 3] = _color2;
                var inner = sprite == null ? default : InnerUv(sprite);
                uv[v] = new Vector2(inner.X, inner.YMax);
                uv[v + 1] = new Vector2(inner.X, inner.Y);
                uv[v + 2] = new Vector2(inner.XMax, inner.YMax);
                uv[v + 3] = new Vector2(inner.XMax, inner.Y);
                var t = 6 * k;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 3, v + 1);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 2, v + 3);
            }
            mesh.Vertices = vertices;
            mesh.Colors = colors;
            mesh.Triangles = triangles;
            mesh.Uv = uv;
            meshFilter.Mesh = mesh;
        }

        private Sprite? Glyph(char c)
        {
            if (_glyphsOf != uiAtlas)
            {
                _glyphs.Clear();
                _glyphsOf = uiAtlas;
            }
            if (_glyphs.TryGetValue(c, out var known)) return known;
            var sprite = uiAtlas?.GetSprite(c.ToString());
            _glyphs[c] = sprite;
            if (sprite == null)
                Log.Warning($"Mesh text '{Transform.GetPath()}': the atlas '{uiAtlas?.Name}' has no sprite for '{c}'; it shows empty.");
            return sprite;
        }

        // The sprite without its borders, in texture coordinates.
        private static Rect InnerUv(Sprite sprite)
        {
            var r = sprite.Rect;
            var b = sprite.Border; // left, bottom, right, top
            var inner = new Rect(r.X + b.X, r.Y + b.W, r.Width - b.X - b.Z, r.Height - b.W - b.Y);
            return Sprite.PixelsToUv(inner, sprite.Texture.Width, sprite.Texture.Height);
        }

        private static T[] Sized<T>(T[] array, int length) => array.Length == length ? array : new T[length];
    }
}
