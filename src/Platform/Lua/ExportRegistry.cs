using System.Reflection;
using NLua;

namespace Zund.Lua;

/// <summary>
/// The allow-list of host types the scripts may name. <see cref="Bind"/> puts each type's proxy (static members,
/// constructor call) in the global table <c>Host</c> under its namespace, <c>Host.ZUND.UIExtension</c>, or
/// <c>Host.TypeName</c> for the global namespace. NLua's own ways of reaching any type by name are gone from every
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

    public IReadOnlyList<Type> Types => _types;

    public IReadOnlyList<Type> CallbackTypes => _callbackTypes;

    /// <summary>Adds every type of <paramref name="assembly"/> marked with <see cref="ExportToLuaAttribute"/>.</summary>
    public ExportRegistry AddMarkedTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return AddTypes(assembly.GetTypes().Where(type => type.IsDefined(typeof(ExportToLuaAttribute), false))
            .OrderBy(type => type.FullName, StringComparer.Ordinal));
    }

    /// <summary>Adds a type from an explicit list (engine and package types).</summary>
    public ExportRegistry AddType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException($"Open generic type {type} cannot be exported to Lua.", nameof(type));
        }

        if (!_types.Contains(type))
        {
            _types.Add(type);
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
    /// Builds the <c>Host</c> table in <paramref name="environment"/> and makes Lua functions passed to exported
    /// host methods convert to typed callbacks. Bind once per environment, before the scripts run.
    /// </summary>
    public LuaTable Bind(LuaEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (var delegateType in AllCallbackTypes())
        {
            NLuaCallbackConversion.Register(environment.Lua, delegateType);
        }

        var root = environment.NewTable();
        var namespaces = new Dictionary<string, LuaTable>(StringComparer.Ordinal) { [string.Empty] = root };
        var typePaths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in _types)
        {
            var path = HostPath(type);
            string fullPath = string.Join('.', path);
            if (namespaces.ContainsKey(fullPath) || !typePaths.Add(fullPath))
            {
                throw new InvalidOperationException($"Host path '{fullPath}' of type {type} is already taken.");
            }

            var table = NamespaceTable(environment, namespaces, typePaths, path);
            environment.ImportType(type.Assembly.GetName().Name!, type.FullName!, table, path[^1]);
        }

        // Host.typeof(Host.NS.Type) gives the System.Type of an exported type, for host methods that take a type.
        var typeOf = environment.Lua.RegisterFunction(TypeOfFunctionName, null,
            typeof(ExportRegistry).GetMethod(nameof(TypeOf), BindingFlags.Static | BindingFlags.NonPublic));
        root[TypeOfFunctionName] = typeOf;
        environment.SetGlobal(TypeOfFunctionName, null);
        environment.SetGlobal(HostTableName, root);
        return root;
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

    private static Type TypeOf(ProxyType proxy) => proxy.UnderlyingSystemType;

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
