/*
 * Checks how textures, text, sprites and colours are read, how loaders are chosen, and how assets
 * are found in a project folder. AssetTests works mostly on data made in memory, with Checker
 * supplying a small image and TempFolder a project on disk. ImageBoundsTests feeds the decoder
 * images that declare too much or are malformed, and checks that the refusal comes with a clear
 * reason and, for a huge image, without a large allocation. Python and ImageMagick serve as
 * independent references, so both must be installed for those tests to run.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests;

public class AssetTests
{
    /// <summary>
    /// Alternates opaque red with a half-transparent colour, so a lost alpha channel shows. The
    /// default sides differ, so swapped width and height show too.
    /// </summary>
    internal static Texture2D Checker(int w = 5, int h = 3)
    {
        var t = new Texture2D(w, h, "checker");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1, 0, 0, 1) : Color.FromBytes(10, 200, 30, 128));
        return t;
    }

    [Fact]
    public void A_png_written_here_decodes_to_the_same_pixels()
    {
        var original = Checker();
        var png = original.EncodeToPng();
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        var decoded = Texture2D.Decode(png, "again");
        Assert.Equal((5, 3), (decoded.Width, decoded.Height));
        // PNG loses nothing, so the pixels must match exactly, half-transparent ones included.
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Loading_an_image_resizes_the_texture_and_bad_bytes_name_the_asset()
    {
        var texture = new Texture2D(64, 64, "target");
        // The texture object stays the same while its size and pixels change, so Version is what
        // tells a holder that the content is new.
        var version = texture.Version;
        texture.LoadImage(Checker(7, 2).EncodeToPng());
        Assert.Equal((7, 2), (texture.Width, texture.Height));
        Assert.NotEqual(version, texture.Version);

        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode([1, 2, 3, 4], "broken.png"));
        Assert.Contains("broken.png", e.Message);
    }

    [Fact]
    public void Text_assets_read_utf8_without_the_byte_order_mark()
    {
        // Three mark bytes, one for h and two for é. Text drops the mark, while Bytes keeps all
        // six.
        var asset = new TextAsset("a", [0xEF, 0xBB, 0xBF, (byte)'h', 0xC3, 0xA9]);
        Assert.Equal("hé", asset.Text);
        Assert.Equal(6, asset.Bytes.Length);
    }

    /// <summary>
    /// The requested type decides first: the same b.png gives a texture, a sprite or plain text.
    /// The extension settles it when only Asset is asked for. Extensions match in either case, and
    /// the name loses just its last one, so LuaMain.lua.txt becomes LuaMain.lua.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/LuaScripts/LuaMain.lua.txt", typeof(TextAsset), typeof(TextAsset), "LuaMain.lua")]
    [InlineData("Assets/a/B.PNG", typeof(Texture2D), typeof(Texture2D), "B")]
    [InlineData("Assets/a/b.png", typeof(Sprite), typeof(Sprite), "b")]
    [InlineData("Assets/a/b.png", typeof(Asset), typeof(Texture2D), "b")]
    [InlineData("Assets/a/b.png", typeof(TextAsset), typeof(TextAsset), "b")]
    [InlineData("Assets/a/font.ttf", typeof(Font), typeof(Font), "font")]
    [InlineData("Assets/a/m.ogg", typeof(AudioClip), typeof(AudioClip), "m")]
    public void Loaders_choose_by_extension_and_requested_type(string path, Type requested, Type expected, string name)
    {
        var loaders = AssetLoaders.CreateDefault();
        // Images decode and sounds are measured as they load: they need real files.
        var bytes = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? Checker().EncodeToPng()
            : path.EndsWith(".ogg", StringComparison.Ordinal) ? File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "half-second-tone.ogg"))
            : [1, 2, 3];
        var asset = loaders.Load(path, bytes, requested);
        Assert.IsType(expected, asset);
        Assert.Equal(name, asset.Name);
    }

    [Fact]
    public void The_longest_extension_wins_and_unknown_types_are_refused()
    {
        var loaders = AssetLoaders.CreateDefault();
        // Main.lua.txt ends in both .lua.txt and .txt, and the prefix in the name shows which
        // loader ran. Other.txt still goes to the default one.
        loaders.Register(".lua.txt", (path, bytes) => new TextAsset("lua:" + Asset.NameFromPath(path), bytes));
        Assert.Equal("lua:Main.lua", loaders.Load<TextAsset>("x/Main.lua.txt", []).Name);
        Assert.Equal("Other", loaders.Load<TextAsset>("x/Other.txt", []).Name);
        var e = Assert.Throws<NotSupportedException>(() => loaders.Load("x/a.bin", [], typeof(Texture2D)));
        Assert.Contains("x/a.bin", e.Message);
    }

    [Fact]
    public void Sprites_must_lie_inside_their_texture()
    {
        var texture = Checker(4, 4);
        // The top edge is 1 + 3 = 4, exactly the texture's height, which is allowed. The refused
        // sprite below reaches 3 + 2 = 5 in a texture 4 wide.
        var sprite = new Sprite(texture, new Rect(1, 1, 2, 3), new Vector2(0.5f, 0f), border: new Vector4(1, 0, 1, 0));
        Assert.True(sprite.HasBorder);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(3, 0, 2, 2), Vector2.Zero));
        var whole = Sprite.FromTexture(texture, Vector2.Zero);
        Assert.Equal(new Rect(0, 0, 4, 4), whole.Rect);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Assets/../../outside.txt")]
    [InlineData("/etc/passwd")]
    public void Project_assets_stay_inside_the_project_folder(string path)
    {
        // The project is the "game" folder inside the temporary one, so the first two paths climb
        // out into its parent. ArgumentException, not FileNotFoundException, shows that the path
        // itself was refused.
        using var temp = new TempFolder();
        var assets = new ProjectFolderAssets(Path.Combine(temp.Path, "game"), AssetLoaders.CreateDefault());
        Assert.Throws<ArgumentException>(() => assets.LoadAsset(path, typeof(TextAsset)));
    }

    [Fact]
    public void Project_assets_load_once_per_path_and_type()
    {
        using var temp = new TempFolder();
        temp.Write("game/Assets/GameMain/Configs/DefaultConfig.txt", "a=1");
        var assets = new ProjectFolderAssets(Path.Combine(temp.Path, "game"), AssetLoaders.CreateDefault());
        var first = assets.LoadAsset<TextAsset>("Assets/GameMain/Configs/DefaultConfig.txt");
        Assert.Equal("a=1", first.Text);
        // The same instance comes back, so callers share one asset and a change made through one
        // is seen by the others.
        Assert.Same(first, assets.LoadAsset<TextAsset>("Assets/GameMain/Configs/DefaultConfig.txt"));
        var missing = Assert.Throws<FileNotFoundException>(() => assets.LoadAsset<TextAsset>("Assets/GameMain/Configs/Missing.txt"));
        Assert.Contains("Assets/GameMain/Configs/Missing.txt", missing.Message);
    }

    /// <summary>
    /// The # may be left out, and six digits mean full alpha. Hex 80 is 128, hence 128 / 255 and
    /// not 0.5. Five digits fit neither form and are refused.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("FF800080", 1f, 128 / 255f, 0f, 128 / 255f)]
    public void Colours_read_from_hex(string text, float r, float g, float b, float a)
    {
        var c = Color.ParseHex(text);
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Throws<FormatException>(() => Color.ParseHex("#12345"));
    }
}

public class ImageBoundsTests
{
    // A real grey PNG from Python's zlib, declaring width x height; the rows are all zero, so it stays small.
    private static byte[] PythonPng(int width, int height) => ExternalTool.Run("python3", "-c", $$"""
            import struct, sys, zlib
            w, h = {{width}}, {{height}}
            def chunk(kind, data):
                return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
            rows = zlib.compress(bytes(w + 1) * h, 9)
            sys.stdout.buffer.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 0, 0, 0, 0)) + chunk(b"IDAT", rows) + chunk(b"IEND", b""))
            """);

    /// <summary>
    /// The cap is 64 x 64 = 4096 pixels and is itself allowed. 65 x 64 = 4160 goes past it by one
    /// column.
    /// </summary>
    [Theory]
    [InlineData(64, 64, true)]
    [InlineData(65, 64, false)]
    public void An_image_declaring_more_pixels_than_the_cap_is_refused_before_decoding(int width, int height, bool accepted)
    {
        var png = PythonPng(width, height);
        var texture = new Texture2D(1, 1, "bomb");
        if (accepted)
        {
            texture.LoadImage(png, maxPixels: 64 * 64);
            Assert.Equal((width, height), (texture.Width, texture.Height));
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => texture.LoadImage(png, maxPixels: 64 * 64));
        Assert.Contains($"{width}x{height}", e.Message);
        Assert.Contains("bomb", e.Message);
    }

    [Fact]
    public void A_small_file_declaring_a_huge_image_is_refused_with_the_default_cap()
    {
        var png = PythonPng(9000, 9000);
        // Shows that the file's own size gives no hint: 81 million zero pixels compress to under 1
        // MiB.
        Assert.True(png.Length < 1 << 20);
        // Read after the PNG is made, so only the decode is measured. Inflating the rows would
        // take about 81 MB, far past the 16 MiB allowed below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode(png, "huge"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20);
    }

    /// <summary>
    /// Fixtures are read from beside the test assembly, so a new one must be copied to the output
    /// folder. The name may include a subfolder.
    /// </summary>
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    // Each froze the main thread or allocated gigabytes in the image library; all are refused before it runs.
    [Theory]
    [InlineData("hostile/five-bytes.jpg", "the JPEG ends inside a segment header")]
    [InlineData("hostile/negative-height.bmp", "it is not a PNG or JPEG image")]
    [InlineData("hostile/idat-claims-1gb.png", "PNG chunk 'IDAT' claims 1073741824 bytes, past the end of the file")]
    [InlineData("hostile/inflates-16mb.png", "the PNG's image data inflates past")]
    [InlineData("hostile/broken-deflate.png", "the PNG's image data is not valid compressed data")]
    public void A_hostile_image_is_refused_saying_why(string file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(Fixture(file), "hostile"));
        Assert.Contains("Image 'hostile' could not be decoded", e.Message);
        // The reason is checked as well as the shared prefix, so a case cannot pass because some
        // other check refused the file.
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_jpeg_decodes_as_image_magick_reads_it()
    {
        var jpeg = Fixture("small.jpg");
        var texture = Texture2D.Decode(jpeg, "small");
        // Writes raw RGBA, four bytes a pixel: 16 x 12 x 4 = 768 bytes. Equal lengths therefore
        // also confirm the layout of Pixels.
        var reference = ExternalTool.Run("convert", Path.Combine(AppContext.BaseDirectory, "Fixtures", "small.jpg"), "rgba:-");
        Assert.Equal((16, 12), (texture.Width, texture.Height));
        Assert.Equal(reference.Length, texture.Pixels.Length);
        // Decoders may round the colour transform differently by a step or two.
        var worst = reference.Zip(texture.Pixels, (a, b) => Math.Abs(a - b)).Max();
        // Subtracting bytes gives an int in C#, so a negative difference does not wrap before
        // Math.Abs.
        Assert.True(worst <= 8, $"a channel differs by {worst} from ImageMagick's decode");
    }
}
