using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zund.Engine;

/// <summary>
/// Deep copy of a scene-object tree: objects, transforms, components and their serialised fields. References to
/// objects, transforms and components inside the tree point to their copies; references outside it stay.
/// The copy is built inactive and activated as a whole, so every component is filled before its Awake. Objects a
/// component of the tree made at run time (<see cref="IRunTimeObjectOwner"/>) are left out.
/// </summary>
internal static class ObjectTreeCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent, bool keepWorldPosition) =>
        Clone(original, parent?.SceneObject.World ?? original.World, parent, keepWorldPosition, original.ActiveSelf, original.Name + "(Clone)");

    public static SceneObject Clone(SceneObject original, World world, Transform? parent, bool keepWorldPosition, bool active, string name)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Scene object '{original.Name}' is destroyed and cannot be copied.");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CreateObjects(original, world, null, map, null);
        copy.Name = name;
        foreach (var (from, to) in map)
            if (from is Component source) CopyFields(source, (Component)to, map);
        if (parent != null) copy.Transform.SetParent(parent, keepWorldPosition);
        if (active) copy.SetActive(true);
        return copy;
    }

    private static SceneObject CreateObjects(SceneObject source, World world, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        HashSet<SceneObject>? leftOut)
    {
        var copy = new SceneObject(source.Name, world, source.Transform.CreateEmpty);
        // Keep the copy inactive while it is filled; the root's flag is set by the caller.
        copy.SetActiveSelfSilently(parent == null ? false : source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent != null) copy.Transform.SetParent(parent);
        source.Transform.CopyValuesTo(copy.Transform);
        foreach (var component in source.Components)
        {
            var c = copy.AddComponent(component.GetType());
            c.Enabled = component.Enabled;
            map[component] = c;
            // An owner sits above what it makes, so its objects are known before its children are copied.
            if (component is IRunTimeObjectOwner owner)
                foreach (var made in owner.RunTimeObjects) (leftOut ??= new HashSet<SceneObject>(ReferenceEqualityComparer.Instance)).Add(made);
        }
        foreach (var child in source.Transform.Children)
            if (leftOut == null || !leftOut.Contains(child.SceneObject))
                CreateObjects(child.SceneObject, world, copy.Transform, map, leftOut);
        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in SerializedFields.Of(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), map));
    }

    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject obj: return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return value;
        if (IsPlainRecord(type))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            ctor?.Invoke(copy, null);
            CopyFields(value, copy, map);
            return copy;
        }
        // Anything else (dictionaries, handles) is shared, not copied.
        return value;
    }

    /// <summary>A class whose serialised fields make up its value (a designer-set record such as a name/value pair).</summary>
    internal static bool IsPlainRecord(Type type) =>
        type.IsClass && !type.IsAbstract && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), false);
}
