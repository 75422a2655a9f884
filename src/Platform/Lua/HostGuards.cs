using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Zund.Lua;

/// <summary>A member bound to one environment: what the native entry finds in its closure's upvalue.</summary>
internal sealed class BoundMember(LuaEnvironment environment, HostMember member)
{
    internal LuaEnvironment Environment { get; } = environment;
    internal HostMember Member { get; } = member;
}

/// <summary>
/// The Lua side of the binding in one environment. Every host member is a C closure over one native entry that
/// never raises a Lua error: on failure it returns (message, marker), and a small Lua guard around it raises the
/// error in Lua, so no error ever unwinds across managed frames. Metatables of host objects and types are built
/// here, each protected (<c>getmetatable</c> gives a string).
/// </summary>
internal sealed unsafe class HostGuards : IDisposable
{
    internal const string ObjectMetatableName = "host object";
    internal const string TypeMetatableName = "host type";

    // Errors carry the position of the nearest Lua caller with a line (a tail call or pcall may stand between).
    private const string FactorySource =
        "local FAIL, error, getinfo = ...\n" +
        "local function raise(message)\n" +
        "  for level = 3, 20 do\n" +
        "    local info = getinfo(level, 'Sl')\n" +
        "    if not info then break end\n" +
        "    if info.currentline > 0 then error(info.short_src .. ':' .. info.currentline .. ': ' .. message, 0) end\n" +
        "  end\n" +
        "  error(message, 0)\n" +
        "end\n" +
        "local function check(...)\n" +
        "  local a, b = ...\n" +
        "  if b == FAIL then raise(a) end\n" +
        "  return ...\n" +
        "end\n" +
        "local G = {}\n" +
        "function G.any(f) return function(...) return check(f(...)) end end\n" +
        "function G.one(f) return function(...) local a, b = f(...) if b == FAIL then raise(a) end return a end end\n" +
        "function G.text(s) return function() return s end end\n" +
        "function G.index(members, getters, fallback)\n" +
        "  return function(o, k)\n" +
        "    local m = members[k]\n" +
        "    if m ~= nil then return m end\n" +
        "    local g, a, b = getters[k]\n" +
        "    if g ~= nil then a, b = g(o) else a, b = fallback(o, k) end\n" +
        "    if b == FAIL then raise(a) end\n" +
        "    return a\n" +
        "  end\n" +
        "end\n" +
        "function G.newindex(setters, fallback)\n" +
        "  return function(o, k, v)\n" +
        "    local a, b = (setters[k] or fallback)(o, v, k)\n" +
        "    if b == FAIL then raise(a) end\n" +
        "  end\n" +
        "end\n" +
        "return G";

    private static readonly IntPtr Entry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&NativeEntry;

    private readonly LuaEnvironment _environment;
    private readonly KeraLua.Lua _state;
    private readonly int _factoryRef;
    private readonly List<GCHandle> _handles = new();
    private readonly Dictionary<IntPtr, Type> _typeTables = new();
    private readonly Dictionary<Type, int> _typeTableRefs = new();

    internal HostGuards(LuaEnvironment environment)
    {
        _environment = environment;
        _state = environment.State;
        _state.PushLightUserData(environment.FailureMarker);
        _state.GetGlobal("error");
        _state.GetGlobal("debug");
        _state.GetField(-1, "getinfo");
        _state.Remove(-2);
        if (_state.LoadString(FactorySource, "=host guard") != LuaStatus.OK)
        {
            throw new InvalidOperationException("The host guard chunk failed to load: " + _state.ToString(-1, false));
        }

        _state.Insert(-4);
        if (_state.PCall(3, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("The host guard chunk failed: " + _state.ToString(-1, false));
        }

        _factoryRef = _state.Ref(LuaRegistry.Index);
    }

    /// <summary>The member a native entry was called for (its closure's upvalue); null once released.</summary>
    internal static BoundMember? BoundAt(IntPtr state) =>
        GCHandle.FromIntPtr((IntPtr)LuaNative.ToUserData(state, LuaNative.UpvalueIndex(1))).Target as BoundMember;

    /// <summary>One native entry for every host member: find the member, call it, report a failure as values.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NativeEntry(IntPtr state)
    {
        BoundMember? bound = null;
        try
        {
            bound = BoundAt(state);
            if (bound is null)
            {
                return 0;
            }

            var environment = bound.Environment;
            if (environment.IsDisposed)
            {
                return 0;
            }

            environment.EnterHostCall();
            try
            {
                return bound.Member.Call(state, environment);
            }
            finally
            {
                environment.ExitHostCall();
            }
        }
        catch (Exception exception)
        {
            try
            {
                return bound is null ? 0 : bound.Environment.Fail(state, bound.Member, exception);
            }
            catch
            {
                return 0;
            }
        }
    }

    public void Dispose()
    {
        foreach (var handle in _handles)
        {
            handle.Free();
        }

        _handles.Clear();
    }

    internal Type? TypeOfTable(IntPtr state, int index) =>
        _typeTables.TryGetValue(LuaNative.ToPointer(state, index), out var type) ? type : null;

    /// <summary>Builds the metatable of a type's objects on the main state; returns its registry reference.</summary>
    internal int CreateMetatable(IntPtr caller, TypeBinding binding)
    {
        int top = _state.GetTop();
        _state.NewTable();
        int meta = _state.GetTop();
        PushMembers(binding.InstanceMethods);
        PushClosures(binding.InstanceGetters);
        PushClosure(new MissingMember(binding, isStatic: false));
        PushGuard("index", 3);
        _state.SetField(meta, "__index");
        PushClosures(binding.InstanceSetters);
        PushClosure(new MissingSetter(binding, isStatic: false));
        PushGuard("newindex", 2);
        _state.SetField(meta, "__newindex");
        // Structs held inline own no handle: no finalizer, so Lua frees them as plain memory.
        if (!binding.IsInline)
        {
            PushClosure(new ReleaseMember());
            _state.SetField(meta, "__gc");
        }

        PushClosure(new ToStringMember());
        PushGuard("one", 1);
        _state.SetField(meta, "__tostring");
        foreach (var (metamethod, member) in binding.Operators)
        {
            PushClosure(member);
            PushGuard("one", 1);
            _state.SetField(meta, metamethod);
        }

        if (binding.Type.IsValueType && !binding.Operators.ContainsKey("__eq"))
        {
            PushClosure(new EqualsMember());
            PushGuard("one", 1);
            _state.SetField(meta, "__eq");
        }

        if (binding.Invoke is { } invoke)
        {
            PushClosure(invoke);
            PushGuard("any", 1);
            _state.SetField(meta, "__call");
        }

        _state.PushString(ObjectMetatableName);
        _state.SetField(meta, "__metatable");
        int reference = _state.Ref(LuaRegistry.Index);
        _state.SetTop(top);
        return reference;
    }

    /// <summary>Pushes a new table standing for the type: static members, enum values, the constructor as a call.</summary>
    internal void PushTypeTable(TypeBinding binding)
    {
        // One table per type, whichever path names it (Host.Logger and Host.ZUND.Logger are the same value).
        if (_typeTableRefs.TryGetValue(binding.Type, out int known))
        {
            _state.RawGetInteger(LuaRegistry.Index, known);
            return;
        }

        _state.NewTable();
        int table = _state.GetTop();
        _state.NewTable();
        int meta = _state.GetTop();
        PushMembers(binding.StaticMethods);
        foreach (var (name, value) in binding.EnumValues)
        {
            _state.PushInteger(value);
            _state.SetField(-2, name);
        }

        PushClosures(binding.StaticGetters);
        PushClosure(new MissingMember(binding, isStatic: true));
        PushGuard("index", 3);
        _state.SetField(meta, "__index");
        PushClosures(binding.StaticSetters);
        PushClosure(new MissingSetter(binding, isStatic: true));
        PushGuard("newindex", 2);
        _state.SetField(meta, "__newindex");
        var constructor = binding.Constructor ?? new RefusedMember(binding.Name, "cannot be created from Lua");
        PushClosure(constructor);
        PushGuard(constructor.SingleResult ? "one" : "any", 1);
        _state.SetField(meta, "__call");
        _state.PushString("type " + binding.Type.FullName);
        PushGuard("text", 1);
        _state.SetField(meta, "__tostring");
        _state.PushString(TypeMetatableName);
        _state.SetField(meta, "__metatable");
        _state.SetMetaTable(table);
        _typeTables[_state.ToPointer(table)] = binding.Type;
        _state.PushCopy(table);
        _typeTableRefs[binding.Type] = _state.Ref(LuaRegistry.Index); // kept for the environment's life, so its address names only this type
    }

    /// <summary>Pushes the guarded function of a member (for tables of functions such as <c>Host.typeof</c>).</summary>
    internal void PushFunction(HostMember member)
    {
        PushClosure(member);
        PushGuard(member.SingleResult ? "one" : "any", 1);
    }

    private void PushMembers(Dictionary<string, HostMember> members)
    {
        _state.NewTable();
        foreach (var (name, member) in members)
        {
            PushFunction(member);
            _state.SetField(-2, name);
        }
    }

    private void PushClosures(Dictionary<string, HostMember> members)
    {
        _state.NewTable();
        foreach (var (name, member) in members)
        {
            PushClosure(member);
            _state.SetField(-2, name);
        }
    }

    private void PushClosure(HostMember member)
    {
        var handle = GCHandle.Alloc(new BoundMember(_environment, member));
        _handles.Add(handle);
        LuaNative.PushLightUserData(_environment.MainState, GCHandle.ToIntPtr(handle));
        LuaNative.PushCClosure(_environment.MainState, member.Entry != IntPtr.Zero ? member.Entry : Entry, 1);
    }

    /// <summary>Calls the guard factory <paramref name="kind"/> with the <paramref name="count"/> values on top; leaves its result.</summary>
    private void PushGuard(string kind, int count)
    {
        _state.RawGetInteger(LuaRegistry.Index, _factoryRef);
        _state.GetField(-1, kind);
        _state.Remove(-2);
        _state.Insert(-(count + 1));
        if (_state.PCall(count, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("The host guard failed: " + _state.ToString(-1, false));
        }
    }
}

/// <summary>A key a host object or type does not have: the indexer when the key fits it, else an error.</summary>
internal sealed class MissingMember(TypeBinding binding, bool isStatic) : HostMember(binding.Name)
{
    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        if (!isStatic && binding.IndexGet is { } indexer && (LuaNative.Type(state, 2) != LuaNative.TypeString || binding.StringKeyedIndexer))
        {
            return CallIndexer(indexer, state, environment);
        }

        if (isStatic && LuaNative.Type(state, 2) == LuaNative.TypeString && LuaNative.ToStringValue(state, 2) is { } key &&
            (binding.InstanceMethods.ContainsKey(key) || binding.InstanceGetters.ContainsKey(key)))
        {
            throw new LuaBindingException(key + ": needs its object first (call it on an object with ':')", ".");
        }

        throw new LuaBindingException(Missing(binding, state, isStatic));
    }

    /// <summary>Calls the indexer so that its failures name it ("Type.Item: ...").</summary>
    internal static int CallIndexer(HostMember indexer, IntPtr state, LuaEnvironment environment)
    {
        try
        {
            return indexer.Call(state, environment);
        }
        catch (Exception exception)
        {
            var inner = exception is System.Reflection.TargetInvocationException { InnerException: { } cause } ? cause : exception;
            string name = indexer.QualifiedName[(indexer.QualifiedName.LastIndexOf('.') + 1)..];
            string separator = inner is LuaBindingException binding ? binding.Separator : ": ";
            throw new LuaBindingException(name + separator + inner.Message, ".", inner is LuaBindingException ? null : inner);
        }
    }

    internal static string Missing(TypeBinding binding, IntPtr state, bool isStatic)
    {
        string key = LuaNative.Type(state, 2) == LuaNative.TypeString ? "'" + LuaNative.ToStringValue(state, 2) + "'" : "a " + LuaValues.Describe(state, 2) + " key";
        return binding.Opaque
            ? $"no member {key}: this host value offers none to scripts"
            : $"no {(isStatic ? "static " : "")}member {key}";
    }
}

internal sealed class MissingSetter(TypeBinding binding, bool isStatic) : HostMember(binding.Name)
{
    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        if (!isStatic && binding.IndexSet is { } indexer && (LuaNative.Type(state, 3) != LuaNative.TypeString || binding.StringKeyedIndexer))
        {
            return MissingMember.CallIndexer(indexer, state, environment);
        }

        // The key is argument 3 here (object, value, key); report it as the reader does.
        LuaNative.PushValue(state, 3);
        LuaNative.Replace(state, 2);
        throw new LuaBindingException(MissingMember.Missing(binding, state, isStatic) + " to write");
    }
}

/// <summary>The finalizer of a host object's userdata: frees its handle slot.</summary>
internal sealed class ReleaseMember() : HostMember("__gc")
{
    internal override unsafe int Call(IntPtr state, LuaEnvironment environment)
    {
        var header = (UserDataHeader*)LuaNative.ToUserData(state, 1);
        if (header is not null && header->Slot >= 0)
        {
            environment.ReleaseHandle(header->Slot, header->Generation);
        }

        return 0;
    }
}

internal sealed class ToStringMember() : HostMember("tostring")
{
    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        environment.PushString(state, environment.ObjectAt(state, 1)?.ToString() ?? "released host object");
        return 1;
    }
}

internal sealed class EqualsMember() : HostMember("__eq")
{
    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        LuaNative.PushBoolean(state, Equals(environment.ObjectAt(state, 1), environment.ObjectAt(state, 2)) ? 1 : 0);
        return 1;
    }
}

/// <summary><c>Host.typeof(T)</c>: the type object of a type table, for host methods that take a type.</summary>
internal sealed class TypeOfMember() : HostMember("Host.typeof")
{
    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        var type = environment.TypeOfTable(state, 1)
                   ?? throw new LuaBindingException($"expects a host type (Host.Namespace.Type), got a {LuaValues.Describe(state, 1)} value");
        environment.PushObject(state, type);
        return 1;
    }
}
