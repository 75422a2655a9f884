/*
 * Checks how sprite atlases are found, loaded and handed to those that ask for them by tag.
 * Requests go through the world's SpriteAtlasRequests module, and an enabled SpriteAtlasBinding
 * answers them by loading the asset whose path is built from the tag. The host tests step the
 * world until the answer arrives. The last two tests call the atlas file reader directly, with a
 * resolver that returns a fixed sheet, to check its errors.
 */
using Client.Tests.Host;
using Zund.Engine;

namespace Client.Tests.Scenes;

/// <summary>Late-bound atlases loaded through the resource component of a host world.</summary>
public sealed class SpriteAtlasBindingTests
{
    /// <summary>
    /// Writes the files before the host starts. The folder and file name must match the path that
    /// AtlasAssetName builds for "Common", or the request would not find them. The 64 by 32 sheet
    /// holds two 32 by 32 sprites side by side.
    /// </summary>
    private static void WriteAtlas(string root)
    {
        var folder = Path.Combine(root, "Assets/GameArt/AssetBundle/Atlas");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Common.png"), new Texture2D(64, 32).EncodeToPng());
        File.WriteAllText(Path.Combine(folder, "Common.spriteatlas"), """
            { "texture": "Assets/GameArt/AssetBundle/Atlas/Common.png",
              "sprites": [ { "name": "coin", "rect": [0, 0, 32, 32] }, { "name": "gem", "rect": [32, 0, 32, 32], "pivot": [0, 0] } ] }
            """);
    }

    [Fact]
    public void A_request_for_a_tag_loads_the_atlas_of_that_name_once_and_answers_every_waiting_request()
    {
        Assert.Equal("Assets/GameArt/AssetBundle/Atlas/Common.spriteatlas", SpriteAtlasBinding.AtlasAssetName("Common"));
        using var host = new HostWorld(prepare: WriteAtlas);
        new SceneObject("Binding", host.World).AddComponent<SpriteAtlasBinding>();
        // A second binding is enabled as well, so the test also covers two that could both answer.
        var second = new SceneObject("Second", host.World).AddComponent<SpriteAtlasBinding>();
        var coin = new SceneObject("Coin", host.World);
        coin.AddComponent<SpriteRenderer>();
        var reference = coin.AddComponent<AtlasSpriteReference>();
        reference.AtlasTag = "Common";
        reference.SpriteName = "gem";

        var answers = new List<SpriteAtlas?>();
        // The request and the sprite reference now wait for the same tag, and the wait below ends
        // only when both have been served.
        host.World.Module<SpriteAtlasRequests>().Request("Common", answers.Add);
        host.StepUntil(() => answers.Count == 1 && coin.GetComponent<SpriteRenderer>()!.Sprite != null, "the atlas");
        Assert.Equal("Common", answers[0]!.Name);
        Assert.Equal(2, answers[0]!.SpriteCount);
        Assert.Equal("gem", coin.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        // Loaded once: later requests are answered at once, whichever bindings are enabled.
        second.Enabled = false;
        host.World.Module<SpriteAtlasRequests>().Request("Common", answers.Add);
        // No frame is stepped after the second request, so reading answers[1] here works only if
        // the callback ran inside Request. Same object means the atlas was not loaded again.
        Assert.Same(answers[0], answers[1]);
    }

    [Fact]
    public void A_missing_atlas_answers_null_and_logs_the_asset_name_and_the_error_without_a_space()
    {
        using var host = new HostWorld();
        new SceneObject("Binding", host.World).AddComponent<SpriteAtlasBinding>();
        // Null is the expected answer, so a separate flag is needed to tell "answered with null"
        // from "not answered yet".
        var answered = false;
        SpriteAtlas? atlas = null;
        host.World.Module<SpriteAtlasRequests>().Request("common", a => { answered = true; atlas = a; });
        host.StepUntil(() => answered, "the failed atlas");
        Assert.Null(atlas);
        var line = Assert.Single(host.Errors, e => e.StartsWith("Lua LoadPrefabAsset Failed-->>", StringComparison.Ordinal));
        // The tag goes into the path with its case unchanged, and the error text follows the asset
        // name directly.
        Assert.StartsWith("Lua LoadPrefabAsset Failed-->>Assets/GameArt/AssetBundle/Atlas/common.spriteatlas", line);
        Assert.DoesNotContain("spriteatlas ", line);
    }

    [Fact]
    public void Without_an_enabled_binding_a_request_gets_null_and_a_disabled_binding_does_not_answer()
    {
        using var host = new HostWorld();
        var binding = new SceneObject("Binding", host.World).AddComponent<SpriteAtlasBinding>();
        binding.Enabled = false;
        // Starts as a real atlas, so the null below must have come from the request. No frame is
        // stepped: without a handler the answer comes at once.
        SpriteAtlas? atlas = new SpriteAtlas("x", []);
        host.World.Module<SpriteAtlasRequests>().Request("Common", a => atlas = a);
        Assert.Null(atlas);
        // Disabling the binding takes its handler out of the module, leaving none to ask.
        Assert.Equal(0, host.World.Module<SpriteAtlasRequests>().HandlerCount);
    }

    [Fact]
    public void An_atlas_file_with_a_sprite_outside_its_sheet_names_the_file_and_the_sprite()
    {
        // The sheet is 16 by 16 while the sprite asks for 32 by 32, so its rectangle runs past the
        // edge.
        var sheets = new SheetOnly(new Texture2D(16, 16, "sheet"));
        var e = Assert.Throws<InvalidDataException>(() => SpriteAtlasFile.Read("""
            { "texture": "sheet.png", "sprites": [ { "name": "big", "rect": [0, 0, 32, 32] } ] }
            """, "Assets/Atlas/Bad.spriteatlas", sheets));
        Assert.Contains("Assets/Atlas/Bad.spriteatlas", e.Message);
        Assert.Contains("big", e.Message);
    }

    // Broken atlas files answered with the JSON library's own exceptions instead of the atlas's error.
    [Theory]
    [InlineData("""{"texture":"","sprites":[{"name":"","rect":[0,0,2,2]},,{"":"","":[]}]}""")]
    [InlineData("""{"texture":"sheet.png","sprites":[7]}""")]
    [InlineData("""{"texture":"sheet.png","sprites":[{"name":"a","rect":[0,0,"2",2]}]}""")]
    [InlineData("""{"texture":"sheet.png","sprites":[{"name":"a","rect":[0,0,2,2],"pivot":{"x":0}}]}""")]
    [InlineData("""{"texture":["sheet.png"],"sprites":[]}""")]
    [InlineData("""{"texture":"sheet.png","sprites":[{"name":"a","rect":[0,0,2,1e40]}]}""")]
    [InlineData("""[1]""")]
    public void A_broken_atlas_file_is_the_atlas_files_own_error(string json)
    {
        // Assert.Throws wants exactly this type, so a JSON exception escaping from the reader
        // fails the test. The cases cover bad syntax and values of the wrong kind, and also 1e40,
        // which is valid JSON but beyond the largest float, about 3.4e38.
        var e = Assert.Throws<InvalidDataException>(() => SpriteAtlasFile.Read(json, "Assets/Atlas/Broken.spriteatlas", new SheetOnly(new Texture2D(16, 16, "sheet"))));
        Assert.StartsWith("Sprite atlas 'Assets/Atlas/Broken.spriteatlas': ", e.Message);
    }

    /// <summary>
    /// Returns the same sheet whatever path or type is asked for, so the texture name in the test's
    /// JSON does not need to exist as a file.
    /// </summary>
    private sealed class SheetOnly(Texture2D sheet) : IAssetResolver
    {
        public Asset LoadAsset(string assetPath, Type assetType) => sheet;

        public Type? FindAssetKind(string kindName) => null;
    }
}
