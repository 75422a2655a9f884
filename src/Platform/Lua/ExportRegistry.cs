using System.Reflection;

namespace Zund.Lua;

/// <summary>
/// The allow-list of host types the scripts may name. <see cref="Bind"/> puts each type's proxy (static members,
/// constructor call) in the global table <c>Host</c> under its namespace, <c>Host.ZUND.UIExtension</c>, or
/// <c>Host.TypeName</c> for the global namespace. Nothing else reaches a type by name from any
/// environment from the start.
/// </summary>
public sealed class ExportRegistry
{
    /// <summary>The global table of exported types.</summary>
    public const string HostTableName = "Host";

    /// <summary>The function of <c>Host</c> that turns a type proxy into its type object.</summary>
    public const string TypeOfFunctionName = "typeof";

    private readonly List<Type> _types = new();
    private readonly List<Type> _callbackTypes = new();
    private readonly HashSet<Assembly> _ownAssemblies = new();
    private readonly GeneratedBindings _generated = new();
    private TypeCatalog? _catalog;
    private Func<object, string?>? _deadObject;

    public IReadOnlyList<Type> Types => _types;

    internal GeneratedBindings Generated => _generated;

    public IReadOnlyList<Type> CallbackTypes => _callbackTypes;

    /// <summary>Adds every type of <paramref name="assembly"/> marked with <see cref="ExportToLuaAttribute"/>.</summary>
    public ExportRegistry AddMarkedTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        _ownAssemblies.Add(assembly);
        _catalog = null;
        return AddTypes(assembly.GetTypes().Where(type => type.IsDefined(typeof(ExportToLuaAttribute), false))
            .OrderBy(type => type.FullName, StringComparer.Ordinal));
    }

    /// <summary>
    /// Binds the listed types that <paramref name="assembly"/> has generated bindings for by those (see
    /// <see cref="LuaBindingSourceWriter"/>); every other type, and what the generated code leaves out, by reflection.
    /// </summary>
    public ExportRegistry UseGeneratedBindings(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var source in LuaBindingSource.Of(assembly))
        {
            UseGeneratedBindings(source);
        }

        return this;
    }

    public ExportRegistry UseGeneratedBindings(LuaBindingSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.AddTo(_generated);
        _catalog = null;
        return this;
    }

    /// <summary>Adds a type from an explicit list (engine and package types).</summary>
    public ExportRegistry AddType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException($"Open generic type {type} cannot be exported to Lua.", nameof(type));
        }

        if (TypeCatalog.IsForbidden(type))
        {
            throw new ArgumentException($"{type} reaches reflection, files, processes or the machine: it cannot be exported to Lua.", nameof(type));
        }

        if (!_types.Contains(type))
        {
            _types.Add(type);
            _catalog = null;
        }

        return this;
    }

    public ExportRegistry AddTypes(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            AddType(type);
        }

        return this;
    }

    /// <summary>
    /// Adds a delegate type that Lua functions passed to host methods convert to. Delegate types in the public
    /// signatures of exported types are added by <see cref="Bind"/> without being listed.
    /// </summary>
    public ExportRegistry AddCallbackType(Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        if (!typeof(Delegate).IsAssignableFrom(delegateType))
        {
            throw new ArgumentException($"{delegateType} is not a delegate type.", nameof(delegateType));
        }

        if (!_callbackTypes.Contains(delegateType))
        {
            _callbackTypes.Add(delegateType);
        }

        return this;
    }

    public ExportRegistry AddCallbackTypes(IEnumerable<Type> delegateTypes)
    {
        ArgumentNullException.ThrowIfNull(delegateTypes);
        foreach (var type in delegateTypes)
        {
            AddCallbackType(type);
        }

        return this;
    }

    /// <summary>
    /// How the host tells an object that must no longer be used (a destroyed scene object): the description for
    /// the error, or null while it lives. A member called on such an object is a Lua error naming both.
    /// </summary>
    public ExportRegistry RefuseCallsOn(Func<object, string?> describeDeadObject)
    {
        _deadObject = describeDeadObject ?? throw new ArgumentNullException(nameof(describeDeadObject));
        _catalog = null;
        return this;
    }

    /// <summary>The path of a type under <c>Host</c>: its namespace parts, then its name (outer types joined by '.').</summary>
    public static IReadOnlyList<string> HostPath(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var path = new List<string>();
        if (!string.IsNullOrEmpty(type.Namespace))
        {
            path.AddRange(type.Namespace.Split('.'));
        }

        path.Add(TypeKey(type));
        return path;
    }

    /// <summary>
    /// Builds the <c>Host</c> table in <paramref name="environment"/>: a table per exported type (static members,
    /// enum values, the constructor as a call) under its namespace, and <c>Host.typeof</c>. Host objects of the
    /// environment are offered by the same rules from then on. Bind once per environment, before the scripts run.
    /// </summary>
    public LuaTable Bind(LuaEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var catalog = Catalog();
        environment.BindCatalog(catalog);
        var state = environment.State;
        var root = environment.NewTable();
        var namespaces = new Dictionary<string, LuaTable>(StringComparer.Ordinal) { [string.Empty] = root };
        var typePaths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in _types)
        {
            foreach (var path in HostPaths(type))
            {
                string fullPath = string.Join('.', path);
                if (namespaces.ContainsKey(fullPath) || !typePaths.Add(fullPath))
                {
                    throw new InvalidOperationException($"Host path '{fullPath}' of type {type} is already taken.");
                }

                var table = NamespaceTable(environment, namespaces, typePaths, path);
                int top = state.GetTop();
                state.RawGetInteger(KeraLua.LuaRegistry.Index, table.Reference);
                state.PushString(path[^1]);
                environment.Guards.PushTypeTable(type);
                state.RawSet(-3);
                state.SetTop(top);
            }
        }

        // Host.typeof(Host.NS.Type) gives the System.Type of an exported type, for host methods that take a type.
        {
            int top = state.GetTop();
            state.RawGetInteger(KeraLua.LuaRegistry.Index, root.Reference);
            state.PushString(TypeOfFunctionName);
            environment.Guards.PushFunction(new TypeOfMember());
            state.RawSet(-3);
            state.SetTop(top);
        }

        environment.SetGlobal(HostTableName, root);
        return root;
    }

    /// <summary>The bindings of this list, made once and shared by every environment bound to it.</summary>
    internal TypeCatalog Catalog() => _catalog ??= NewCatalog(_generated.Count > 0 ? _generated : null);

    /// <summary>The bindings of this list made by reflection alone: what the bindings writer generates code for.</summary>
    internal TypeCatalog ReflectiveCatalog() => NewCatalog(null);

    private TypeCatalog NewCatalog(GeneratedBindings? generated)
    {
        // The host's assemblies and the platform layers they build on.
        var own = _ownAssemblies.Concat(_types.Select(type => type.Assembly)).Where(IsOwnAssembly).Distinct().ToList();
        var referenced = own.SelectMany(assembly => assembly.GetReferencedAssemblies())
            .Where(name => IsOwnName(name.Name ?? "")).Select(Assembly.Load);
        return new TypeCatalog(_types, own.Concat(referenced).Distinct(), generated: generated) { DeadObject = _deadObject };
    }

    private static bool IsOwnAssembly(Assembly assembly) => IsOwnName(assembly.GetName().Name ?? "");

    // Not the runtime's, nor a package's: only the host's own and its platform layers (Zund.*) count.
    private static bool IsOwnName(string name) =>
        !(name is "mscorlib" or "netstandard" || name.StartsWith("System", StringComparison.Ordinal) ||
          name.StartsWith("Microsoft", StringComparison.Ordinal) || name.StartsWith("KeraLua", StringComparison.Ordinal) ||
          name.StartsWith("xunit", StringComparison.Ordinal) || name.StartsWith("Newtonsoft", StringComparison.Ordinal) ||
          name.StartsWith("protobuf", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal));

    /// <summary>Its namespace path and, for a type marked as global, its bare name as well.</summary>
    private static IEnumerable<IReadOnlyList<string>> HostPaths(Type type)
    {
        yield return HostPath(type);
        if (!string.IsNullOrEmpty(type.Namespace) && type.GetCustomAttribute<ExportToLuaAttribute>() is { Global: true })
        {
            yield return [TypeKey(type)];
        }
    }

    private static LuaTable NamespaceTable(LuaEnvironment environment, Dictionary<string, LuaTable> namespaces,
        HashSet<string> typePaths, IReadOnlyList<string> path)
    {
        var table = namespaces[string.Empty];
        string prefix = string.Empty;
        for (int i = 0; i < path.Count - 1; i++)
        {
            prefix = i == 0 ? path[0] : prefix + "." + path[i];
            if (typePaths.Contains(prefix))
            {
                throw new InvalidOperationException(
                    $"Host path '{prefix}' is both an exported type and the namespace of {string.Join('.', path)}.");
            }

            if (!namespaces.TryGetValue(prefix, out var child))
            {
                child = environment.NewTable();
                table[path[i]] = child;
                namespaces.Add(prefix, child);
            }

            table = child;
        }

        return table;
    }

    private static string TypeKey(Type type)
    {
        string name = type.IsGenericType ? GenericName(type) : type.Name;
        return type.DeclaringType is { } outer ? TypeKey(outer) + "." + name : name;
    }

    private static string GenericName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        string stem = tick < 0 ? name : name[..tick];
        return stem + "_" + string.Join('_', type.GetGenericArguments().Select(argument => argument.Name));
    }

    /// <summary>Every delegate type a Lua function converts to once bound: listed, in exported signatures, declared by exported classes.</summary>
    public IReadOnlyList<Type> AllCallbackTypes()
    {
        var found = new List<Type>(_callbackTypes);
        const BindingFlags members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static |
                                     BindingFlags.DeclaredOnly;
        foreach (var type in _types)
        {
            // Callback types an exported class declares convert even where no signature of it uses them.
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
            {
                if (IsConvertibleCallbackType(nested) && !found.Contains(nested))
                {
                    found.Add(nested);
                }
            }

            var signatureTypes = type.GetMethods(members).SelectMany(method =>
                    method.GetParameters().Select(parameter => parameter.ParameterType).Append(method.ReturnType))
                .Concat(type.GetConstructors().SelectMany(constructor =>
                    constructor.GetParameters().Select(parameter => parameter.ParameterType)))
                .Concat(type.GetProperties(members).Select(property => property.PropertyType))
                .Concat(type.GetFields(members).Select(field => field.FieldType));
            foreach (var candidate in signatureTypes)
            {
                if (IsConvertibleCallbackType(candidate) && !found.Contains(candidate))
                {
                    found.Add(candidate);
                }
            }
        }

        return found;
    }

    private static bool IsConvertibleCallbackType(Type type) =>
        typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate) &&
        !type.ContainsGenericParameters && type.IsVisible &&
        type.GetMethod("Invoke")!.GetParameters().All(parameter => !parameter.ParameterType.IsByRef);
}
