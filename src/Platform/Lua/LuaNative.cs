/*
 * Calls Lua's C API on raw state pointers and adds small helpers on top: strings in and out,
 * dropping and replacing stack slots, and questions to the debug interface. Values travel over the
 * Lua stack that these calls share, so a helper pops again what it pushes for its own use.
 * Positive indexes count from the bottom, negative ones from the top, and pseudo-indexes reach the
 * registry and upvalues. Signatures and the debug record must agree with the native library, as
 * nothing checks them at run time.
 */
using System.Runtime.InteropServices;

namespace Zund.Lua;

/// <summary>
/// The Lua 5.4 C API calls the binding makes on raw state pointers (KeraLua's library), so a host call from Lua
/// needs no wrapper object per state or thread. Calls that never allocate nor run Lua code skip the GC transition.
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    /// <summary>
    /// -1001000: Lua's default stack limit of 1,000,000 negated, less 1000, which lies below every
    /// real stack index. It must match the limit the native library was built with.
    /// </summary>
    internal const int RegistryIndex = -1000000 - 1000;

    /// <summary>
    /// These tags are compared with what lua_type returns, so they must keep Lua's numbering. None
    /// marks an index beyond the top, as for an argument not passed; being below nil, it lets a
    /// test for "at most TypeNil" catch both.
    /// </summary>
    internal const int TypeNone = -1;
    internal const int TypeNil = 0;
    internal const int TypeBoolean = 1;
    internal const int TypeLightUserData = 2;
    internal const int TypeNumber = 3;
    internal const int TypeString = 4;
    internal const int TypeTable = 5;
    internal const int TypeFunction = 6;
    internal const int TypeUserData = 7;
    internal const int TypeThread = 8;

    /// <summary>
    /// Upvalues count from 1 and lie just below the registry: UpvalueIndex(1) is -1001001. It
    /// refers to the C function now running.
    /// </summary>
    internal static int UpvalueIndex(int i) => RegistryIndex - i;

    [LibraryImport(Library, EntryPoint = "lua_gettop"), SuppressGCTransition]
    internal static partial int GetTop(IntPtr state);

    /// <summary>
    /// Lowering the top can close to-be-closed variables, which runs Lua code, so this call, and
    /// Pop with it, keeps the GC transition.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_settop")]
    internal static partial void SetTop(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_type"), SuppressGCTransition]
    internal static partial int Type(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_toboolean"), SuppressGCTransition]
    internal static partial int ToBoolean(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_isinteger"), SuppressGCTransition]
    internal static partial int IsInteger(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_tonumberx"), SuppressGCTransition]
    internal static partial double ToNumberX(IntPtr state, int index, int* isNumber);

    /// <summary>
    /// Also converts a float with an exact integer value, or a string that reads as one. Otherwise
    /// it returns 0 and clears the flag, so only isNumber tells a failure from a real 0.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_tointegerx"), SuppressGCTransition]
    internal static partial long ToIntegerX(IntPtr state, int index, int* isNumber);

    // May convert a number in place (allocates): keep the GC transition.
    [LibraryImport(Library, EntryPoint = "lua_tolstring")]
    internal static partial byte* ToLString(IntPtr state, int index, nuint* length);

    [LibraryImport(Library, EntryPoint = "lua_touserdata"), SuppressGCTransition]
    internal static partial void* ToUserData(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_topointer"), SuppressGCTransition]
    internal static partial IntPtr ToPointer(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushnil"), SuppressGCTransition]
    internal static partial void PushNil(IntPtr state);

    [LibraryImport(Library, EntryPoint = "lua_pushboolean"), SuppressGCTransition]
    internal static partial void PushBoolean(IntPtr state, int value);

    [LibraryImport(Library, EntryPoint = "lua_pushinteger"), SuppressGCTransition]
    internal static partial void PushInteger(IntPtr state, long value);

    [LibraryImport(Library, EntryPoint = "lua_pushnumber"), SuppressGCTransition]
    internal static partial void PushNumber(IntPtr state, double value);

    [LibraryImport(Library, EntryPoint = "lua_pushlightuserdata"), SuppressGCTransition]
    internal static partial void PushLightUserData(IntPtr state, IntPtr value);

    [LibraryImport(Library, EntryPoint = "lua_pushvalue"), SuppressGCTransition]
    internal static partial void PushValue(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushlstring")]
    internal static partial IntPtr PushLString(IntPtr state, byte* text, nuint length);

    [LibraryImport(Library, EntryPoint = "lua_pushcclosure")]
    internal static partial void PushCClosure(IntPtr state, IntPtr function, int upvalues);

    [LibraryImport(Library, EntryPoint = "lua_newuserdatauv")]
    internal static partial void* NewUserData(IntPtr state, nuint size, int userValues);

    [LibraryImport(Library, EntryPoint = "lua_createtable")]
    internal static partial void CreateTable(IntPtr state, int arraySize, int hashSize);

    // Neither allocates nor runs Lua code (the registry and object caches are read raw).
    [LibraryImport(Library, EntryPoint = "lua_rawgeti"), SuppressGCTransition]
    internal static partial int RawGetI(IntPtr state, int index, long key);

    [LibraryImport(Library, EntryPoint = "lua_rawseti")]
    internal static partial void RawSetI(IntPtr state, int index, long key);

    [LibraryImport(Library, EntryPoint = "lua_rawget")]
    internal static partial int RawGet(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawset")]
    internal static partial void RawSet(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawlen"), SuppressGCTransition]
    internal static partial nuint RawLen(IntPtr state, int index);

    // Links the metatable and, for one with a finalizer, moves the object to the finalizer list: no allocation, no call.
    [LibraryImport(Library, EntryPoint = "lua_setmetatable"), SuppressGCTransition]
    internal static partial int SetMetatable(IntPtr state, int index);

    [LibraryImport(Library, EntryPoint = "lua_rotate"), SuppressGCTransition]
    internal static partial void Rotate(IntPtr state, int index, int count);

    [LibraryImport(Library, EntryPoint = "lua_checkstack")]
    internal static partial int CheckStack(IntPtr state, int size);

    /// <summary>
    /// Pops the top value, stores it in the table and returns its integer key; the value stays
    /// alive until Unref frees that key. A nil takes no slot and gets a fixed negative reference.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "luaL_ref")]
    internal static partial int Ref(IntPtr state, int table);

    [LibraryImport(Library, EntryPoint = "lua_copy"), SuppressGCTransition]
    internal static partial void Copy(IntPtr state, int from, int to);

    internal const int HookMaskReturn = 1 << 1;

    [LibraryImport(Library, EntryPoint = "lua_sethook")]
    internal static partial void SetHook(IntPtr state, IntPtr hook, int mask, int count);

    [LibraryImport(Library, EntryPoint = "lua_gethook"), SuppressGCTransition]
    internal static partial IntPtr GetHook(IntPtr state);

    [LibraryImport(Library, EntryPoint = "lua_gethookmask"), SuppressGCTransition]
    internal static partial int GetHookMask(IntPtr state);

    [LibraryImport(Library, EntryPoint = "lua_gethookcount"), SuppressGCTransition]
    internal static partial int GetHookCount(IntPtr state);

    [LibraryImport(Library, EntryPoint = "lua_pushthread")]
    internal static partial int PushThread(IntPtr state);

    [LibraryImport(Library, EntryPoint = "lua_getfield", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int GetField(IntPtr state, int index, string key);

    [LibraryImport(Library, EntryPoint = "luaL_unref")]
    internal static partial void Unref(IntPtr state, int table, int reference);

    /// <summary>
    /// Returns 0 when level is deeper than the call stack. Otherwise it only marks the activation
    /// in the record, for GetInfo to read.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "lua_getstack"), SuppressGCTransition]
    internal static partial int GetStack(IntPtr state, int level, DebugRecord* record);

    /// <summary>The identity of the function running at <paramref name="level"/> (0 the running one); zero if none.</summary>
    internal static IntPtr FunctionAt(IntPtr state, int level)
    {
        DebugRecord record = default;
        // GetStack has to come first, since GetInfo finds the function through the record it
        // fills. The option "f" then pushes that function, hence the pop below.
        if (GetStack(state, level, &record) == 0 || GetInfo(state, "f", &record) == 0)
        {
            return IntPtr.Zero;
        }

        IntPtr function = ToPointer(state, -1);
        Pop(state, 1);
        return function;
    }

    [LibraryImport(Library, EntryPoint = "lua_getinfo", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int GetInfo(IntPtr state, string what, DebugRecord* record);

    /// <summary>Lua 5.4's lua_Debug, for the parameter count of a function.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct DebugRecord
    {
        /// <summary>
        /// Native code writes these fields by offset, so their order, types and sizes must stay
        /// those of lua_Debug; removing one would shift those after it.
        /// </summary>
        internal int Event;
        internal IntPtr Name;
        internal IntPtr NameWhat;
        internal IntPtr What;
        internal IntPtr Source;
        internal nuint SourceLength;
        internal int CurrentLine;
        internal int LineDefined;
        internal int LastLineDefined;
        internal byte UpvalueCount;
        internal byte ParameterCount;
        internal byte IsVararg;
        internal byte IsTailCall;
        internal ushort FirstTransferred;
        internal ushort TransferredCount;
        /// <summary>
        /// Held inline as in C, with Lua's default LUA_IDSIZE of 60; a shorter buffer would let Lua
        /// write past the record's end.
        /// </summary>
        internal fixed byte ShortSource[60];
        internal IntPtr CallInfo;
    }

    /// <summary>How many parameters the Lua function at <paramref name="index"/> declares; -1 for a vararg or C function.</summary>
    internal static int ParameterCount(IntPtr state, int index)
    {
        DebugRecord record = default;
        // The leading sign in the option ">u" makes GetInfo pop the function it describes, so a
        // copy is pushed and the value at index stays.
        PushValue(state, index);
        // Lua reports a C function as vararg with no parameters, so one test covers both.
        if (GetInfo(state, ">u", &record) == 0 || record.IsVararg != 0)
        {
            return -1;
        }

        return record.ParameterCount;
    }

    /// <summary>
    /// Index -1 is the top itself, so dropping one slot means setting the top to -2; a count of 0
    /// gives -1 and changes nothing.
    /// </summary>
    internal static void Pop(IntPtr state, int count) => SetTop(state, -count - 1);

    internal static void Replace(IntPtr state, int index)
    {
        // Overwrites the slot, then drops the top: a, b, c with index 1 becomes c, b. A negative
        // index is resolved before the pop.
        Copy(state, -1, index);
        Pop(state, 1);
    }

    internal static void Remove(IntPtr state, int index)
    {
        // With a, b, c and index 1, the rotation gives b, c, a and the pop drops a. Rotate takes
        // no pseudo-index, so index must be a real slot.
        Rotate(state, index, -1);
        Pop(state, 1);
    }

    internal static void PushString(IntPtr state, ReadOnlySpan<byte> utf8)
    {
        // An empty span pins to a null pointer, which Lua accepts when the length is 0.
        fixed (byte* text = utf8)
        {
            PushLString(state, text, (nuint)utf8.Length);
        }
    }

    internal static void PushString(IntPtr state, string value)
    {
        // The worst case is (length + 1) * 3 bytes, so text of up to 169 chars (510 bytes) is
        // encoded on the stack with no heap allocation, and longer text goes through an array. The
        // bound only sizes the buffer; the slice below passes the real length.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            Span<byte> buffer = stackalloc byte[max];
            int length = System.Text.Encoding.UTF8.GetBytes(value, buffer);
            PushString(state, buffer[..length]);
        }
        else
        {
            PushString(state, System.Text.Encoding.UTF8.GetBytes(value));
        }
    }

    /// <summary>The string at <paramref name="index"/> (numbers converted), or null for other values.</summary>
    internal static string? ToStringValue(IntPtr state, int index)
    {
        // Tested first because lua_tolstring turns a number into a string in its stack slot; doing
        // that to a key during lua_next would confuse the traversal.
        int type = Type(state, index);
        if (type != TypeString && type != TypeNumber)
        {
            return null;
        }

        nuint length;
        byte* text = ToLString(state, index, &length);
        // The bytes belong to Lua and last only while the string is alive, so they are copied.
        // Passing the length keeps embedded zeros.
        return text == null ? null : System.Text.Encoding.UTF8.GetString(text, (int)length);
    }

    internal static string TypeName(int type) => type switch
    {
        TypeNil or TypeNone => "nil",
        TypeBoolean => "boolean",
        TypeLightUserData or TypeUserData => "userdata",
        TypeNumber => "number",
        TypeString => "string",
        TypeTable => "table",
        TypeFunction => "function",
        TypeThread => "thread",
        _ => "unknown",
    };
}
