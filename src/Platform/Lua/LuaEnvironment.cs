using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Zund.Lua;

/// <summary>
/// One Lua 5.4 state with the host's conventions: named chunks, errors with tracebacks, host module searchers,
/// typed callbacks, host objects as userdata handles, <c>print</c> routed to a host sink, and a dispose that waits
/// for the running Lua call to return. Main thread only.
/// </summary>
public sealed unsafe class LuaEnvironment : IDisposable
{
    private const string MessageHandlerSource =
        "local traceback = debug.traceback\n" +
        "return function(message) return { message, traceback(nil, 2) } end";

    private const string TableAccessSource =
        "return function(t, k) return t[k] end, function(t, k, v) t[k] = v end";

    private const string PrintSource =
        "local sink, tostring, select, concat, error = ...\n" +
        "return function(...)\n" +
        "  local parts = {}\n" +
        "  for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end\n" +
        "  local failure = sink(concat(parts, '\\t'))\n" +
        "  if failure then error(failure, 2) end\n" +
        "end";

    private const string SearcherSource =
        "local search, load, error, format, searchers, position, searches = ...\n" +
        "searches[#searches + 1] = search\n" +
        "table.insert(searchers, position, function(name)\n" +
        "  local source, resolved = search(name)\n" +
        "  if source == false then error(resolved, 2) end\n" +
        "  if source == nil then return '\\n\\tno module \\'' .. resolved .. '\\' in the host loader' end\n" +
        "  local chunk, message = load(source, '@' .. resolved)\n" +
        "  if not chunk then\n" +
        "    error(format(\"error loading module '%s' from the host loader:\\n\\t%s\", resolved, message), 2)\n" +
        "  end\n" +
        "  return chunk, resolved\n" +
        "end)";

    private readonly LuaState _state;
    private readonly IntPtr _main;
    private readonly Action<string> _printSink;
    private readonly int _messageHandlerRef;
    private readonly int _tableReadRef;
    private readonly int _tableWriteRef;
    private readonly int _objectCacheRef;
    private readonly int _hostSearchesRef;
    private readonly LuaCallWatchdog _watchdog;
    private readonly List<KeraLua.LuaFunction> _hostFunctions = new();
    private readonly List<Action> _whenIdle = new();
    private readonly Dictionary<Type, Func<object?, object?>> _resultConverters = new();
    private readonly ConcurrentQueue<int> _releases = new();
    private readonly HostObjectTable _objects = new();
    private readonly LuaStringCache _strings = new();
    private readonly GCHandle _self;
    private readonly HostGuards _guards;
    private int[] _metatables = new int[16];
    private int _moduleLoaderCount;
    private int _callDepth;
    private (string Message, Exception Exception)? _lastHostError;

    /// <param name="printSink">Receives every line that the scripts print, as "LUA: " + the tab-joined values.</param>
    public LuaEnvironment(Action<string> printSink)
    {
        _printSink = printSink ?? throw new ArgumentNullException(nameof(printSink));
        _state = new LuaState(openLibs: true) { Encoding = Encoding.UTF8 };
        _main = _state.Handle;
        _self = GCHandle.Alloc(this, GCHandleType.Weak);
        Callbacks = new CallbackRegistry(this);
        Catalog = TypeCatalog.Unlisted();

        _messageHandlerRef = RefBootstrapResult(MessageHandlerSource, "=message handler", 0);
        _watchdog = new LuaCallWatchdog(_state, _messageHandlerRef);
        RunBootstrap(TableAccessSource, "=table access", 0, 2);
        _tableWriteRef = _state.Ref(LuaRegistry.Index);
        _tableReadRef = _state.Ref(LuaRegistry.Index);

        // Host object userdata, one per live object, kept weakly so that Lua's collector decides their life.
        _state.NewTable();
        _state.NewTable();
        _state.PushString("v");
        _state.SetField(-2, "__mode");
        _state.SetMetaTable(-2);
        _objectCacheRef = _state.Ref(LuaRegistry.Index);
        _guards = new HostGuards(this);

        var sink = KeepAlive(PrintSink);
        _state.PushCFunction(sink);
        _state.GetGlobal("tostring");
        _state.GetGlobal("select");
        PushField("table", "concat");
        _state.GetGlobal("error");
        RunBootstrap(PrintSource, "=print", 5, 1);
        _state.SetGlobal("print");

        _state.PushString(string.Join(',', LuaSandbox.Globals));
        _state.PushString(string.Join(',', LuaSandbox.OsMembers));
        _state.NewTable();
        _state.PushCopy(-1);
        _hostSearchesRef = _state.Ref(LuaRegistry.Index);
        RunBootstrap(LuaSandbox.CloseSource, "=sandbox", 3, 0);
    }

    /// <summary>The raw Lua state, for fast paths that push and call through the Lua API directly.</summary>
    public LuaState State
    {
        get
        {
            ThrowIfDisposed();
            return _state;
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>True while a call into Lua made through this environment is on the stack.</summary>
    public bool IsInCall => _callDepth > 0;

    /// <summary>The default of <see cref="CallTimeLimit"/>.</summary>
    public static readonly TimeSpan DefaultCallTimeLimit = LuaCallWatchdog.DefaultLimit;

    /// <summary>
    /// How long one call from the host into Lua (a chunk, a callback; nested calls count with the outermost) may run
    /// before it is stopped with a Lua error naming it and the limit. Default 5 s.
    /// </summary>
    public TimeSpan CallTimeLimit
    {
        get => _watchdog.Limit;
        set => _watchdog.Limit = value;
    }

    internal CallbackRegistry Callbacks { get; }

    internal int MessageHandlerRef => _messageHandlerRef;

    /// <summary>The type bindings host objects are offered with; set when an export list is bound.</summary>
    internal TypeCatalog Catalog { get; private set; }

    internal IntPtr MainState => _main;

    /// <summary>A weak handle to this environment, for native functions that need it.</summary>
    internal IntPtr SelfHandle => GCHandle.ToIntPtr(_self);

    internal HostGuards Guards => _guards;

    /// <summary>Live host objects handed to Lua (for tests of handle release).</summary>
    internal int HostObjectCount => _objects.Count;

    /// <summary>Runs a chunk of source text under <paramref name="chunkName"/>; returns its results.</summary>
    /// <param name="environment">A table to use as the chunk's _ENV, or null for the global table.</param>
    public object?[] Run(string chunk, string chunkName, LuaTable? environment = null) =>
        Run(Encoding.UTF8.GetBytes(chunk), chunkName, environment);

    /// <summary>Runs a chunk of source text (precompiled chunks are refused) under <paramref name="chunkName"/>; returns its results.</summary>
    /// <param name="environment">A table to use as the chunk's _ENV, or null for the global table.</param>
    public object?[] Run(byte[] chunk, string chunkName, LuaTable? environment = null)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(chunkName);
        ThrowIfDisposed();
        if (environment is not null)
        {
            CheckOwner(environment, nameof(environment));
        }

        int top = _state.GetTop();
        EnterCall("chunk " + chunkName);
        try
        {
            _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
            if (_state.LoadBuffer(chunk, chunkName, "t") != LuaStatus.OK)
            {
                string message = _state.ToString(-1, false) ?? "unknown load error";
                throw new LuaScriptException(message, null);
            }

            if (environment is not null)
            {
                _state.RawGetInteger(LuaRegistry.Index, environment.Reference);
                _state.SetUpValue(-2, 1);
            }

            if (_state.PCall(0, -1, top + 1) != LuaStatus.OK)
            {
                throw PopError();
            }

            return Results(top + 1);
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    /// <summary>Compiles a chunk of source text without running it: null when it compiles, otherwise Lua's message.</summary>
    public string? Compile(string chunk, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(chunkName);
        ThrowIfDisposed();
        int top = _state.GetTop();
        try
        {
            return _state.LoadBuffer(Encoding.UTF8.GetBytes(chunk), chunkName) == LuaStatus.OK ? null : _state.ToString(-1, false) ?? "unknown load error";
        }
        finally
        {
            _state.SetTop(top);
        }
    }

    /// <summary>Reads a global by name (the global table's metatable is honoured); nil gives null.</summary>
    public object? GetGlobal(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        int top = _state.GetTop();
        EnterCall($"reading global '{name}'");
        try
        {
            PushProtectedRead(top, () => _state.PushGlobalTable(), () => _state.PushString(name));
            return ToObject(_main, -1);
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    /// <summary>Writes a global by name (the global table's metatable is honoured); null writes nil.</summary>
    public void SetGlobal(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        CheckValueOwner(value);
        int top = _state.GetTop();
        EnterCall($"writing global '{name}'");
        try
        {
            _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
            _state.RawGetInteger(LuaRegistry.Index, _tableWriteRef);
            _state.PushGlobalTable();
            _state.PushString(name);
            PushObject(_main, value);
            if (_state.PCall(3, 0, top + 1) != LuaStatus.OK)
            {
                throw PopError();
            }
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    /// <summary>Creates an empty table.</summary>
    public LuaTable NewTable()
    {
        ThrowIfDisposed();
        _state.NewTable();
        return new LuaTable(this, _state.Ref(LuaRegistry.Index));
    }

    /// <summary>
    /// Adds a host searcher to <c>package.searchers</c>, after the preload searcher and any host searcher added
    /// before. A loader that throws makes <c>require</c> fail with the loader's message.
    /// </summary>
    public void AddModuleLoader(LuaModuleLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ThrowIfDisposed();
        var search = KeepAlive(state => SearchModule(state, loader));
        _state.PushCFunction(search);
        _state.GetGlobal("load");
        _state.GetGlobal("error");
        PushField("string", "format");
        PushField("package", "searchers");
        _state.PushInteger(2 + _moduleLoaderCount);
        _state.RawGetInteger(LuaRegistry.Index, _hostSearchesRef);
        RunBootstrap(SearcherSource, "=module searcher", 7, 0);
        _moduleLoaderCount++;
    }

    /// <summary>
    /// Converts a Lua function to a callback of <typeparamref name="TDelegate"/>. The same function converted to the
    /// same type again gives the same delegate while the first one lives.
    /// </summary>
    /// <param name="name">Names the function in errors; by default its source and line.</param>
    public TDelegate CreateCallback<TDelegate>(LuaFunction function, string? name = null)
        where TDelegate : Delegate =>
        (TDelegate)CreateCallback(typeof(TDelegate), function, name);

    /// <inheritdoc cref="CreateCallback{TDelegate}(LuaFunction, string?)"/>
    public Delegate CreateCallback(Type delegateType, LuaFunction function, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(function);
        ThrowIfDisposed();
        CheckOwner(function, nameof(function));
        int top = _state.GetTop();
        try
        {
            _state.RawGetInteger(LuaRegistry.Index, function.Reference);
            return Callbacks.FromIndex(_main, -1, delegateType, name);
        }
        finally
        {
            _state.SetTop(top);
        }
    }

    /// <summary>
    /// Looks up <paramref name="name"/> in <paramref name="table"/> (honouring its metatable's __index) and converts
    /// the function found to <typeparamref name="TDelegate"/>. Nil gives null; so does any value that is not a
    /// function (a table with __call included): the caller decides what a missing function means.
    /// </summary>
    public TDelegate? GetFunction<TDelegate>(LuaTable table, string name) where TDelegate : Delegate =>
        (TDelegate?)GetFunction(typeof(TDelegate), table, name);

    /// <inheritdoc cref="GetFunction{TDelegate}(LuaTable, string)"/>
    public Delegate? GetFunction(Type delegateType, LuaTable table, string name)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        CheckOwner(table, nameof(table));
        int top = _state.GetTop();
        EnterCall($"reading '{name}' of a table");
        try
        {
            PushProtectedRead(top, () => _state.RawGetInteger(LuaRegistry.Index, table.Reference), () => _state.PushString(name));
            return _state.Type(-1) == LuaType.Function ? Callbacks.FromIndex(_main, -1, delegateType, name) : null;
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    /// <summary>
    /// Registers how a Lua result becomes a host struct of type <typeparamref name="T"/> (for example a colour
    /// returned as a table {r, g, b, a}). The converter receives the value as the host sees it: a
    /// <see cref="LuaTable"/>, a number (long or double), a string, a host object or null.
    /// </summary>
    public void RegisterResultConverter<T>(Func<object?, T> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        _resultConverters[typeof(T)] = value => converter(value);
    }

    /// <summary>
    /// Releases the references of callbacks and Lua values the host no longer holds, and runs what was asked to
    /// run when idle while no call was on the stack. Call once a frame.
    /// </summary>
    public void Tick()
    {
        ThrowIfDisposed();
        Callbacks.ReleaseCollected();
        while (_releases.TryDequeue(out int reference))
        {
            _state.Unref(LuaRegistry.Index, reference);
        }

        if (_callDepth == 0 && _whenIdle.Count > 0)
        {
            RunIdleActions();
        }
    }

    /// <summary>Runs a full Lua garbage collection.</summary>
    public void FullCollect()
    {
        ThrowIfDisposed();
        _state.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>
    /// Runs <paramref name="action"/> now when no Lua call of this environment is running, otherwise as soon as the
    /// outermost one returns. A host restart requested from Lua goes through here.
    /// </summary>
    public void RunWhenIdle(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_callDepth == 0)
        {
            action();
        }
        else
        {
            _whenIdle.Add(action);
        }
    }

    /// <summary>Closes the state; requested from inside a Lua call, it happens when that call returns.</summary>
    public void Dispose() => RunWhenIdle(DisposeNow);

    internal void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
    }

    /// <param name="call">Names the call in the error of a call that runs too long.</param>
    internal void EnterCall(string call)
    {
        if (_callDepth++ == 0)
        {
            _watchdog.Arm(call);
        }
    }

    internal void ExitCall()
    {
        if (--_callDepth > 0)
        {
            return;
        }

        _watchdog.Disarm();
        if (_whenIdle.Count == 0)
        {
            return;
        }

        RunIdleActions();
    }

    /// <summary>Around a host member called from Lua: counts as a call, but leaves idle actions to the host's own entry points.</summary>
    internal void EnterHostCall() => _callDepth++;

    internal void ExitHostCall() => _callDepth--;

    private void RunIdleActions()
    {
        var actions = _whenIdle.ToArray();
        _whenIdle.Clear();
        foreach (var action in actions)
        {
            action();
        }
    }

    internal void BindCatalog(TypeCatalog catalog)
    {
        ThrowIfDisposed();
        Catalog = catalog;
        _metatables = new int[Math.Max(16, catalog.Count * 2)];
    }

    // ---- values between Lua and the host ----

    /// <summary>Pushes any host value: null as nil, numbers, strings and booleans as themselves, enums as integers,
    /// Lua references as their value, exported structs by value, other objects as handles.</summary>
    internal void PushObject(IntPtr state, object? value)
    {
        switch (value)
        {
            case null:
                LuaNative.PushNil(state);
                return;
            case string text:
                LuaNative.PushString(state, text);
                return;
            case bool flag:
                LuaNative.PushBoolean(state, flag ? 1 : 0);
                return;
            case int or long or short or sbyte or byte or ushort or uint or char:
                LuaNative.PushInteger(state, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong big:
                LuaNative.PushInteger(state, (long)big);
                return;
            case float or double or decimal:
                LuaNative.PushNumber(state, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case Enum:
                LuaNative.PushInteger(state, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case LuaReference reference:
                CheckOwner(reference, nameof(value));
                LuaNative.RawGetI(state, LuaNative.RegistryIndex, reference.Reference);
                return;
        }

        var binding = Catalog.Bind(value.GetType());
        if (binding.IsInline)
        {
            var header = PushUserData(state, binding, -1, 0);
            Unsafe.CopyBlockUnaligned(ref *((byte*)header + UserDataHeader.PayloadOffset),
                ref Unsafe.As<RawBox>(value).Data, (uint)binding.Size);
            return;
        }

        if (_objects.TryFind(value, out int known))
        {
            LuaNative.RawGetI(state, LuaNative.RegistryIndex, _objectCacheRef);
            if (LuaNative.RawGetI(state, -1, known) == LuaNative.TypeUserData)
            {
                LuaNative.Remove(state, -2);
                return;
            }

            LuaNative.Pop(state, 2);
        }

        var (slot, generation) = _objects.Add(value);
        PushUserData(state, binding, slot, generation);
        LuaNative.RawGetI(state, LuaNative.RegistryIndex, _objectCacheRef);
        LuaNative.PushValue(state, -2);
        LuaNative.RawSetI(state, -2, slot);
        LuaNative.Pop(state, 1);
    }

    /// <summary>A string argument, through the environment's cache of strings read often.</summary>
    internal string? ReadString(IntPtr state, int index) => _strings.Read(state, index);

    internal void PushString(IntPtr state, string? value)
    {
        if (value is null)
        {
            LuaNative.PushNil(state);
        }
        else
        {
            LuaNative.PushString(state, value);
        }
    }

    internal void PushInline<T>(IntPtr state, T value)
    {
        var binding = InlineBinding<T>.For(Catalog);
        var header = PushUserData(state, binding, -1, 0);
        Unsafe.WriteUnaligned((byte*)header + UserDataHeader.PayloadOffset, value);
    }

    internal T ReadInline<T>(IntPtr state, int index)
    {
        var header = (UserDataHeader*)LuaNative.ToUserData(state, index);
        if (header is null || LuaNative.Type(state, index) != LuaNative.TypeUserData ||
            header->Slot >= 0 || header->TypeId != InlineBinding<T>.For(Catalog).Id)
        {
            throw new LuaBindingException($"expects a {TypeNames.Of(typeof(T))}, got a {LuaValues.Describe(state, index)} value");
        }

        return Unsafe.ReadUnaligned<T>((byte*)header + UserDataHeader.PayloadOffset);
    }

    /// <summary>The struct of <typeparamref name="T"/> held inline at <paramref name="index"/>; false for any other value.</summary>
    internal bool TryReadInline<T>(IntPtr state, int index, out T value)
    {
        var header = LuaNative.Type(state, index) == LuaNative.TypeUserData ? (UserDataHeader*)LuaNative.ToUserData(state, index) : null;
        if (header is null || header->Slot >= 0 || header->TypeId != InlineBinding<T>.For(Catalog).Id)
        {
            value = default!;
            return false;
        }

        value = Unsafe.ReadUnaligned<T>((byte*)header + UserDataHeader.PayloadOffset);
        return true;
    }

    internal void WriteInline<T>(IntPtr state, int index, T value)
    {
        var header = (UserDataHeader*)LuaNative.ToUserData(state, index);
        if (header is not null && header->Slot < 0)
        {
            Unsafe.WriteUnaligned((byte*)header + UserDataHeader.PayloadOffset, value);
        }
    }

    internal void ReplaceBoxed(IntPtr state, int index, object value)
    {
        var header = (UserDataHeader*)LuaNative.ToUserData(state, index);
        if (header is not null && header->Slot >= 0 && LuaNative.Type(state, index) == LuaNative.TypeUserData)
        {
            _objects.Replace(header->Slot, header->Generation, value);
        }
    }

    /// <summary>The host object (or boxed struct) of a userdata; null for any other value or a released handle.</summary>
    internal object? ObjectAt(IntPtr state, int index)
    {
        if (LuaNative.Type(state, index) != LuaNative.TypeUserData)
        {
            return null;
        }

        var header = (UserDataHeader*)LuaNative.ToUserData(state, index);
        if (header->Slot >= 0)
        {
            return _objects.Get(header->Slot, header->Generation);
        }

        var binding = Catalog.ById(header->TypeId);
        object boxed = RuntimeHelpers.GetUninitializedObject(binding.Type);
        Unsafe.CopyBlockUnaligned(ref Unsafe.As<RawBox>(boxed).Data, ref *((byte*)header + UserDataHeader.PayloadOffset), (uint)binding.Size);
        return boxed;
    }

    internal int TypeIdAt(IntPtr state, int index)
    {
        if (LuaNative.Type(state, index) != LuaNative.TypeUserData)
        {
            return -1;
        }

        var header = (UserDataHeader*)LuaNative.ToUserData(state, index);
        return header->Slot >= 0 ? (_objects.Get(header->Slot, header->Generation) is { } value ? Catalog.Bind(value.GetType()).Id : -1) : header->TypeId;
    }

    internal bool IsInstanceAt(IntPtr state, int index, Type type)
    {
        if (LuaNative.Type(state, index) != LuaNative.TypeUserData)
        {
            return false;
        }

        var header = (UserDataHeader*)LuaNative.ToUserData(state, index);
        if (header->Slot < 0)
        {
            var inline = Catalog.TypeOf(header->TypeId);
            return inline == type || type.IsAssignableFrom(inline);
        }

        var value = _objects.Get(header->Slot, header->Generation);
        return value is not null && (value.GetType() == type || type.IsInstanceOfType(value));
    }

    internal Type? TypeOfTable(IntPtr state, int index) => _guards.TypeOfTable(state, index);

    /// <summary>A Lua value as the host sees it; with a target type, numbers are converted to it.</summary>
    internal object? ToObject(IntPtr state, int index, Type? target = null)
    {
        switch (LuaNative.Type(state, index))
        {
            case LuaNative.TypeBoolean:
                return LuaNative.ToBoolean(state, index) != 0;
            case LuaNative.TypeNumber:
                object number = LuaNative.IsInteger(state, index) != 0
                    ? (object)LuaValues.ReadInteger(state, index)
                    : LuaValues.ReadNumber(state, index);
                if (target is null || target == typeof(object) || target.IsInstanceOfType(number))
                {
                    return number;
                }

                return target.IsEnum
                    ? Enum.ToObject(target, Convert.ToInt64(number, System.Globalization.CultureInfo.InvariantCulture))
                    : Convert.ChangeType(number, target, System.Globalization.CultureInfo.InvariantCulture);
            case LuaNative.TypeString:
                return _strings.Read(state, index);
            case LuaNative.TypeTable:
                LuaNative.PushValue(state, index);
                return new LuaTable(this, LuaNative.Ref(state, LuaNative.RegistryIndex));
            case LuaNative.TypeFunction:
                if (target is not null && typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate))
                {
                    return DelegateAt(state, index, target);
                }

                LuaNative.PushValue(state, index);
                return new LuaFunction(this, LuaNative.Ref(state, LuaNative.RegistryIndex));
            case LuaNative.TypeUserData:
                return ObjectAt(state, index);
            default:
                return null;
        }
    }

    internal Delegate? DelegateAt(IntPtr state, int index, Type delegateType) =>
        LuaNative.Type(state, index) switch
        {
            LuaNative.TypeFunction => Callbacks.FromIndex(state, index, delegateType, null),
            LuaNative.TypeUserData => ObjectAt(state, index) as Delegate,
            _ => null,
        };

    /// <summary>A host array, or a Lua sequence copied into a new one.</summary>
    internal Array? ArrayAt(IntPtr state, int index, Type arrayType)
    {
        int type = LuaNative.Type(state, index);
        if (type == LuaNative.TypeUserData)
        {
            return ObjectAt(state, index) as Array;
        }

        if (type != LuaNative.TypeTable)
        {
            return null;
        }

        var elementType = arrayType.GetElementType()!;
        int length = (int)LuaNative.RawLen(state, index);
        var array = Array.CreateInstance(elementType, length);
        int absolute = index < 0 ? LuaNative.GetTop(state) + index + 1 : index;
        for (int i = 0; i < length; i++)
        {
            LuaNative.RawGetI(state, absolute, i + 1);
            array.SetValue(ToObject(state, -1, elementType), i);
            LuaNative.Pop(state, 1);
        }

        return array;
    }

    /// <summary>Pushes any host value onto the main state; null pushes nil.</summary>
    internal void PushValue(object? value) => PushObject(_main, value);

    /// <summary>Pops the top value of the main state as the host sees it.</summary>
    internal object? PopValue()
    {
        object? value = ToObject(_main, -1);
        LuaNative.Pop(_main, 1);
        return value;
    }

    internal bool TryConvertResult(Type type, object? value, out object? result)
    {
        if (_resultConverters.TryGetValue(type, out var converter))
        {
            result = converter(value);
            return true;
        }

        result = null;
        return false;
    }

    /// <summary>The failure a host member reports: raised in Lua once its native entry has returned.</summary>
    internal int Fail(IntPtr state, HostMember member, Exception exception)
    {
        if (exception is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            exception = inner;
        }

        // A delegate called from Lua is no member: its exception reads as its message alone.
        string prefix = member.QualifiedName.Length == 0 ? "" : member.QualifiedName +
            (exception is LuaBindingException binding ? binding.Separator : ": ");
        string message = prefix + exception.Message;
        var hostException = exception is LuaBindingException { InnerException: { } cause } ? cause : exception;
        _lastHostError = hostException is LuaBindingException ? null : (message, hostException);
        _guards.RaiseOnReturn(state, message);
        return 0;
    }

    /// <summary>Turns the error value on top of the stack (left there by a failed PCall) into our exception.</summary>
    internal LuaScriptException PopError()
    {
        string? traceback = null;
        if (_state.Type(-1) == LuaType.Table && _state.RawLen(-1) == 2)
        {
            _state.RawGetInteger(-1, 2);
            traceback = _state.ToString(-1, false);
            _state.Pop(1);
            _state.RawGetInteger(-1, 1);
            _state.Remove(-2);
        }

        var type = _state.Type(-1);
        string typeName = _state.TypeName(type);
        string? message = type is LuaType.String or LuaType.Number ? _state.ToString(-1, false) : null;
        _state.Pop(1);
        if (message is null)
        {
            return new LuaScriptException($"(error object is a {typeName} value)", traceback);
        }

        var host = _lastHostError is { } last && message.EndsWith(last.Message, StringComparison.Ordinal) ? last.Exception : null;
        _lastHostError = null;
        return new LuaScriptException(message, traceback, host);
    }

    // ---- Lua references held by the host ----

    internal object? ReadField(LuaTable table, object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        CheckOwner(table, nameof(table));
        int top = _state.GetTop();
        EnterCall("reading a table field");
        try
        {
            PushProtectedRead(top, () => _state.RawGetInteger(LuaRegistry.Index, table.Reference), () => PushObject(_main, key));
            return ToObject(_main, -1);
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    internal void WriteField(LuaTable table, object key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        CheckOwner(table, nameof(table));
        CheckValueOwner(value);
        int top = _state.GetTop();
        EnterCall("writing a table field");
        try
        {
            _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
            _state.RawGetInteger(LuaRegistry.Index, _tableWriteRef);
            _state.RawGetInteger(LuaRegistry.Index, table.Reference);
            PushObject(_main, key);
            PushObject(_main, value);
            if (_state.PCall(3, 0, top + 1) != LuaStatus.OK)
            {
                throw PopError();
            }
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    internal object?[] CallFunction(LuaFunction function, object?[] arguments)
    {
        ThrowIfDisposed();
        CheckOwner(function, nameof(function));
        foreach (var argument in arguments)
        {
            CheckValueOwner(argument);
        }

        int top = _state.GetTop();
        EnterCall("a Lua function called by the host");
        try
        {
            if (!_state.CheckStack(arguments.Length + 4))
            {
                throw new InvalidOperationException("Lua stack overflow calling a function.");
            }

            _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
            _state.RawGetInteger(LuaRegistry.Index, function.Reference);
            foreach (var argument in arguments)
            {
                PushObject(_main, argument);
            }

            if (_state.PCall(arguments.Length, -1, top + 1) != LuaStatus.OK)
            {
                throw PopError();
            }

            return Results(top + 1);
        }
        finally
        {
            _state.SetTop(top);
            ExitCall();
        }
    }

    internal List<KeyValuePair<object, object?>> RawPairs(LuaTable table)
    {
        ThrowIfDisposed();
        CheckOwner(table, nameof(table));
        var pairs = new List<KeyValuePair<object, object?>>();
        int top = _state.GetTop();
        try
        {
            _state.RawGetInteger(LuaRegistry.Index, table.Reference);
            _state.PushNil();
            while (_state.Next(top + 1))
            {
                pairs.Add(new KeyValuePair<object, object?>(ToObject(_main, -2)!, ToObject(_main, -1)));
                _state.Pop(1);
            }
        }
        finally
        {
            _state.SetTop(top);
        }

        return pairs;
    }

    internal bool RawEquals(LuaReference a, LuaReference b)
    {
        int top = _state.GetTop();
        _state.RawGetInteger(LuaRegistry.Index, a.Reference);
        _state.RawGetInteger(LuaRegistry.Index, b.Reference);
        bool same = _state.RawEqual(-1, -2);
        _state.SetTop(top);
        return same;
    }

    internal IntPtr IdentityOf(LuaReference value)
    {
        _state.RawGetInteger(LuaRegistry.Index, value.Reference);
        var pointer = _state.ToPointer(-1);
        _state.Pop(1);
        return pointer;
    }

    internal void QueueRelease(int reference) => _releases.Enqueue(reference);

    internal void ReleaseNow(int reference) => _state.Unref(LuaRegistry.Index, reference);

    internal void ReleaseHandle(int slot, int generation)
    {
        if (!IsDisposed)
        {
            _objects.Release(slot, generation);
        }
    }

    private object?[] Results(int handlerIndex)
    {
        int count = _state.GetTop() - handlerIndex;
        var results = new object?[count];
        for (int i = 0; i < count; i++)
        {
            results[i] = ToObject(_main, handlerIndex + 1 + i);
        }

        return results;
    }

    private UserDataHeader* PushUserData(IntPtr state, TypeBinding binding, int slot, int generation)
    {
        var header = (UserDataHeader*)LuaNative.NewUserData(state, (nuint)(UserDataHeader.PayloadOffset + binding.Size), 0);
        header->TypeId = binding.Id;
        header->Slot = slot;
        header->Generation = generation;
        header->Reserved = 0;
        if (binding.Id >= _metatables.Length)
        {
            Array.Resize(ref _metatables, Math.Max(binding.Id + 1, _metatables.Length * 2));
        }

        if (_metatables[binding.Id] == 0)
        {
            _metatables[binding.Id] = _guards.CreateMetatable(state, binding);
        }

        LuaNative.RawGetI(state, LuaNative.RegistryIndex, _metatables[binding.Id]);
        LuaNative.SetMetatable(state, -2);
        return header;
    }

    private void CheckOwner(LuaReference value, string parameterName)
    {
        if (!ReferenceEquals(value.Environment, this))
        {
            throw new ArgumentException(
                $"This Lua {(value is LuaTable ? "table" : "value")} belongs to another (or a disposed) Lua environment.",
                parameterName);
        }
    }

    private void CheckValueOwner(object? value)
    {
        if (value is LuaReference reference)
        {
            CheckOwner(reference, nameof(value));
        }
    }

    private void PushProtectedRead(int top, Action pushTable, Action pushKey)
    {
        _state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
        _state.RawGetInteger(LuaRegistry.Index, _tableReadRef);
        pushTable();
        pushKey();
        if (_state.PCall(2, 1, top + 1) != LuaStatus.OK)
        {
            throw PopError();
        }
    }

    private void DisposeNow()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        _state.Close();
        _guards.Dispose();
        _self.Free();
    }

    private KeraLua.LuaFunction KeepAlive(KeraLua.LuaFunction function)
    {
        _hostFunctions.Add(function);
        return function;
    }

    private void PushField(string table, string field)
    {
        _state.GetGlobal(table);
        _state.GetField(-1, field);
        _state.Remove(-2);
    }

    private int RefBootstrapResult(string source, string chunkName, int argumentCount)
    {
        RunBootstrap(source, chunkName, argumentCount, 1);
        return _state.Ref(LuaRegistry.Index);
    }

    /// <summary>Runs one of our own chunks with the <paramref name="argumentCount"/> values on top of the stack as its arguments.</summary>
    internal void RunBootstrap(string source, string chunkName, int argumentCount, int resultCount)
    {
        if (_state.LoadString(source, chunkName) != LuaStatus.OK)
        {
            throw new InvalidOperationException($"Lua bootstrap '{chunkName}' failed to load: {_state.ToString(-1, false)}");
        }

        _state.Insert(-(argumentCount + 1));
        if (_state.PCall(argumentCount, resultCount, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException($"Lua bootstrap '{chunkName}' failed: {_state.ToString(-1, false)}");
        }
    }

    // Host functions called from Lua must never raise a Lua error from managed code: they return a status
    // and the Lua side raises.
    private int PrintSink(IntPtr statePointer)
    {
        try
        {
            _printSink("LUA: " + (LuaNative.ToStringValue(statePointer, 1) ?? ""));
            return 0;
        }
        catch (Exception exception)
        {
            LuaNative.PushString(statePointer, "print sink failed: " + exception.Message);
            return 1;
        }
    }

    private static int SearchModule(IntPtr statePointer, LuaModuleLoader loader)
    {
        string name = LuaNative.ToStringValue(statePointer, 1) ?? "";
        try
        {
            byte[]? chunk = loader(ref name);
            if (chunk is null)
            {
                LuaNative.PushNil(statePointer);
            }
            else
            {
                LuaNative.PushString(statePointer, chunk);
            }

            LuaNative.PushString(statePointer, name);
        }
        catch (Exception exception)
        {
            LuaNative.PushBoolean(statePointer, 0);
            LuaNative.PushString(statePointer, $"host module loader failed for '{name}': {exception.Message}");
        }

        return 2;
    }

    // The layout of a boxed value: the method table pointer, then the fields.
    private sealed class RawBox
    {
        internal byte Data;
    }

    /// <summary>The binding of an inline struct type, remembered per catalog so a push needs no lookup.</summary>
    private static class InlineBinding<T>
    {
        private static (TypeCatalog Catalog, TypeBinding Binding)? s_last;

        internal static TypeBinding For(TypeCatalog catalog)
        {
            var last = s_last;
            if (last is { } known && ReferenceEquals(known.Catalog, catalog))
            {
                return known.Binding;
            }

            var binding = catalog.Bind(typeof(T));
            s_last = (catalog, binding);
            return binding;
        }
    }
}
