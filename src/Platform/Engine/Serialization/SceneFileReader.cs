/*
 * Builds scene objects, with their transforms and components, from the JSON text of a prefab or a
 * scene. The work runs in two passes that share one Build: ReadObject walks the tree, creates
 * objects and components and queues each component's field JSON, then FillFields converts the
 * queued values through ReadValue. The split lets a field refer to an object that stands later in
 * the text, since the whole tree exists before a path is looked up. Roots are kept inactive during
 * both passes; LoadScene then activates those that ask for it, while ReadPrefab hands the wanted
 * flag to the Prefab. Wrong content is reported as a SceneFileException carrying the file and the
 * object path.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zund.Engine;

/// <summary>
/// Reads prefab and scene files: JSON trees of scene objects.
/// <code>
/// object:    { "name": "Panel", "tag": "Untagged", "layer": 5, "active": true,
///              "transform": { "kind": "...", "position": [x,y,z], "rotation": [x,y,z] (degrees), "scale": [x,y,z] },
///              "components": [ { "type": "SpriteRenderer", "enabled": true, "fields": { "color": "#FFFFFFFF" } } ],
///              "children": [ object, ... ] }
/// prefab:    one object
/// scene:     { "name": "GameSplash", "objects": [ object, ... ] }
/// reference: { "ref": "Panel/Button" } (path from a root of the same file; "component": type name picks a
///            component), { "asset": "Assets/GameMain/UI/a.png" } ("type": an asset type name such as "Sprite")
/// </code>
/// Unknown keys, component types and fields are errors naming the file and the object.
/// </summary>
public sealed class SceneFileReader
{
    /// <summary>
    /// CheckKeys compares against these names with exact case, so "Name" is rejected as unknown. A
    /// key that ReadObject starts to read must be added here too, or files using it fail.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    /// <summary>
    /// Serves twice in ReadTransform: as the keys a transform of any kind may have, and as the
    /// filter that separates them from the keys handed to the kind's own reader.
    /// </summary>
    private static readonly string[] BaseTransformKeys = ["kind", "position", "rotation", "scale"];

    private readonly ComponentTypeRegistry _types;
    /// <summary>
    /// May be null. Files without asset references still load then; a field that names an asset
    /// fails in ReadReference.
    /// </summary>
    private readonly IAssetResolver? _assets;

    public SceneFileReader(ComponentTypeRegistry types, IAssetResolver? assets)
    {
        _types = types;
        _assets = assets;
    }

    /// <summary>
    /// Starts empty. A kind has to be registered here before a file naming it is read, because
    /// ResolveTransformKind rejects unknown names.
    /// </summary>
    public TransformKinds TransformKinds { get; } = new();

    /// <summary>Lets <paramref name="loaders"/> load ".prefab" files through this reader.</summary>
    public void RegisterPrefabLoader(AssetLoaders loaders) =>
        loaders.Register(".prefab", (path, bytes) => ReadPrefab(Encoding.UTF8.GetString(bytes), path));

    /// <summary>
    /// The root stays inactive in the finished template. Its wanted state travels separately as
    /// RootActive[0], which ReadObject has filled because it was called without a parent.
    /// </summary>
    public Prefab ReadPrefab(string json, string file)
    {
        var root = ParseDocument(json, file) as JObject ?? throw new SceneFileException(file, "", "a prefab file must hold one object.");
        // The template gets a world of its own that does not become the current one, so the
        // objects are not created in a running scene's world.
        var template = new World(becomeCurrent: false);
        var build = new Build(file, template);
        var rootObject = ReadObject(root, null, "", build);
        // Must come before FillFields: references are searched from build.Roots, so with the list
        // still empty no "ref" in the prefab would resolve.
        build.Roots.Add(rootObject);
        FillFields(build);
        return new Prefab(Asset.NameFromPath(file), rootObject, build.RootActive[0]);
    }

    /// <summary>Creates the scene's objects in <paramref name="world"/> and activates them once all are filled.</summary>
    public Scene LoadScene(World world, string json, string file)
    {
        var document = ParseDocument(json, file) as JObject ?? throw new SceneFileException(file, "", "a scene file must hold an object.");
        CheckKeys(document, ["name", "objects"], file, "");
        // A missing name or one that is not a text is no error here; the scene is then named after
        // its file. Objects are stricter, as ReadObject demands a name.
        var name = document["name"]?.Type == JTokenType.String ? (string)document["name"]! : Asset.NameFromPath(file);
        var scene = new Scene(name, file);
        var build = new Build(file, world);
        if (document["objects"] is JArray objects)
        {
            // A scene without "objects" skips this loop and loads empty. An explicit null is a
            // JSON token and not an absent key, so it ends in the "must be an array" error.
            foreach (var token in objects)
            {
                var obj = ReadObject(token as JObject ?? throw new SceneFileException(file, "", "every entry of \"objects\" must be an object."), null, "", build);
                obj.Scene = scene;
                build.Roots.Add(obj);
            }
        }
        else if (document["objects"] != null) throw new SceneFileException(file, "", "\"objects\" must be an array.");
        // Runs after the loop so that a field of the first root can refer to the last one, and
        // before activation so that no root is switched on with unfilled fields.
        FillFields(build);
        world.AddScene(scene);
        // Roots and RootActive are matched by index. ReadObject adds one flag per root and the
        // loop above adds the root itself, so both lists must keep growing in step.
        for (var i = 0; i < build.Roots.Count; i++)
            if (build.RootActive[i]) build.Roots[i].SetActive(true);
        return scene;
    }

    /// <summary>
    /// State of a single read, created anew by ReadPrefab and LoadScene, so paths resolve only
    /// among the roots of the file being read.
    /// </summary>
    private sealed class Build(string file, World world)
    {
        public string File { get; } = file;
        public World World { get; } = world;
        public List<SceneObject> Roots { get; } = new();
        /// <summary>The active flags the file gives the roots; roots stay inactive until every field is filled.</summary>
        public List<bool> RootActive { get; } = new();
        /// <summary>
        /// Field JSON waiting for FillFields. An object's own components come before those of its
        /// children, and Path is kept only to name the object in errors.
        /// </summary>
        public List<(Component Component, JObject Fields, string Path)> Pending { get; } = new();
    }

    /// <summary>
    /// Turns a JSON syntax error into a SceneFileException with an empty object path, since no
    /// object is known yet; the parser's exception is kept as the inner one.
    /// </summary>
    private static JToken ParseDocument(string json, string file)
    {
        try { return SceneFileValues.Parse(json); }
        catch (JsonException e) { throw new SceneFileException(file, "", $"not valid JSON: {e.Message}", e); }
    }

    /// <summary>
    /// Creates one object and then, by recursion, its children. A null parent marks a root; a child
    /// is attached through SetParent, which is why the recursive call's result can be dropped.
    /// </summary>
    private SceneObject ReadObject(JObject json, Transform? parent, string parentPath, Build build)
    {
        var name = json["name"] is { Type: JTokenType.String } n ? (string)n! : null;
        // Built before the name is checked so that the error can still point somewhere: a nameless
        // child of "Panel" is reported as "Panel/?".
        var path = parentPath.Length == 0 ? name ?? "?" : parentPath + "/" + (name ?? "?");
        if (name == null) throw new SceneFileException(build.File, path, "\"name\" (a text) is missing.");
        CheckKeys(json, ObjectKeys, build.File, path);

        var transformJson = json["transform"];
        if (transformJson != null && transformJson is not JObject) throw new SceneFileException(build.File, path, "\"transform\" must be an object.");
        // Resolved before the object exists because the kind's Create function is passed to the
        // SceneObject constructor.
        var kind = ResolveTransformKind((JObject?)transformJson, build.File, path);

        var obj = kind == null ? new SceneObject(name, build.World) : new SceneObject(name, build.World, kind.Create);
        try
        {
            // A child takes its flag at once. A root is forced inactive and its wanted flag goes
            // to RootActive. The cast converts instead of checking the token type, so 1 reads as
            // true, while null throws and is reported below.
            var active = json["active"] is { } a ? (bool)a : true;
            obj.SetActiveSelfSilently(parent == null ? false : active);
            if (parent == null) build.RootActive.Add(active);
            if (json["tag"] is { } tag) obj.Tag = tag.Type == JTokenType.String ? (string)tag! : throw new FormatException("\"tag\" must be a text.");
            if (json["layer"] is { } layer) obj.Layer = (int)layer;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
        {
            throw new SceneFileException(build.File, path, $"\"active\", \"tag\" or \"layer\" has the wrong type: {e.Message}", e);
        }
        // The parent is set first, so the position, rotation and scale from the file are the last
        // local values written.
        if (parent != null) obj.Transform.SetParent(parent);
        if (transformJson is JObject t) ReadTransform(obj.Transform, t, kind, build.File, path);

        if (json["components"] is { } components)
        {
            if (components is not JArray list) throw new SceneFileException(build.File, path, "\"components\" must be an array.");
            foreach (var entry in list) ReadComponent(obj, entry, build, path);
        }
        if (json["children"] is { } children)
        {
            if (children is not JArray list) throw new SceneFileException(build.File, path, "\"children\" must be an array.");
            foreach (var child in list)
                ReadObject(child as JObject ?? throw new SceneFileException(build.File, path, "every child must be an object."), obj.Transform, path, build);
        }
        return obj;
    }

    /// <summary>
    /// Returns null for a plain transform, meaning there is no "transform" or it has no "kind". A
    /// "kind" that is present but null is not a text and therefore fails.
    /// </summary>
    private TransformKinds.Kind? ResolveTransformKind(JObject? transform, string file, string path)
    {
        if (transform?["kind"] is not { } kindToken) return null;
        var kindName = kindToken.Type == JTokenType.String ? (string)kindToken! : throw new SceneFileException(file, path, "transform \"kind\" must be a text.");
        return TransformKinds.TryGet(kindName, out var kind) ? kind : throw new SceneFileException(file, path, $"unknown transform kind '{kindName}'.");
    }

    private static void ReadTransform(Transform transform, JObject json, TransformKinds.Kind? kind, string file, string path)
    {
        var allowed = kind == null ? BaseTransformKeys : BaseTransformKeys.Concat(kind.Keys).ToArray();
        CheckKeys(json, allowed, file, path, "transform");
        // Remembers which key is being read so the handler below can name it. The assignments
        // inside the indexers update it just before each lookup, even when the key is absent.
        var key = "kind";
        try
        {
            if (json[key = "position"] is { } p) transform.LocalPosition = SceneFileValues.ToVector3(p);
            if (json[key = "rotation"] is { } r) transform.LocalEulerAngles = SceneFileValues.ToVector3(r);
            if (json[key = "scale"] is { } s) transform.LocalScale = SceneFileValues.ToVector3(s);
            // Without this reset, a failure in the kind's own reader would be blamed on "scale",
            // the last key looked up.
            key = "kind";
            if (kind != null)
            {
                // Gives the kind only its own keys. CheckKeys has already refused names outside
                // kind.Keys, and Add copies a value that already has a parent, so the source JSON
                // keeps its content.
                var extra = new JObject();
                foreach (var property in json.Properties())
                    if (!BaseTransformKeys.Contains(property.Name)) extra.Add(property.Name, property.Value);
                kind.Read(transform, extra);
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidCastException)
        {
            throw new SceneFileException(file, path, $"transform \"{key}\": {e.Message}", e);
        }
    }

    private void ReadComponent(SceneObject obj, JToken entry, Build build, string path)
    {
        if (entry is not JObject json) throw new SceneFileException(build.File, path, "every component must be an object.");
        CheckKeys(json, ComponentKeys, build.File, path, "component");
        if (json["type"] is not { Type: JTokenType.String } typeToken) throw new SceneFileException(build.File, path, "a component lacks its \"type\".");
        var typeName = (string)typeToken!;
        // Resolve is called only after TryResolve has failed, and its KeyNotFoundException
        // supplies the message, which gains the file and object path here.
        if (!_types.TryResolve(typeName, out var type))
        {
            try { type = _types.Resolve(typeName); }
            catch (KeyNotFoundException e) { throw new SceneFileException(build.File, path, e.Message, e); }
        }
        // The component is attached now and filled later, so a reference from another object can
        // already find it.
        var component = obj.AddComponent(type);
        if (json["enabled"] is { } enabled)
            component.Enabled = enabled.Type == JTokenType.Boolean ? (bool)enabled : throw new SceneFileException(build.File, path, $"component '{typeName}': \"enabled\" must be true or false.");
        // Only the shape is checked here. Field names and values are checked in FillFields, and a
        // component without "fields" is not queued.
        if (json["fields"] is { } fields)
            build.Pending.Add((component, fields as JObject ?? throw new SceneFileException(build.File, path, $"component '{typeName}': \"fields\" must be an object."), path));
    }

    /// <summary>
    /// Second pass: finds each named field by reflection and sets it to the converted value. Fields
    /// the file leaves out are not touched.
    /// </summary>
    private void FillFields(Build build)
    {
        foreach (var (component, fields, path) in build.Pending)
        {
            var type = component.GetType();
            foreach (var property in fields.Properties())
            {
                var field = SerializedFields.Find(type, property.Name)
                    ?? throw new SceneFileException(build.File, path, $"component '{type.Name}' has no serialised field '{property.Name}'.");
                // ReadValue throws plain exceptions without knowing the object, and this handler
                // adds the file, path and field. A new exception type thrown from there must join
                // the filter to get that context; a SceneFileException passes through unchanged.
                try
                {
                    field.SetValue(component, ReadValue(property.Value, field.FieldType, build));
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or KeyNotFoundException or InvalidDataException or FileNotFoundException or NotSupportedException or OverflowException)
                {
                    throw new SceneFileException(build.File, path, $"component '{type.Name}' field '{property.Name}': {e.Message}", e);
                }
            }
        }
    }

    /// <summary>
    /// Converts one token to the field's type, calling itself for array items, list items and
    /// record fields. The order of the tests matters, since several later ones would also match
    /// types handled earlier.
    /// </summary>
    private object? ReadValue(JToken token, Type type, Build build)
    {
        // Null is accepted for reference types and nullable values; for a plain int or a struct it
        // is an error.
        if (token.Type == JTokenType.Null)
            return !type.IsValueType || Nullable.GetUnderlyingType(type) != null ? null : throw new FormatException($"null is not a value of {type.Name}.");
        // From here on int? is handled as int. Reflection accepts the boxed int for the nullable
        // field.
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (type == typeof(string)) return token.Type == JTokenType.String ? (string)token! : throw new FormatException($"'{token}' is not a text.");
        if (type == typeof(bool)) return token.Type == JTokenType.Boolean ? (bool)token : throw new FormatException($"'{token}' is not true or false.");
        // Has to precede the record branch: an enum is a value type for which IsPrimitive is
        // false, so it would be taken for a struct there.
        if (type.IsEnum) return ReadEnum(token, type);
        // Float and double must be caught before the IsPrimitive test, which would refuse 1.5 as
        // not whole. Decimal is not a primitive and would otherwise reach the struct branch.
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return token.Type is JTokenType.Integer or JTokenType.Float
                ? Convert.ChangeType(((JValue)token).Value, type, CultureInfo.InvariantCulture)
                : throw new FormatException($"'{token}' is not a number.");
        // A token such as 1.0 is refused even though its value is whole. A number outside the
        // type's range, such as 300 for a byte, throws OverflowException, which FillFields
        // reports.
        if (type.IsPrimitive)
            return token.Type == JTokenType.Integer
                ? Convert.ChangeType(((JValue)token).Value, type, CultureInfo.InvariantCulture)
                : throw new FormatException($"'{token}' is not a whole number.");
        if (type == typeof(Vector2)) return SceneFileValues.ToVector2(token);
        if (type == typeof(Vector3)) return SceneFileValues.ToVector3(token);
        if (type == typeof(Vector4)) return SceneFileValues.ToVector4(token);
        if (type == typeof(Quaternion)) return SceneFileValues.ToQuaternion(token);
        if (type == typeof(Color)) return SceneFileValues.ToColor(token);
        if (type == typeof(Rect)) return SceneFileValues.ToRect(token);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(token, type, build);
        if (type.IsArray)
        {
            var items = token as JArray ?? throw new FormatException($"'{Short(token)}' is not an array.");
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(ReadValue(items[i], element, build), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = token as JArray ?? throw new FormatException($"'{Short(token)}' is not an array.");
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(ReadValue(item, type.GetGenericArguments()[0], build));
            return list;
        }
        // Also takes structs without a branch of their own above, so a new special value type must
        // be tested before this line.
        if (ObjectTreeCloner.IsPlainRecord(type) || (type.IsValueType && !type.IsPrimitive))
        {
            var json = token as JObject ?? throw new FormatException($"'{Short(token)}' is not an object of {type.Name}.");
            // A struct is boxed here, and SetValue writes into that same box, so the values
            // survive until the caller stores it. Fields missing from the JSON keep what the new
            // instance holds.
            var record = Activator.CreateInstance(type)!;
            foreach (var property in json.Properties())
            {
                var field = SerializedFields.Find(type, property.Name) ?? throw new FormatException($"{type.Name} has no serialised field '{property.Name}'.");
                field.SetValue(record, ReadValue(property.Value, field.FieldType, build));
            }
            return record;
        }
        throw new NotSupportedException($"fields of type {type.Name} cannot be read from a file.");
    }

    private static object ReadEnum(JToken token, Type type)
    {
        // A number is taken without checking that it is declared, so combined flags can be given
        // as their number. A text must match in case and yield a declared value.
        if (token.Type == JTokenType.Integer) return Enum.ToObject(type, (long)token);
        if (token.Type == JTokenType.String && Enum.TryParse(type, (string)token!, ignoreCase: false, out var value) && Enum.IsDefined(type, value!))
            return value!;
        throw new FormatException($"'{token}' is not one of {string.Join(", ", Enum.GetNames(type))}.");
    }

    /// <summary>
    /// Resolves an asset or an object of the same file. "asset" is tested first and wins if both
    /// keys are present.
    /// </summary>
    private EngineObject ReadReference(JToken token, Type type, Build build)
    {
        if (token is not JObject json) throw new FormatException($"'{Short(token)}' is not a reference ({{\"ref\": path}} or {{\"asset\": path}}).");
        if (json["asset"] is { Type: JTokenType.String } assetToken)
        {
            var assetPath = (string)assetToken!;
            // A field of a broader type, such as EngineObject, asks for a general Asset. An
            // explicit "type" replaces this choice, which is why the result is checked against the
            // field's type afterwards.
            var requested = typeof(Asset).IsAssignableFrom(type) ? type : typeof(Asset);
            if (_assets == null) throw new NotSupportedException($"asset '{assetPath}' is referenced but no asset source was given.");
            if (json["type"] is { Type: JTokenType.String } typeName)
                requested = _assets.FindAssetKind((string)typeName!) ?? throw new FormatException($"unknown asset type '{typeName}'.");
            var asset = _assets.LoadAsset(assetPath, requested);
            return type.IsInstanceOfType(asset) ? asset : throw new InvalidCastException($"asset '{assetPath}' is a {asset.GetType().Name}, not a {type.Name}.");
        }
        if (json["ref"] is { Type: JTokenType.String } refToken)
        {
            var path = (string)refToken!;
            // Works only because FillFields runs once the roots are listed; the target's own
            // fields may still be unfilled at this point.
            var target = FindByPath(build, path) ?? throw new KeyNotFoundException($"no object at path '{path}' in this file.");
            if (json["component"] is { Type: JTokenType.String } componentName)
            {
                var componentType = _types.Resolve((string)componentName!);
                var found = target.GetComponent(componentType) ?? throw new KeyNotFoundException($"object '{path}' has no {componentName} component.");
                return type.IsInstanceOfType(found) ? found : throw new InvalidCastException($"{componentName} on '{path}' is not a {type.Name}.");
            }
            // Without "component" the field's type decides: the object itself if it fits, then its
            // transform, then a component of that type. "Panel" in a SpriteRenderer field thus
            // gives the SpriteRenderer on Panel.
            if (type.IsInstanceOfType(target)) return target;
            if (type.IsInstanceOfType(target.Transform)) return target.Transform;
            if (typeof(Component).IsAssignableFrom(type))
                return target.GetComponent(type) ?? throw new KeyNotFoundException($"object '{path}' has no {type.Name} component.");
            throw new InvalidCastException($"object '{path}' cannot stand for a {type.Name}.");
        }
        throw new FormatException($"'{Short(token)}' is not a reference ({{\"ref\": path}} or {{\"asset\": path}}).");
    }

    /// <summary>
    /// The part before the first slash selects the root and the rest goes to Transform.Find:
    /// "Panel/Button/Label" looks for "Button/Label" under "Panel".
    /// </summary>
    private static SceneObject? FindByPath(Build build, string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in build.Roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            // Roots may share a name, so a miss under one moves on to the next. A path without a
            // slash returns the first root of that name.
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found != null) return found.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Stops at the first key outside the allowed ones, so a misspelt key fails the load instead of
    /// being ignored.
    /// </summary>
    private static void CheckKeys(JObject json, IReadOnlyCollection<string> allowed, string file, string path, string? what = null)
    {
        foreach (var property in json.Properties())
            if (!allowed.Contains(property.Name))
                throw new SceneFileException(file, path, $"unknown key '{property.Name}'{(what == null ? "" : " in " + what)}.");
    }

    private static string Short(JToken token)
    {
        var text = token.ToString(Formatting.None);
        // Keeps error messages to 60 characters of JSON: a text of 61 is cut to 57 plus three
        // dots.
        return text.Length <= 60 ? text : text[..57] + "...";
    }
}
