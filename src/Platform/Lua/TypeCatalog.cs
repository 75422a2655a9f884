using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zund.Lua;

/// <summary>
/// What scripts see of one host type: its members grouped by name, built once from reflection (the dispatch of
/// each member is compiled on its first call). A type the catalog does not bind is opaque: its objects pass
/// through Lua and back, and offer nothing but <c>tostring</c>.
/// </summary>
internal sealed class TypeBinding
{
    internal TypeBinding(int id, Type type, string name, bool opaque)
    {
        Id = id;
        Type = type;
        Name = name;
        Opaque = opaque;
        IsInline = type.IsValueType && !type.IsEnum && !IsReferenceOrContainsReferences(type);
        Size = IsInline ? SizeOf(type) : 0;
    }

    internal int Id { get; }
    internal Type Type { get; }
    internal string Name { get; }
    internal bool Opaque { get; }

    /// <summary>A struct without references, held inside its userdata.</summary>
    internal bool IsInline { get; }

    internal int Size { get; }

    internal Dictionary<string, HostMember> InstanceMethods { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, HostMember> InstanceGetters { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, HostMember> InstanceSetters { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, HostMember> StaticMethods { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, HostMember> StaticGetters { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, HostMember> StaticSetters { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, long> EnumValues { get; } = new(StringComparer.Ordinal);

    /// <summary>Lua metamethods (__add, __eq, ...) from the type's operators.</summary>
    internal Dictionary<string, HostMember> Operators { get; } = new(StringComparer.Ordinal);

    internal HostMember? Constructor { get; set; }
    internal HostMember? IndexGet { get; set; }
    internal HostMember? IndexSet { get; set; }
    internal HostMember? Invoke { get; set; }

    /// <summary>The indexer takes strings, so string keys that name no member go to it.</summary>
    internal bool StringKeyedIndexer { get; set; }

    private static bool IsReferenceOrContainsReferences(Type type) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(type).Invoke(null, null)!;

    private static int SizeOf(Type type) =>
        (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!;
}

/// <summary>
/// The bindings of one export list: exported types, the host's own types reached by value (the same rules,
/// built when first met), arrays and delegates. Every other type is opaque, so no path from a host object leads
/// to reflection, processes, files or the environment of the machine.
/// </summary>
internal sealed class TypeCatalog
{
    private static readonly string[] HarmlessObjectMembers = ["ToString", "Equals", "GetHashCode"];

    private static readonly Dictionary<string, string> OperatorNames = new(StringComparer.Ordinal)
    {
        ["op_Addition"] = "__add", ["op_Subtraction"] = "__sub", ["op_Multiply"] = "__mul", ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod", ["op_UnaryNegation"] = "__unm", ["op_Equality"] = "__eq", ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    private readonly Lock _gate = new();
    private readonly Dictionary<Type, TypeBinding> _bindings = new();
    private readonly List<TypeBinding> _byId = new();
    private readonly HashSet<Type> _exported;
    private readonly HashSet<Assembly> _ownAssemblies;
    private readonly Lazy<List<MethodInfo>> _extensions;
    private readonly GeneratedBindings? _generated;

    private static readonly string[] ForbiddenNamespaces =
        ["System.Reflection", "System.IO", "System.Diagnostics", "System.Runtime", "System.Net", "System.Security", "System.Threading", "KeraLua", "Microsoft.Win32"];

    private static readonly Type[] ForbiddenTypes =
        [typeof(Type), typeof(Environment), typeof(AppDomain), typeof(Activator), typeof(GC), typeof(Assembly)];

    private readonly bool _permissive;

    /// <summary>The catalog of an environment bound to no export list: what the host hands it is offered with its
    /// public members, except the kinds no script may ever use (reflection, files, processes, the machine).</summary>
    internal static TypeCatalog Unlisted() => new([], [], permissive: true);

    /// <param name="generated">Generated bindings of listed types; the others are bound by reflection.</param>
    internal TypeCatalog(IEnumerable<Type> exported, IEnumerable<Assembly> ownAssemblies, bool permissive = false, GeneratedBindings? generated = null)
    {
        _permissive = permissive;
        _generated = generated;
        _exported = new HashSet<Type>(exported);
        _ownAssemblies = new HashSet<Assembly>(ownAssemblies) { typeof(TypeCatalog).Assembly };
        // Looked up only when a type is bound by reflection: generated bindings hold their extensions.
        _extensions = new(() => _exported.Where(type => type is { IsAbstract: true, IsSealed: true } && type.IsDefined(typeof(ExtensionAttribute), false))
            .SelectMany(type => type.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Where(method => method.IsDefined(typeof(ExtensionAttribute), false) && !method.GetParameters()[0].ParameterType.IsGenericParameter)
            .ToList());
        Bind(typeof(OpaqueValue));
    }

    /// <summary>Describes an object no member may be called on any more, or null while it may.</summary>
    internal Func<object, string?>? DeadObject { get; init; }

    internal Type TypeOf(int id) => _byId[id].Type;

    internal TypeBinding ById(int id) => _byId[id];

    internal int Count => _byId.Count;

    /// <summary>The binding of <paramref name="type"/> (the opaque binding for a type scripts may not use).</summary>
    internal TypeBinding Bind(Type type)
    {
        lock (_gate)
        {
            if (_bindings.TryGetValue(type, out var found))
            {
                return found;
            }

            bool opaque = !IsBindable(type);
            if (opaque && _bindings.TryGetValue(typeof(OpaqueValue), out var shared) && !type.IsValueType)
            {
                _bindings[type] = shared;
                return shared;
            }

            var binding = new TypeBinding(_byId.Count, type, TypeNames.Of(type), opaque);
            _byId.Add(binding);
            _bindings[type] = binding;
            if (!opaque)
            {
                Fill(binding);
            }

            return binding;
        }
    }

    internal bool IsBindable(Type type)
    {
        if (type == typeof(OpaqueValue)) return false;
        if (_exported.Contains(type) || type.IsArray || type == typeof(HostEvent)) return true;
        if (IsForbidden(type)) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return type != typeof(Delegate) && type != typeof(MulticastDelegate);
        if (_permissive || type.Namespace == "System.Collections.Generic") return true;
        // A class of another assembly (a test's component, say) derived from an own or exported class offers
        // the members of those bases.
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (_exported.Contains(current) || _ownAssemblies.Contains(current.Assembly)) return true;
        }

        return false;
    }

    /// <summary>Kinds no script may use, whatever a list says: reflection, files, processes, the machine's environment.</summary>
    internal static bool IsForbidden(Type type) =>
        ForbiddenTypes.Any(forbidden => forbidden.IsAssignableFrom(type)) ||
        type.Namespace is { } ns && ForbiddenNamespaces.Any(prefix => ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal));

    private bool MembersVisible(Type declaring) =>
        declaring != typeof(object) && declaring != typeof(ValueType) && declaring != typeof(Enum) &&
        (_exported.Contains(declaring) || _ownAssemblies.Contains(declaring.Assembly) ||
         declaring.Namespace == "System.Collections.Generic" || _permissive && !IsForbidden(declaring));

    private void Fill(TypeBinding binding)
    {
        // A type with generated bindings is filled by them; reflection only reaches what they leave to it.
        if (_generated?.Find(binding.Type) is { } fill)
        {
            var members = new GeneratedTypeMembers(binding);
            fill(members);
            if (members.LeftToReflection.Count > 0)
            {
                FillByReflection(binding, members.LeftToReflection.Contains);
            }

            return;
        }

        FillByReflection(binding, _ => true);
    }

    /// <param name="include">Which member names to bind (".ctor" for the constructors).</param>
    private void FillByReflection(TypeBinding binding, Func<string, bool> include)
    {
        var type = binding.Type;
        string name = binding.Name;
        if (type.IsEnum)
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                binding.EnumValues[field.Name] = Convert.ToInt64(field.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture);
            }

            return;
        }

        if (type == typeof(HostEvent))
        {
            binding.InstanceMethods["Add"] = new EventHandlerMember("event.Add", remove: false);
            binding.InstanceMethods["Remove"] = new EventHandlerMember("event.Remove", remove: true);
            return;
        }

        if (type.IsArray)
        {
            binding.InstanceGetters["Length"] = new FieldGetter(name + ".Length", InvokerCompiler.CompileGetter(typeof(Array).GetProperty("Length")!));
            var read = new Lazy<HostAccessor>(() => InvokerCompiler.CompileArrayAccess(type, write: false));
            var write = new Lazy<HostAccessor>(() => InvokerCompiler.CompileArrayAccess(type, write: true));
            binding.IndexGet = new FieldGetter(name + "[]", (s, e) => read.Value(s, e));
            binding.IndexSet = new FieldSetter(name + "[]", type.GetElementType()!, (s, e) => write.Value(s, e));
            return;
        }

        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var instanceGroups = new Dictionary<string, List<Overload>>(StringComparer.Ordinal);
        var staticGroups = new Dictionary<string, List<Overload>>(StringComparer.Ordinal);
        foreach (var method in type.GetMethods(all))
        {
            if (!include(method.Name) || !Visible(method) || method.IsSpecialName && !OperatorNames.ContainsKey(method.Name) || !Usable(method))
            {
                continue;
            }

            if (method.IsStatic && method.DeclaringType != type && !type.IsValueType && !MembersVisible(method.DeclaringType!))
            {
                continue;
            }

            if (OperatorNames.TryGetValue(method.Name, out var metamethod))
            {
                Add(staticGroups, "\0" + metamethod, new Overload(method, false));
            }

            Add(method.IsStatic ? staticGroups : instanceGroups, method.Name, new Overload(method, false));
        }

        foreach (var extension in _extensions.Value)
        {
            var target = extension.GetParameters()[0].ParameterType;
            if (include(extension.Name) && target.IsAssignableFrom(type) && Usable(extension))
            {
                Add(instanceGroups, extension.Name, new Overload(extension, true));
            }
        }

        foreach (var (methodName, overloads) in instanceGroups)
        {
            binding.InstanceMethods[methodName] = new MethodGroup(Owner(overloads, name) + "." + methodName, Ordered(overloads));
        }

        foreach (var (methodName, overloads) in staticGroups)
        {
            if (methodName.StartsWith('\0'))
            {
                binding.Operators[methodName[1..]] = new MethodGroup(name + "." + methodName[1..], Ordered(overloads));
            }
            else
            {
                binding.StaticMethods[methodName] = new MethodGroup(Owner(overloads, name) + "." + methodName, Ordered(overloads));
            }
        }

        foreach (var property in type.GetProperties(all))
        {
            var accessor = property.GetMethod ?? property.SetMethod;
            if (!include(property.Name) || accessor is null || !MembersVisible(property.DeclaringType!) || !Visible(accessor) || !UsableType(property.PropertyType))
            {
                continue;
            }

            string qualified = TypeNames.Of(property.DeclaringType!) + "." + property.Name;
            if (property.GetIndexParameters().Length > 0)
            {
                if (property.GetIndexParameters().Length == 1 && accessor is { IsStatic: false })
                {
                    AddIndexer(binding, property, qualified);
                }

                continue;
            }

            bool isStatic = accessor.IsStatic;
            var getters = isStatic ? binding.StaticGetters : binding.InstanceGetters;
            var setters = isStatic ? binding.StaticSetters : binding.InstanceSetters;
            if (getters.ContainsKey(property.Name))
            {
                continue; // a property hidden by a derived one ("new") keeps the derived one, found first
            }

            getters[property.Name] = property.GetMethod is { IsPublic: true } ? LazyGetter(qualified, property) : new RefusedMember(qualified, "is write-only");
            setters[property.Name] = property.SetMethod is { IsPublic: true } ? LazySetter(qualified, property, property.PropertyType) : new RefusedMember(qualified, "is read-only");
        }

        foreach (var field in type.GetFields(all))
        {
            if (!include(field.Name) || !MembersVisible(field.DeclaringType!) || !UsableType(field.FieldType))
            {
                continue;
            }

            string qualified = TypeNames.Of(field.DeclaringType!) + "." + field.Name;
            var getters = field.IsStatic ? binding.StaticGetters : binding.InstanceGetters;
            var setters = field.IsStatic ? binding.StaticSetters : binding.InstanceSetters;
            if (getters.ContainsKey(field.Name))
            {
                continue;
            }

            getters[field.Name] = LazyGetter(qualified, field);
            setters[field.Name] = field.IsInitOnly || field.IsLiteral ? new RefusedMember(qualified, "is read-only") : LazySetter(qualified, field, field.FieldType);
        }

        foreach (var @event in type.GetEvents(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (!include(@event.Name) || !MembersVisible(@event.DeclaringType!) || @event.AddMethod is not { } add)
            {
                continue;
            }

            var eventInfo = @event;
            string qualified = name + "." + @event.Name;
            var getters = add.IsStatic ? binding.StaticGetters : binding.InstanceGetters;
            getters[@event.Name] = new FieldGetter(qualified, (s, e) =>
            {
                object? target = add.IsStatic ? null : SelfAccess.Read<object>(s, e, 1);
                e.PushObject(s, new HostEvent(target, eventInfo));
                return 1;
            });
            (add.IsStatic ? binding.StaticSetters : binding.InstanceSetters)[@event.Name] =
                new RefusedMember(qualified, "is an event: use its Add and Remove");
        }

        var constructors = type.IsAbstract || !include(GeneratedTypeMembers.ConstructorName) ? [] : type.GetConstructors().Where(Usable).Select(c => new Overload(c, false)).ToList();
        if (type.IsValueType && include(GeneratedTypeMembers.ConstructorName))
        {
            constructors.Insert(0, new Overload(null!, false, type));
        }

        if (constructors.Count > 0)
        {
            binding.Constructor = new MethodGroup(name, Ordered(constructors), firstArgument: 2);
        }

        if (typeof(Delegate).IsAssignableFrom(type) && include("Invoke") && type.GetMethod("Invoke") is { } invoke && Usable(invoke))
        {
            binding.Invoke = new MethodGroup("", [new Overload(invoke, false)]);
            binding.InstanceMethods.Remove("Invoke");
        }
    }

    private void AddIndexer(TypeBinding binding, PropertyInfo property, string qualified)
    {
        if (binding.IndexGet is not null)
        {
            return;
        }

        binding.StringKeyedIndexer = property.GetIndexParameters()[0].ParameterType == typeof(string);

        if (property.GetMethod is { IsPublic: true })
        {
            var read = new Lazy<HostAccessor>(() => InvokerCompiler.CompileIndexer(property, write: false));
            binding.IndexGet = new FieldGetter(qualified, (s, e) => read.Value(s, e));
        }

        if (property.SetMethod is { IsPublic: true })
        {
            var write = new Lazy<HostAccessor>(() => InvokerCompiler.CompileIndexer(property, write: true));
            binding.IndexSet = new FieldSetter(qualified, property.PropertyType, (s, e) => write.Value(s, e));
        }
    }

    // Errors name the class that declares the member (where a script's author looks it up).
    private static string Owner(List<Overload> overloads, string boundName) =>
        overloads.FirstOrDefault(o => !o.IsExtension)?.Method?.DeclaringType is { } declaring ? TypeNames.Of(declaring) : boundName;

    private static HostMember LazyGetter(string qualified, MemberInfo member)
    {
        var compiled = new Lazy<HostAccessor>(() => InvokerCompiler.CompileGetter(member));
        return new FieldGetter(qualified, (s, e) => compiled.Value(s, e), member);
    }

    private static HostMember LazySetter(string qualified, MemberInfo member, Type valueType)
    {
        var compiled = new Lazy<HostAccessor>(() => InvokerCompiler.CompileSetter(member));
        return new FieldSetter(qualified, valueType, (s, e) => compiled.Value(s, e), member);
    }

    private bool Visible(MethodInfo method)
    {
        var declaring = method.GetBaseDefinition().DeclaringType!;
        if (declaring == typeof(object) || method.DeclaringType == typeof(object))
        {
            return HarmlessObjectMembers.Contains(method.Name) && !method.IsStatic;
        }

        return MembersVisible(method.DeclaringType!) || MembersVisible(declaring);
    }

    private static bool Usable(MethodBase method) =>
        method.GetParameters().All(p => UsableType(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType)) &&
        (method is not MethodInfo info || UsableType(info.ReturnType));

    private static bool UsableType(Type type) =>
        !type.IsPointer && !type.IsByRefLike && !type.IsByRef && type != typeof(TypedReference);

    private static void Add(Dictionary<string, List<Overload>> groups, string name, Overload overload)
    {
        if (!groups.TryGetValue(name, out var list))
        {
            groups[name] = list = new List<Overload>();
        }

        // A method overridden or hidden in a derived type is reached once, through the most derived one.
        if (overload.Method is MethodInfo method && list.Any(o => o.Method is MethodInfo other && !o.IsExtension &&
                other.GetParameters().Select(p => p.ParameterType).SequenceEqual(method.GetParameters().Select(p => p.ParameterType)) &&
                other.IsStatic == method.IsStatic))
        {
            return;
        }

        list.Add(overload);
    }

    // The type's own members come before extensions; among equals the fewer parameters first, then declaration order.
    private static Overload[] Ordered(List<Overload> overloads) =>
        overloads.Select((o, i) => (o, i)).OrderBy(p => p.o.IsExtension ? 1 : 0).ThenBy(p => p.o.Parameters.Length)
            .ThenBy(p => p.i).Select(p => p.o).ToArray();
}

/// <summary><c>event:Add(fn)</c> and <c>event:Remove(fn)</c>: the function becomes the event's handler type.</summary>
internal sealed class EventHandlerMember(string qualifiedName, bool remove) : HostMember(qualifiedName)
{
    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        if (environment.ObjectAt(state, 1) is not HostEvent hostEvent)
        {
            throw new LuaBindingException("needs the event first (call it with ':')");
        }

        if (LuaValues.Fit(state, environment, 2, hostEvent.HandlerType, ValueKind.Delegate) < 0 || LuaNative.Type(state, 2) == LuaNative.TypeNil)
        {
            throw new LuaBindingException($"argument 1 is invalid; expected ({TypeNames.Of(hostEvent.HandlerType)}), got a {LuaValues.Describe(state, 2)} value");
        }

        var handler = environment.DelegateAt(state, 2, hostEvent.HandlerType)!;
        if (remove)
        {
            hostEvent.Remove(handler);
            return 0;
        }

        environment.PushObject(state, hostEvent.Add(handler));
        return 1;
    }
}

/// <summary>Stands for every type scripts may not use: its objects offer no members.</summary>
internal sealed class OpaqueValue;

/// <summary>
/// An event of a host object as Lua sees it (<c>obj.Clicked</c>): <c>Add(fn)</c> subscribes and returns the
/// handler, <c>Remove(fn or handler)</c> unsubscribes; the same function gives the same handler.
/// </summary>
public sealed class HostEvent
{
    private readonly object? _target;
    private readonly EventInfo _event;

    internal HostEvent(object? target, EventInfo @event)
    {
        _target = target;
        _event = @event;
    }

    /// <summary>The handler type a Lua function is converted to.</summary>
    internal Type HandlerType => _event.EventHandlerType!;

    public Delegate Add(Delegate handler)
    {
        _event.AddEventHandler(_target, handler);
        return handler;
    }

    public void Remove(Delegate handler) => _event.RemoveEventHandler(_target, handler);

    public override string ToString() => "event " + _event.Name;
}
