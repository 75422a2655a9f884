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
/// The Lua side of the binding in one environment. Every host member is a C closure over a native entry that never
/// raises a Lua error: on failure it leaves the message here and sets a return hook on the running thread, and when
/// the entry has returned, Lua's hook (the debug library's, which calls a Lua function) runs a small Lua raiser that
/// puts the thread's previous hook back and raises the error with the position of the nearest Lua caller. So no
/// error ever unwinds across managed frames, and a call that succeeds passes through no Lua code of ours. Metatables
/// of host objects and types are built here, each protected (<c>getmetatable</c> gives a string).
/// </summary>
internal sealed unsafe class HostGuards : IDisposable
{
    internal const string ObjectMetatableName = "host object";
    internal const string TypeMetatableName = "host type";

    // The debug library keeps each thread's Lua hook function in this registry table.
    private const string HookTableKey = "_HOOKKEY";

    // Errors carry the position of the nearest Lua caller with a line (a tail call, pcall or index function of ours
    // may stand between); in the hook, level 1 is the raiser and 2 the host member that failed.
    private const string FactorySource =
        "local take, error, getinfo, sethook = ...\n" +
        "local tostring = tostring\n" +
        "local G = {}\n" +
        "function G.raiser()\n" +
        "  local message = take()\n" +
        "  if message == nil then return end\n" +
        "  for level = 3, 20 do\n" +
        "    local info = getinfo(level, 'Sl')\n" +
        "    if not info then break end\n" +
        "    if info.currentline > 0 and info.source ~= '=host guard' then error(info.short_src .. ':' .. info.currentline .. ': ' .. message, 0) end\n" +
        "  end\n" +
        "  error(message, 0)\n" +
        "end\n" +
        "function G.hook() sethook(G.raiser, 'r') end\n" +
        "function G.text(s) return function() return s end end\n" +
        "function G.lazy(materialize)\n" +
        "  return {\n" +
        "    __index = function(t, k) materialize(t) return t[k] end,\n" +
        "    __newindex = function(t, k, v) materialize(t) t[k] = v end,\n" +
        "    __call = function(t, ...) materialize(t) return t(...) end,\n" +
        "    __tostring = function(t) materialize(t) return tostring(t) end,\n" +
        "    __metatable = 'host type' }\n" +
        "end\n" +
        "function G.index(members, getters, fallback)\n" +
        "  return function(o, k)\n" +
        "    local m = members[k]\n" +
        "    if m ~= nil then return m end\n" +
        "    local g = getters[k]\n" +
        "    if g ~= nil then return g(o) end\n" +
        "    return fallback(o, k)\n" +
        "  end\n" +
        "end\n" +
        "function G.newindex(setters, fallback)\n" +
        "  return function(o, k, v)\n" +
        "    return (setters[k] or fallback)(o, v, k)\n" +
        "  end\n" +
        "end\n" +
        "return G";

    private static readonly IntPtr Entry = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&NativeEntry;

    private readonly LuaEnvironment _environment;
    private readonly KeraLua.Lua _state;
    private readonly int _factoryRef;
    private readonly int _raiserRef;
    private readonly IntPtr _luaHook;
    private readonly List<GCHandle> _handles = new();
    private readonly Dictionary<IntPtr, Type> _typeTables = new();
    private readonly Dictionary<Type, int> _typeTableRefs = new();
    private int _lazyTypeMetatableRef;

    // The failure waiting for its thread's return hook, and what that thread's hook was before.
    private string? _pendingMessage;
    private IntPtr _pendingThread;
    private IntPtr _pendingFunction;
    private IntPtr _savedHook;
    private int _savedMask;
    private int _savedCount;
    private int _savedHookFunctionRef;

    internal HostGuards(LuaEnvironment environment)
    {
        _environment = environment;
        _state = environment.State;
        var main = environment.MainState;
        LuaNative.PushLightUserData(main, environment.SelfHandle);
        LuaNative.PushCClosure(main, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&TakePending, 1);
        _state.GetGlobal("error");
        _state.GetGlobal("debug");
        _state.GetField(-1, "getinfo");
        _state.GetField(-2, "sethook");
        _state.Remove(-3);
        if (_state.LoadString(FactorySource, "=host guard") != LuaStatus.OK)
        {
            throw new InvalidOperationException("The host guard chunk failed to load: " + _state.ToString(-1, false));
        }

        _state.Insert(-5);
        if (_state.PCall(4, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("The host guard chunk failed: " + _state.ToString(-1, false));
        }

        _state.GetField(-1, "raiser");
        _raiserRef = _state.Ref(LuaRegistry.Index);
        // Setting a Lua hook once makes the debug library's hook table and tells its native hook, which a failure
        // sets directly; the watchdog's hook is then put back.
        var (hook, mask, count) = (LuaNative.GetHook(main), LuaNative.GetHookMask(main), LuaNative.GetHookCount(main));
        _state.GetField(-1, "hook");
        if (_state.PCall(0, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("The host guard hook failed: " + _state.ToString(-1, false));
        }

        _luaHook = LuaNative.GetHook(main);
        LuaNative.SetHook(main, hook, mask, count);
        _factoryRef = _state.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Reports a failure of the host member running on <paramref name="state"/>: the error is raised in Lua as soon
    /// as the member's native entry has returned.
    /// </summary>
    internal void RaiseOnReturn(IntPtr state, string message)
    {
        if (_pendingMessage is not null)
        {
            // A failure whose hook never ran (Lua runs no hooks inside a finalizer). Its thread gets its hook back
            // when it is this one; another may be gone, so only the reference is dropped.
            if (_pendingThread == state)
            {
                Restore(state);
            }
            else
            {
                LuaNative.Unref(state, LuaNative.RegistryIndex, _savedHookFunctionRef);
            }
        }

        _savedHook = LuaNative.GetHook(state);
        _savedMask = LuaNative.GetHookMask(state);
        _savedCount = LuaNative.GetHookCount(state);
        int top = LuaNative.GetTop(state);
        LuaNative.GetField(state, LuaNative.RegistryIndex, HookTableKey);
        LuaNative.PushThread(state);
        LuaNative.RawGet(state, -2);
        _savedHookFunctionRef = LuaNative.Ref(state, LuaNative.RegistryIndex);
        LuaNative.PushThread(state);
        LuaNative.RawGetI(state, LuaNative.RegistryIndex, _raiserRef);
        LuaNative.RawSet(state, -3);
        LuaNative.SetTop(state, top);
        (_pendingMessage, _pendingThread, _pendingFunction) = (message, state, LuaNative.FunctionAt(state, 0));
        LuaNative.SetHook(state, _luaHook, LuaNative.HookMaskReturn, 0);
    }

    /// <summary>The raiser's first step: the thread's hook as it was, and the pending message (nothing if none).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TakePending(IntPtr state)
    {
        try
        {
            var environment = GCHandle.FromIntPtr((IntPtr)LuaNative.ToUserData(state, LuaNative.UpvalueIndex(1))).Target as LuaEnvironment;
            return environment is null || environment.IsDisposed ? 0 : environment.Guards.Take(state);
        }
        catch
        {
            return 0;
        }
    }

    // Level 0 is this function, 1 the raiser, 2 the function returning: the member that failed, or (a failure
    // inside a finalizer, where Lua runs no hooks) a later one, which must not raise the old error.
    private int Take(IntPtr state)
    {
        if (_pendingMessage is not { } message || _pendingThread != state)
        {
            return 0;
        }

        bool failed = LuaNative.FunctionAt(state, 2) == _pendingFunction;
        Restore(state);
        if (!failed)
        {
            return 0;
        }

        LuaNative.PushString(state, message);
        return 1;
    }

    private void Restore(IntPtr thread)
    {
        int top = LuaNative.GetTop(thread);
        LuaNative.GetField(thread, LuaNative.RegistryIndex, HookTableKey);
        LuaNative.PushThread(thread);
        LuaNative.RawGetI(thread, LuaNative.RegistryIndex, _savedHookFunctionRef);
        LuaNative.RawSet(thread, -3);
        LuaNative.SetTop(thread, top);
        LuaNative.Unref(thread, LuaNative.RegistryIndex, _savedHookFunctionRef);
        LuaNative.SetHook(thread, _savedHook, _savedMask, _savedCount);
        _pendingMessage = null;
        _pendingThread = IntPtr.Zero;
        _pendingFunction = IntPtr.Zero;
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
        _state.SetField(meta, "__tostring");
        foreach (var (metamethod, member) in binding.Operators)
        {
            PushClosure(member);
            _state.SetField(meta, metamethod);
        }

        if (binding.Type.IsValueType && !binding.Operators.ContainsKey("__eq"))
        {
            PushClosure(new EqualsMember());
            _state.SetField(meta, "__eq");
        }

        if (binding.Invoke is { } invoke)
        {
            PushClosure(invoke);
            _state.SetField(meta, "__call");
        }

        _state.PushString(ObjectMetatableName);
        _state.SetField(meta, "__metatable");
        int reference = _state.Ref(LuaRegistry.Index);
        _state.SetTop(top);
        return reference;
    }

    /// <summary>Pushes a new table standing for the type: static members, enum values, the constructor as a call.</summary>
    internal void PushTypeTable(Type type)
    {
        // One table per type, whichever path names it (Host.Logger and Host.ZUND.Logger are the same value).
        if (_typeTableRefs.TryGetValue(type, out int known))
        {
            _state.RawGetInteger(LuaRegistry.Index, known);
            return;
        }

        // Its members are bound when a script first uses it: until then a shared metatable stands in, whose
        // functions put the type's own metatable in place and repeat the access.
        if (_lazyTypeMetatableRef == 0)
        {
            PushClosure(new MaterializeTypeMember());
            PushGuard("lazy", 1);
            _lazyTypeMetatableRef = _state.Ref(LuaRegistry.Index);
        }

        _state.NewTable();
        _state.RawGetInteger(LuaRegistry.Index, _lazyTypeMetatableRef);
        _state.SetMetaTable(-2);
        _typeTables[_state.ToPointer(-1)] = type;
        _state.PushCopy(-1);
        _typeTableRefs[type] = _state.Ref(LuaRegistry.Index); // kept for the environment's life, so its address names only this type
    }

    /// <summary>Gives the type table at <paramref name="index"/> of <paramref name="state"/> its own metatable.</summary>
    internal void MaterializeTypeTable(IntPtr state, int index, TypeBinding binding)
    {
        int top = _state.GetTop();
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
        _state.SetField(meta, "__call");
        _state.PushString("type " + binding.Type.FullName);
        PushGuard("text", 1);
        _state.SetField(meta, "__tostring");
        _state.PushString(TypeMetatableName);
        _state.SetField(meta, "__metatable");
        int reference = _state.Ref(LuaRegistry.Index);
        _state.SetTop(top);
        LuaNative.RawGetI(state, LuaNative.RegistryIndex, reference);
        LuaNative.SetMetatable(state, index);
        LuaNative.Unref(state, LuaNative.RegistryIndex, reference);
    }

    /// <summary>Pushes the function of a member (for tables of functions such as <c>Host.typeof</c>).</summary>
    internal void PushFunction(HostMember member) => PushClosure(member);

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

/// <summary>The first use of a type table: binds the type and gives the table its own metatable.</summary>
internal sealed class MaterializeTypeMember() : HostMember("Host")
{
    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        if (environment.TypeOfTable(state, 1) is { } type)
        {
            environment.Guards.MaterializeTypeTable(state, 1, environment.Catalog.Bind(type));
        }

        return 0;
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
