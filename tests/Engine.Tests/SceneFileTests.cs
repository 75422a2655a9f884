/*
 * Checks how prefab and scene text becomes live objects, and how those objects are copied. Most
 * tests build a reader with NewReader, read PanelPrefab or a short inline document, instantiate
 * the result into a World and inspect the Widget components. Widget has a field for each kind of
 * value under test and records what it saw in Awake, which shows whether fields were filled before
 * Awake ran. The rest cover error messages, type name lookup and loading from a project folder.
 */
using System.Numerics;
using Zund.Engine;

namespace Engine.Tests;

public enum Mood { Calm, Angry }

/// <summary>
/// A plain record, not an engine object, that is stored inside a component's array. A copy of the
/// component must therefore copy the record itself while redirecting or sharing the object it
/// refers to.
/// </summary>
[Serializable]
public class Injection
{
    public string name = "";
    public EngineObject? value;
}

public class Widget : Component
{
    public int count;
    public float speed;
    public string label = "";
    public Mood mood;
    public Vector3 offset;
    public Color tint = Color.White;
    /// <summary>
    /// Private, so it is the attribute that opts it in to being read from a file.
    /// </summary>
    [Serialized] private SceneObject? m_Target = null; // set by the scene reader
    public Widget? partner;
    public Transform? anchor;
    public Injection[] injections = [];
    public List<int> numbers = new();
    public Sprite? icon;
    /// <summary>
    /// Private and without the attribute, so it keeps its initial 7 through reading and
    /// instantiating.
    /// </summary>
    private int _notSerialised = 7;

    public SceneObject? Target => m_Target;
    public int NotSerialised { get => _notSerialised; set => _notSerialised = value; }
    /// <summary>
    /// -1 means Awake has not run; a component woken with an unset count shows 0 instead.
    /// </summary>
    public int CountAtAwake { get; private set; } = -1;
    public Injection? FirstInjectionAtAwake { get; private set; }

    protected override void Awake()
    {
        CountAtAwake = count;
        FirstInjectionAtAwake = injections.Length > 0 ? injections[0] : null;
    }
}

public class SceneFileTests
{
    private sealed class FakeAssets : IAssetResolver
    {
        public readonly Dictionary<string, Asset> Assets = new();
        /// <summary>
        /// A missing path and an asset of the wrong type fail in the same way, with an exception
        /// and never a null.
        /// </summary>
        public Asset LoadAsset(string assetPath, Type assetType) =>
            Assets.TryGetValue(assetPath, out var a) && assetType.IsInstanceOfType(a) ? a : throw new FileNotFoundException($"Asset '{assetPath}' not found.");

        public Type? FindAssetKind(string kindName) => AssetLoaders.CreateDefault().FindKind(kindName);
    }

    /// <summary>
    /// One shared instance, so tests can use Assert.Same to prove that assets are referenced and
    /// not copied.
    /// </summary>
    private static readonly Sprite Icon = Sprite.FromTexture(new Texture2D(2, 2, "icon"), Vector2.Zero, "icon");

    [Fact]
    public void An_asset_kind_named_in_a_file_is_known_once_its_loader_is_registered()
    {
        var loaders = AssetLoaders.CreateDefault();
        Assert.Equal(typeof(Sprite), loaders.FindKind("Sprite"));
        Assert.Equal(typeof(TextAsset), loaders.FindKind("TextAsset"));
        // An unregistered kind gives null, not an exception.
        Assert.Null(loaders.FindKind("VideoClip"));

        // Registration changes the loaders passed in, so the lookup below succeeds on the same
        // object.
        VideoClip.Register(loaders);

        Assert.Equal(typeof(VideoClip), loaders.FindKind("VideoClip"));
    }

    private static SceneFileReader NewReader()
    {
        var types = ComponentTypeRegistry.CreateWithEngineTypes();
        // One registration serves both spellings used in the prefab text, "Widget" and
        // "Engine.Tests.Widget".
        types.Register(typeof(Widget));
        var assets = new FakeAssets();
        assets.Assets["Assets/UI/icon.png"] = Icon;
        return new SceneFileReader(types, assets);
    }

    /// <summary>
    /// References are paths that begin with the root's name, and they point at children written
    /// further down, so they can be resolved only after the objects exist. A typed field such as
    /// partner or icon needs no further hint; Injection.value is a bare EngineObject, so its
    /// entries add "component" or "type" to say what is meant.
    /// </summary>
    private const string PanelPrefab = """
    {
      "name": "Panel", "layer": 5, "tag": "UI",
      "transform": { "position": [1, 2, 0], "scale": [2, 2, 1] },
      "components": [ {
        "type": "Widget",
        "fields": {
          "count": 3, "speed": 1.5, "label": "héllo", "mood": "Angry", "offset": [1, 2, 3], "tint": "#FF000080",
          "m_Target": { "ref": "Panel/Body/Button" },
          "partner": { "ref": "Panel/Body/Button" },
          "anchor": { "ref": "Panel/Body" },
          "injections": [ { "name": "btn", "value": { "ref": "Panel/Body/Button", "component": "Widget" } },
                          { "name": "pic", "value": { "asset": "Assets/UI/icon.png", "type": "Sprite" } } ],
          "numbers": [4, 5],
          "icon": { "asset": "Assets/UI/icon.png" }
        } } ],
      "children": [ { "name": "Body", "children": [
        { "name": "Button", "active": false, "components": [ { "type": "Engine.Tests.Widget", "enabled": false, "fields": { "count": 9 } } ] } ] } ]
    }
    """;

    [Fact]
    public void A_prefab_file_fills_fields_before_awake()
    {
        var world = new World();
        var prefab = NewReader().ReadPrefab(PanelPrefab, "Assets/UI/Panel.prefab");
        Assert.Equal("Panel", prefab.Name);
        var panel = prefab.Instantiate(world);

        Assert.Equal("Panel(Clone)", panel.Name);
        Assert.Equal((5, "UI"), (panel.Layer, panel.Tag));
        Assert.Equal(new Vector3(1, 2, 0), panel.Transform.LocalPosition);
        var w = panel.GetComponent<Widget>()!;
        // Awake saw 3, the value from the file, so the fields were filled before it ran.
        Assert.Equal(3, w.CountAtAwake);
        Assert.Equal((3, 1.5f, "héllo", Mood.Angry), (w.count, w.speed, w.label, w.mood));
        Assert.Equal(new Vector3(1, 2, 3), w.offset);
        // The text is in red, green, blue, alpha order: the last pair, 80, is hexadecimal for 128,
        // giving an alpha of 128/255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), w.tint);
        Assert.Equal([4, 5], w.numbers);
        Assert.Same(Icon, w.icon);
        Assert.Equal(7, w.NotSerialised);

        var button = panel.Transform.Find("Body/Button")!.SceneObject;
        Assert.False(button.ActiveSelf);
        // The same path gives the object, its Widget or its Transform, depending on the type of
        // the field that holds the reference.
        Assert.Same(button, w.Target);
        Assert.Same(button.GetComponent<Widget>(), w.partner);
        Assert.False(w.partner!.Enabled);
        Assert.Equal(9, w.partner.count);
        Assert.Same(panel.Transform.Find("Body"), w.anchor);
        Assert.Same(w.partner, w.injections[0].value);
        Assert.Same(Icon, w.injections[1].value);
        Assert.NotNull(w.FirstInjectionAtAwake);
    }

    [Fact]
    public void The_template_never_runs()
    {
        var prefab = NewReader().ReadPrefab(PanelPrefab, "Assets/UI/Panel.prefab");
        Assert.Equal(-1, prefab.Root.GetComponent<Widget>()!.CountAtAwake);
        // The template is held inactive so that its components stay asleep, while RootActive keeps
        // the state the copies should get. The file gives no "active" for the root, so that state
        // is true.
        Assert.False(prefab.Root.ActiveInHierarchy);
        Assert.True(prefab.RootActive);
    }

    [Fact]
    public void Copies_point_inside_themselves_and_share_what_is_outside()
    {
        var world = new World();
        var outside = new SceneObject("Outside", world);
        var prefab = NewReader().ReadPrefab(PanelPrefab, "Assets/UI/Panel.prefab");
        var first = prefab.Instantiate(world);
        // Replaces the icon with an object outside the panel, so that the copy below has
        // references of both sorts.
        first.GetComponent<Widget>()!.injections[1].value = outside;

        var second = SceneObject.Instantiate(first);
        Assert.Equal("Panel(Clone)(Clone)", second.Name);
        var w1 = first.GetComponent<Widget>()!;
        var w2 = second.GetComponent<Widget>()!;
        var button2 = second.Transform.Find("Body/Button")!.SceneObject;
        // A reference into the copied tree is redirected to the matching object in the new tree;
        // without that, the copy would still act on the first panel's button.
        Assert.Same(button2, w2.Target);
        Assert.Same(button2.GetComponent<Widget>(), w2.injections[0].value);
        Assert.Same(outside, w2.injections[1].value);
        Assert.Same(Icon, w2.icon);
        // Arrays, lists and records are copies, not shared.
        Assert.NotSame(w1.injections, w2.injections);
        Assert.NotSame(w1.injections[0], w2.injections[0]);
        // Changing the copy's list must leave the first one at [4, 5].
        w2.numbers.Add(6);
        Assert.Equal([4, 5], w1.numbers);
        Assert.Equal(3, w2.CountAtAwake);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_values()
    {
        var world = new World();
        var parent = new SceneObject("Parent", world);
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var prefab = NewReader().ReadPrefab(PanelPrefab, "Assets/UI/Panel.prefab");
        var copy = SceneObject.Instantiate(prefab, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        // The parent is only moved, not scaled or turned, so the world position is the plain sum:
        // 100 + 1, 2, 0.
        Assert.Equal(new Vector3(101, 2, 0), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_of_an_inactive_object_stays_asleep_until_activated()
    {
        var world = new World();
        var original = new SceneObject("Off", world);
        original.SetActive(false);
        // The object is already inactive, so adding the component does not wake it and the count
        // can be set first.
        original.AddComponent<Widget>().count = 4;
        var copy = SceneObject.Instantiate(original);
        var w = copy.GetComponent<Widget>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(-1, w.CountAtAwake);
        // Activation runs Awake within the call, with the copied count of 4 already in place.
        copy.SetActive(true);
        Assert.Equal(4, w.CountAtAwake);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copys_component()
    {
        var world = new World();
        var obj = new SceneObject("A", world);
        // Another component placed ahead of the Widget, so the copy's counterpart has to be
        // matched and not just taken as the first one added.
        obj.AddComponent<TransformTests.Marker>();
        var w = obj.AddComponent<Widget>();
        w.count = 12;
        var copy = SceneObject.Instantiate(w);
        Assert.NotSame(w, copy);
        Assert.Equal(12, copy.count);
        Assert.Equal("A(Clone)", copy.Name);
    }

    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Nope" } ] }""", "'A'", "Nope")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Widget", "fields": { "missing": 1 } } ] } ] }""", "'A/B'", "missing")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Widget", "fields": { "count": "three" } } ] }""", "'A'", "count")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Widget", "fields": { "count": 1.5 } } ] }""", "'A'", "count")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Widget", "fields": { "mood": "Happy" } } ] }""", "'A'", "Happy")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Widget", "fields": { "partner": { "ref": "A/Nobody" } } } ] }""", "'A'", "A/Nobody")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Widget", "fields": { "icon": { "asset": "Assets/none.png" } } } ] }""", "'A'", "Assets/none.png")]
    [InlineData("""{ "name": "A", "colour": 1 }""", "'A'", "colour")]
    [InlineData("""{ "name": "A", "transform": { "position": [1, 2] } }""", "'A'", "position")]
    [InlineData("""{ "name": "A", "transform": { "kind": "rect" } }""", "'A'", "rect")]
    [InlineData("""{ "children": [] }""", "", "name")]
    [InlineData("""{ "name": "A" """, "", "JSON")]
    public void Faults_name_the_file_and_the_object(string json, string objectPart, string detail)
    {
        var e = Assert.Throws<SceneFileException>(() => NewReader().ReadPrefab(json, "Assets/UI/Broken.prefab"));
        // The path given to ReadPrefab leads each message, and a nested object is shown by its
        // path from the root, as in 'A/B', so a fault can be found in a large file.
        Assert.StartsWith("Assets/UI/Broken.prefab: ", e.Message);
        Assert.Contains(objectPart, e.Message);
        Assert.Contains(detail, e.Message);
    }

    [Fact]
    public void Ambiguous_simple_names_must_be_written_in_full()
    {
        var types = new ComponentTypeRegistry();
        types.Register(typeof(Widget));
        // A second type with the same short name is accepted; only looking up the short name then
        // fails, and the full name still works.
        types.Register(typeof(Other.Widget));
        Assert.Equal(typeof(Other.Widget), types.Resolve("Engine.Tests.Other.Widget"));
        var e = Assert.Throws<KeyNotFoundException>(() => types.Resolve("Widget"));
        Assert.Contains("ambiguous", e.Message);
        // Only component types may be registered, so string is turned down.
        Assert.Throws<ArgumentException>(() => types.Register(typeof(string)));
    }

    [Fact]
    public void A_scene_file_loads_its_roots_into_the_world()
    {
        var world = new World();
        var reader = NewReader();
        // Camera refers to Logo, a later and separate root, so references in a scene reach across
        // its roots and are resolved after all of them have been read.
        var scene = reader.LoadScene(world, """
        { "name": "GameSplash", "objects": [
            { "name": "Camera", "components": [ { "type": "Widget", "fields": { "partner": { "ref": "Logo", "component": "Widget" } } } ] },
            { "name": "Logo", "active": false, "components": [ { "type": "Widget", "fields": { "count": 2 } } ] } ] }
        """, "Assets/Scenes/GameSplash.scene");
        Assert.Equal("GameSplash", scene.Name);
        Assert.Contains(scene, world.Scenes);
        var roots = world.GetRootObjects(scene);
        Assert.Equal(["Camera", "Logo"], roots.Select(r => r.Name));
        Assert.True(roots[0].ActiveSelf);
        Assert.False(roots[1].ActiveSelf);
        Assert.Same(roots[1].GetComponent<Widget>(), roots[0].GetComponent<Widget>()!.partner);
        // Camera is active and woke with the default count of 0. Logo is inactive and did not
        // wake, although its count was read from the file.
        Assert.Equal(0, roots[0].GetComponent<Widget>()!.CountAtAwake);
        Assert.Equal(-1, roots[1].GetComponent<Widget>()!.CountAtAwake);
    }

    [Fact]
    public void Prefabs_load_through_the_asset_loaders()
    {
        using var temp = new TempFolder();
        temp.Write("game/Assets/UI/Panel.prefab", PanelPrefab);
        temp.Write("game/Assets/UI/icon.png", AssetTests.Checker().EncodeToPng());
        var loaders = AssetLoaders.CreateDefault();
        var assets = new ProjectFolderAssets(Path.Combine(temp.Path, "game"), loaders);
        var types = new ComponentTypeRegistry();
        types.Register(typeof(Widget));
        // The reader needs the assets and the assets need the loaders, so the prefab loader can be
        // added only once all three exist. It works because the assets hold the same loaders
        // object.
        new SceneFileReader(types, assets).RegisterPrefabLoader(loaders);

        var prefab = assets.LoadAsset<Prefab>("Assets/UI/Panel.prefab");
        var copy = prefab.Instantiate(new World());
        // The width comes from the PNG written above, which shows that the prefab's own asset
        // reference was loaded through the project folder as well.
        Assert.Equal(5, copy.GetComponent<Widget>()!.icon!.Texture.Width);
    }
}
