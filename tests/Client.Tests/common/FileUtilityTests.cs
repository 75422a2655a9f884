/*
 * Runs FileUtility against real files in a temporary folder made for each test case. The
 * constructor builds a persistent and a streaming folder there and points the process-wide
 * AppEnvironment.Current at them; Dispose restores the former environment and deletes the tree.
 * Image loads are checked against the persistent folder and text reads against the streaming one.
 * Log lines gathered through Log.Written let the tests tell a refused path from a missing or
 * undecodable file.
 */
using System.Numerics;
using System.Text;
using Zund.Engine;
using Zund.Lua;
using ZUND;

namespace Client.Tests.Common;

/// <summary>Tests that replace <see cref="AppEnvironment.Current"/>.</summary>
[CollectionDefinition("AppEnvironment", DisableParallelization = true)]
public class AppEnvironmentCollection { }

/// <summary>
/// The collection keeps these tests from running beside others, because they replace a static
/// property. xUnit creates a new instance for each case, so the constructor and Dispose enclose
/// every one.
/// </summary>
[Collection("AppEnvironment")]
public sealed class FileUtilityTests : IDisposable
{
    // A 3 by 2 red RGBA PNG and an 8 by 8 grey baseline JPEG.
    private static readonly byte[] TinyPng = Convert.FromHexString(
        "89504e470d0a1a0a0000000d49484452000000030000000208060000009d74661a0000001149444154789c63f8cfc0f01f86199039009b7e0bf572b0b93c0000000049454e44ae426082");
    private static readonly byte[] TinyJpeg = Convert.FromHexString(
        "ffd8ffdb00430001010101010101010101010101010101010101010101010101010101010101010101010101010101010101010101010101010101010101010101010101010101ffc0000b080008000801011100ffc40014000100000000000000000000000000000000ffc40014100100000000000000000000000000000000ffda0008010100003f003fffd9");

    /// <summary>
    /// The GUID gives each instance its own tree. The root lies above both asset folders, so the
    /// path tests can put files just outside them.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-file-utility-" + Guid.NewGuid().ToString("N"));
    private readonly string _persistent;
    private readonly string _streaming;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the environment that was
    /// in place before the replacement.
    /// </summary>
    private readonly AppEnvironment _previousEnvironment = AppEnvironment.Current;
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public FileUtilityTests()
    {
        _persistent = Path.Combine(_root, "persistent");
        _streaming = Path.Combine(_root, "streaming");
        Directory.CreateDirectory(Path.Combine(_persistent, "images"));
        Directory.CreateDirectory(Path.Combine(_streaming, "Config"));
        AppEnvironment.Current = new AppEnvironment { PersistentDataPath = _persistent, StreamingAssetsPath = _streaming };
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // Log.Written outlives the test; a handler left attached would keep this instance
        // reachable and collecting later lines.
        Log.Written -= OnLog;
        AppEnvironment.Current = _previousEnvironment;
        Directory.Delete(_root, recursive: true);
    }

    private void OnLog(LogLevel level, string text)
    {
        // List.Add is not thread-safe, so the lock covers lines logged from more than one thread.
        lock (_log) _log.Add((level, text));
    }

    /// <summary>
    /// The last row passes 0 for both size arguments and still expects 3 by 2, so the texture's
    /// size must come from the file.
    /// </summary>
    [Theory]
    [InlineData("images/tiny.png", 3, 2, 255, 0, 0, 1)]
    [InlineData("images/tiny.jpg", 8, 8, 128, 128, 128, 1)]
    [InlineData("images/tiny.png", 3, 2, 255, 0, 0, 0)]
    public void LoadTexture_hands_the_decoded_image_from_the_persistent_folder_to_the_callback(
        string file, int width, int height, byte r, byte g, byte b, int placeholderSize)
    {
        File.WriteAllBytes(Path.Combine(_persistent, file), file.EndsWith(".png", StringComparison.Ordinal) ? TinyPng : TinyJpeg);
        var results = new List<object?>();

        FileUtility.LoadTexture(file, placeholderSize, placeholderSize, results.Add);

        // The list is read right after the call, so the callback must have run exactly once before
        // LoadTexture returned.
        var texture = Assert.IsType<Texture2D>(Assert.Single(results));
        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal((r, g, b, (byte)255), texture.GetPixel(0, 0).ToBytes());
        // The texture takes the file's name without folder or extension.
        Assert.Equal("tiny", texture.Name);
    }

    [Fact]
    public void LoadSprite_hands_a_sprite_over_the_whole_texture_pivoted_at_the_lower_left()
    {
        File.WriteAllBytes(Path.Combine(_persistent, "images", "tiny.png"), TinyPng);
        var results = new List<object?>();

        FileUtility.LoadSprite("images/tiny.png", 16, 16, results.Add);

        var sprite = Assert.IsType<Sprite>(Assert.Single(results));
        // The rectangle follows the 3 by 2 image, not the 16 by 16 passed in.
        Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Equal((3, 2), (sprite.Texture.Width, sprite.Texture.Height));
    }

    [Fact]
    public void A_missing_image_fails_with_the_full_path()
    {
        // The request contains "./" but the expected path does not, so the message must carry the
        // normalised path.
        var expectedPath = Path.Combine(_persistent, "images", "none.png");

        var error = Assert.Throws<FileNotFoundException>(() => FileUtility.LoadTexture("images/./none.png", 1, 1, _ => { }));

        Assert.Equal("FileLoadAsset : can not find fullPath " + expectedPath, error.Message);
    }

    [Fact]
    public void Bytes_that_are_no_image_call_back_with_null_and_a_log_line_naming_the_file()
    {
        File.WriteAllBytes(Path.Combine(_persistent, "images", "broken.png"), Encoding.ASCII.GetBytes("not an image"));
        var results = new List<object?>();

        FileUtility.LoadSprite("images/broken.png", 1, 1, results.Add);
        FileUtility.LoadTexture("images/broken.png", 1, 1, results.Add);

        // Each loader reports undecodable bytes with a single null instead of an exception, unlike
        // a missing file, which throws.
        Assert.Equal(new object?[] { null, null }, results);
        Assert.Contains(_log, line => line.Level == LogLevel.Error && line.Text.Contains(Path.Combine(_persistent, "images", "broken.png")));
    }

    /// <summary>
    /// The rows climb out directly, climb out after entering a subfolder, reach a sibling whose
    /// name starts with "persistent" (a plain prefix comparison would accept it), and give a rooted
    /// path, which Path.Combine would return in place of the base folder.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("images/../../outside.png")]
    [InlineData("../persistent-twin/outside.png")]
    [InlineData("{root}/outside.png")]
    public void Image_paths_that_leave_the_persistent_folder_are_refused(string path)
    {
        // Decodable images stand at every target, so a null result cannot come from a missing or
        // broken file.
        File.WriteAllBytes(Path.Combine(_root, "outside.png"), TinyPng);
        Directory.CreateDirectory(Path.Combine(_root, "persistent-twin"));
        File.WriteAllBytes(Path.Combine(_root, "persistent-twin", "outside.png"), TinyPng);
        var results = new List<object?>();

        FileUtility.LoadTexture(path.Replace("{root}", _root), 1, 1, results.Add);

        Assert.Equal(new object?[] { null }, results);
        Assert.Contains(_log, line => line.Level == LogLevel.Error && line.Text.Contains("refused path"));
    }

    [Fact]
    public void Loads_need_a_callback()
    {
        // No image is written here, so the callback must be checked before the file is looked up;
        // otherwise FileNotFoundException would fail the exact type match.
        Assert.Throws<ArgumentNullException>(() => FileUtility.LoadTexture("images/tiny.png", 1, 1, null!));
        Assert.Throws<ArgumentNullException>(() => FileUtility.LoadSprite("images/tiny.png", 1, 1, null!));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetTextFromStreamingAssets_reads_the_text_without_a_byte_order_mark(bool withMark)
    {
        var text = "DataTable1\r\nDataTable2 中文\r\n";
        var bytes = Encoding.UTF8.GetBytes(text);
        // The three bytes of the UTF-8 mark are put in front in one case only, and both cases
        // expect the same text, CR LF and non-ASCII characters included.
        File.WriteAllBytes(Path.Combine(_streaming, "Config", "DataTablesRuntime.txt"), withMark ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes);

        Assert.Equal(text, FileUtility.GetTextFromStreamingAssets("Config/DataTablesRuntime.txt"));
        // A ".." that resolves to a place inside the folder is accepted; only leaving the folder
        // is refused.
        Assert.Equal(text, FileUtility.GetTextFromStreamingAssets("Config/../Config/DataTablesRuntime.txt"));
    }

    [Fact]
    public void GetTextFromStreamingAssets_of_a_missing_file_is_empty_with_an_info_line()
    {
        Assert.Equal("", FileUtility.GetTextFromStreamingAssets("Config/none.txt"));
        // A missing text file is logged at Info, whereas a refused path is logged at Error.
        Assert.Contains(_log, line => line.Level == LogLevel.Info && line.Text.Contains(Path.Combine(_streaming, "Config", "none.txt")));
    }

    /// <summary>
    /// The rows are an existing directory, a name holding a NUL character, and null; each must give
    /// empty text without an exception.
    /// </summary>
    [Theory]
    [InlineData("Config")]
    [InlineData("Config/a\0b.txt")]
    [InlineData(null)]
    public void GetTextFromStreamingAssets_gives_empty_text_for_any_path_it_cannot_read(string? path)
    {
        Assert.Equal("", FileUtility.GetTextFromStreamingAssets(path!));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Config/../../secret.txt")]
    [InlineData("../streaming-twin/secret.txt")]
    [InlineData("{root}/secret.txt")]
    public void GetTextFromStreamingAssets_refuses_paths_that_leave_the_folder(string path)
    {
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "secret");
        Directory.CreateDirectory(Path.Combine(_root, "streaming-twin"));
        File.WriteAllText(Path.Combine(_root, "streaming-twin", "secret.txt"), "secret");

        Assert.Equal("", FileUtility.GetTextFromStreamingAssets(path.Replace("{root}", _root)));
        // A missing file would also give empty text, so this log line is what proves the refusal.
        Assert.Contains(_log, line => line.Level == LogLevel.Error && line.Text.Contains("refused path"));
    }

    [Fact]
    public void Scripts_reach_the_file_utilities_and_pass_functions_as_callbacks()
    {
        File.WriteAllBytes(Path.Combine(_persistent, "images", "tiny.png"), TinyPng);
        File.WriteAllText(Path.Combine(_streaming, "Config", "list.txt"), "a\nb");
        using var lua = new LuaEnvironment(_ => { });
        new ExportRegistry().AddTypes(new[] { typeof(FileUtility), typeof(ZUNDJsonConverter) }).Bind(lua);

        // The script returns width straight after LoadSprite, so it is set only if the Lua
        // function was called during that call.
        var results = lua.Run("""
            local files = Host.ZUND.FileUtility
            local width
            files.LoadSprite("images/tiny.png", 1, 1, function(sprite) width = sprite.Rect.Width end)
            return files.GetTextFromStreamingAssets("Config/list.txt"), width, Host.ZUND.ZUNDJsonConverter()
            """, "=file utility test");

        Assert.Equal("a\nb", results[0]);
        Assert.Equal(3.0, Convert.ToDouble(results[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.IsType<ZUNDJsonConverter>(results[2]);
    }
}
