/*
 * Decides how host types and Lua values correspond, and moves values between the Lua stack and
 * typed host code. KindOf sorts a host type into a kind; Fit uses that kind to score a stack value
 * against a parameter, so that overloads can be compared. ValueReader and ValuePusher use the kind
 * once per closed generic type to pick a delegate, which later calls run without deciding again.
 * Readers convert more loosely than Fit accepts, so a caller that wants strict matching has to ask
 * Fit first. Strings, structs, objects, tables and delegates go through the LuaEnvironment passed
 * along.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zund.Lua;

/// <summary>How a parameter takes a Lua value; decided once per parameter type.</summary>
internal enum ValueKind
{
    Boolean,
    Integer,
    Float,
    String,
    Enum,
    Struct,
    Nullable,
    Object,
    Table,
    Function,
    Delegate,
    Any,
    Type,
    Array,
}

/// <summary>A host error a script caused (a wrong argument, an unknown member): its message names what was expected.</summary>
internal sealed class LuaBindingException(string message, string separator = ": ", Exception? inner = null) : Exception(message, inner)
{
    /// <summary>Between the member's name and the message: ": " usually, " " for "Type.Member expects ...".</summary>
    internal string Separator { get; } = separator;
}

/// <summary>Reads and pushes host values on raw states; the rules of the Lua README's surface section.</summary>
internal static unsafe class LuaValues
{
    internal static ValueKind KindOf(Type type)
    {
        if (type == typeof(bool)) return ValueKind.Boolean;
        // Has to precede the type-code switch: an enum's type code is that of its underlying type,
        // so it would otherwise count as an Integer.
        if (type.IsEnum) return ValueKind.Enum;
        switch (System.Type.GetTypeCode(type))
        {
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Char:
                return ValueKind.Integer;
            // Decimal travels as a Lua float, that is a double, so digits beyond a double's
            // precision are lost both ways.
            case TypeCode.Single or TypeCode.Double or TypeCode.Decimal:
                return ValueKind.Float;
            case TypeCode.String:
                return ValueKind.String;
        }

        if (type == typeof(object)) return ValueKind.Any;
        if (type == typeof(LuaTable)) return ValueKind.Table;
        if (type == typeof(LuaFunction)) return ValueKind.Function;
        if (type == typeof(Type)) return ValueKind.Type;
        // Has to precede the value-type test, since Nullable is itself a struct and int? would
        // come out as Struct.
        if (Nullable.GetUnderlyingType(type) is not null) return ValueKind.Nullable;
        if (type.IsValueType) return ValueKind.Struct;
        if (type.IsArray) return ValueKind.Array;
        // Delegate and MulticastDelegate themselves have no Invoke signature to bind a Lua
        // function to, so they fall through to Object.
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
            return ValueKind.Delegate;
        return ValueKind.Object;
    }

    /// <summary>How well the Lua value fits a parameter: -1 not at all, 1 by conversion, 2 well, 3 exactly.</summary>
    internal static int Fit(IntPtr state, LuaEnvironment environment, int index, Type type, ValueKind kind)
    {
        int luaType = LuaNative.Type(state, index);
        switch (kind)
        {
            case ValueKind.Boolean:
                return luaType == LuaNative.TypeBoolean ? 3 : -1;
            case ValueKind.Integer:
                if (luaType != LuaNative.TypeNumber) return -1;
                // A Lua integer has to lie in the parameter's range: 300 scores 3 for an int but
                // -1 for a byte, so a narrow overload drops out instead of overflowing later.
                if (LuaNative.IsInteger(state, index) != 0) return InRange(type, ReadInteger(state, index)) ? 3 : -1;
                double number = LuaNative.ToNumberX(state, index, null);
                // A float passes only when it is whole: 3.0 scores 1 and 3.5 scores -1. NaN fails
                // the equality and infinity the bound. 9.2e18 lies just under 2^63 (about
                // 9.223e18), so the cast to long can't overflow.
                return number == Math.Floor(number) && Math.Abs(number) < 9.2e18 && InRange(type, (long)number) ? 1 : -1;
            case ValueKind.Float:
                // An integer scores only 2 here, so that with overloads for int and double, 5
                // picks the int (3 against 2), while 5.5 fits the double alone.
                return luaType != LuaNative.TypeNumber ? -1 : LuaNative.IsInteger(state, index) != 0 ? 2 : 3;
            case ValueKind.String:
                return luaType == LuaNative.TypeString ? 3 : luaType == LuaNative.TypeNil ? 2 : -1;
            case ValueKind.Enum:
                // A name scores 2 without being looked up; ReadEnum throws later if the enum has
                // no such member. A float is refused even when whole.
                return luaType == LuaNative.TypeNumber && LuaNative.IsInteger(state, index) != 0 ? 3
                    : luaType == LuaNative.TypeString ? 2 : -1;
            case ValueKind.Any:
                // Takes whatever was passed, nil included, but with the lowest passing score, so a
                // well-fitting typed parameter beats object.
                return luaType == LuaNative.TypeNone ? -1 : 1;
            case ValueKind.Table:
                return luaType == LuaNative.TypeTable ? 3 : luaType == LuaNative.TypeNil ? 2 : -1;
            case ValueKind.Function:
                return luaType == LuaNative.TypeFunction ? 3 : luaType == LuaNative.TypeNil ? 2 : -1;
            case ValueKind.Delegate:
                // A function fits best the delegate whose parameters it declares (Add(fn) and Add(function(a, b) end)
                // pick different overloads, and the same one again later).
                if (luaType == LuaNative.TypeFunction)
                {
                    // A vararg or C function gives -1 and fits any delegate with 3. Otherwise the
                    // counts decide: function(a, b) end scores 3 for a two-parameter delegate and
                    // 2 for a one-parameter one, which still accepts it.
                    int declared = LuaNative.ParameterCount(state, index);
                    return declared < 0 || declared == DelegateArity(type) ? 3 : 2;
                }

                if (luaType == LuaNative.TypeNil) return 2;
                return luaType == LuaNative.TypeUserData && type.IsInstanceOfType(environment.ObjectAt(state, index)) ? 3 : -1;
            case ValueKind.Type:
                if (luaType == LuaNative.TypeNil) return 2;
                if (luaType == LuaNative.TypeTable) return environment.TypeOfTable(state, index) is null ? -1 : 3;
                return luaType == LuaNative.TypeUserData && environment.ObjectAt(state, index) is Type ? 3 : -1;
            case ValueKind.Nullable:
                // Apart from nil, the score is that of the underlying type, so 5 fits int? as well
                // as int.
                return luaType == LuaNative.TypeNil ? 2
                    : Fit(state, environment, index, Nullable.GetUnderlyingType(type)!, KindOf(Nullable.GetUnderlyingType(type)!));
            case ValueKind.Struct:
                if (luaType != LuaNative.TypeUserData) return -1;
                // A struct needs its exact type, and nil is refused because a struct can't be
                // null. A negative id counts as no match.
                return environment.TypeIdAt(state, index) is var id && id >= 0 && environment.Catalog.TypeOf(id) == type ? 3 : -1;
            case ValueKind.Array:
                if (luaType == LuaNative.TypeNil) return 2;
                // Scores as a conversion; the table's elements are not looked at here.
                if (luaType == LuaNative.TypeTable) return 1;
                return luaType == LuaNative.TypeUserData && type.IsInstanceOfType(environment.ObjectAt(state, index)) ? 3 : -1;
            default:
                if (luaType == LuaNative.TypeNil) return 2;
                if (luaType != LuaNative.TypeUserData) return -1;
                var value = environment.ObjectAt(state, index);
                // The exact class beats a base class or interface: a Derived value scores 3 for
                // Derived and 2 for Base, so the more specific overload wins.
                return value is null ? -1 : value.GetType() == type ? 3 : type.IsInstanceOfType(value) ? 2 : -1;
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Arities = new();

    /// <summary>
    /// The reflection result is cached per delegate type. The -1 for a type without Invoke equals
    /// no declared count, since Fit compares only counts from 0 up.
    /// </summary>
    private static int DelegateArity(Type type) =>
        Arities.GetOrAdd(type, t => t.GetMethod("Invoke")?.GetParameters().Length ?? -1);

    /// <summary>
    /// A long holds every value of the smaller types, so plain bounds do. For UInt64 only the sign
    /// matters, as a long can't exceed its maximum, and Int64 falls to the last arm.
    /// </summary>
    private static bool InRange(Type type, long value) => System.Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => value is >= sbyte.MinValue and <= sbyte.MaxValue,
        TypeCode.Byte => value is >= byte.MinValue and <= byte.MaxValue,
        TypeCode.Int16 => value is >= short.MinValue and <= short.MaxValue,
        TypeCode.UInt16 or TypeCode.Char => value is >= ushort.MinValue and <= ushort.MaxValue,
        TypeCode.Int32 => value is >= int.MinValue and <= int.MaxValue,
        TypeCode.UInt32 => value is >= uint.MinValue and <= uint.MaxValue,
        TypeCode.UInt64 => value >= 0,
        _ => true,
    };

    internal static string Describe(IntPtr state, int index) => LuaNative.TypeName(LuaNative.Type(state, index));

    internal static long ReadInteger(IntPtr state, int index)
    {
        int isNumber;
        long value = LuaNative.ToIntegerX(state, index, &isNumber);
        // Reached when the value has no exact integer form: a fraction is cut towards zero (3.7
        // gives 3, -3.7 gives -3), and a value that is no number at all gives 0.
        return isNumber != 0 ? value : (long)LuaNative.ToNumberX(state, index, null);
    }

    internal static double ReadNumber(IntPtr state, int index) => LuaNative.ToNumberX(state, index, null);

    /// <summary>
    /// Follows Lua truth: nil, false and a missing value are false, while 0 and an empty string are
    /// true. Fit is stricter and takes only booleans.
    /// </summary>
    internal static bool ReadBoolean(IntPtr state, int index) => LuaNative.ToBoolean(state, index) != 0;

    internal static string? ReadString(IntPtr state, int index) => LuaNative.ToStringValue(state, index);

    internal static T ReadEnum<T>(IntPtr state, int index) where T : struct, Enum
    {
        if (LuaNative.Type(state, index) == LuaNative.TypeString)
        {
            string name = LuaNative.ToStringValue(state, index)!;
            // TryParse also accepts digits and comma-separated lists, so IsDefined is needed to
            // refuse results that match no declared member: "99" parses, yet fails unless a member
            // has that value. Case has to match.
            return Enum.TryParse<T>(name, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed)
                ? parsed
                : throw new LuaBindingException($"'{name}' is not a name of {typeof(T).Name}");
        }

        // Numbers are not checked against the declared members, so a combination of flags can be
        // passed as an integer.
        return (T)Enum.ToObject(typeof(T), ReadInteger(state, index));
    }
}

/// <summary>Reads a value of <typeparamref name="T"/> from the Lua stack; one reader per type, chosen once.</summary>
internal static class ValueReader<T>
{
    /// <summary>
    /// Built when this closed type is first used, so a failure in Make surfaces as a
    /// TypeInitializationException.
    /// </summary>
    internal static readonly Func<IntPtr, LuaEnvironment, int, T> Read = Make();

    private static Func<IntPtr, LuaEnvironment, int, T> Make()
    {
        var type = typeof(T);
        var kind = LuaValues.KindOf(type);
        // Held as object because each arm has its own delegate type. The final cast succeeds only
        // if the arm returns T itself, as value types have no variance: a reader of int can't
        // serve as one of long. Structs free of references are read inline, while those holding
        // references go through ToObject. EnumReader is bound by reflection because T lacks the
        // enum constraint; the delegate it returns runs without reflection.
        object reader = kind switch
        {
            ValueKind.Boolean => (Func<IntPtr, LuaEnvironment, int, bool>)((s, _, i) => LuaValues.ReadBoolean(s, i)),
            ValueKind.String => (Func<IntPtr, LuaEnvironment, int, string?>)((s, e, i) => e.ReadString(s, i)),
            ValueKind.Integer => IntegerReader(type),
            ValueKind.Float => FloatReader(type),
            ValueKind.Enum => typeof(ValueReader<T>).GetMethod(nameof(EnumReader), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(type).Invoke(null, null)!,
            ValueKind.Struct when !RuntimeHelpers.IsReferenceOrContainsReferences<T>() =>
                (Func<IntPtr, LuaEnvironment, int, T>)((s, e, i) => e.ReadInline<T>(s, i)),
            ValueKind.Table => (Func<IntPtr, LuaEnvironment, int, LuaTable?>)((s, e, i) => (LuaTable?)e.ToObject(s, i)),
            ValueKind.Function => (Func<IntPtr, LuaEnvironment, int, LuaFunction?>)((s, e, i) => (LuaFunction?)e.ToObject(s, i)),
            ValueKind.Delegate => (Func<IntPtr, LuaEnvironment, int, T>)((s, e, i) => (T)(object?)e.DelegateAt(s, i, type)!),
            ValueKind.Type => (Func<IntPtr, LuaEnvironment, int, Type?>)((s, e, i) =>
                LuaNative.Type(s, i) == LuaNative.TypeTable ? e.TypeOfTable(s, i) : (Type?)e.ObjectAt(s, i)),
            ValueKind.Array => (Func<IntPtr, LuaEnvironment, int, T>)((s, e, i) => (T)(object)e.ArrayAt(s, i, type)!),
            ValueKind.Nullable => (Func<IntPtr, LuaEnvironment, int, T>)((s, e, i) =>
                LuaNative.Type(s, i) <= LuaNative.TypeNil ? default! : (T)e.ToObject(s, i, Nullable.GetUnderlyingType(type))!),
            _ => (Func<IntPtr, LuaEnvironment, int, T>)((s, e, i) => (T)e.ToObject(s, i, type)!),
        };
        return (Func<IntPtr, LuaEnvironment, int, T>)reader;
    }

    /// <summary>
    /// The checked casts throw OverflowException instead of wrapping: 300 for a byte, or -1 for a
    /// ulong, which is the last arm.
    /// </summary>
    private static object IntegerReader(Type type) => System.Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (Func<IntPtr, LuaEnvironment, int, sbyte>)((s, _, i) => checked((sbyte)LuaValues.ReadInteger(s, i))),
        TypeCode.Byte => (Func<IntPtr, LuaEnvironment, int, byte>)((s, _, i) => checked((byte)LuaValues.ReadInteger(s, i))),
        TypeCode.Int16 => (Func<IntPtr, LuaEnvironment, int, short>)((s, _, i) => checked((short)LuaValues.ReadInteger(s, i))),
        TypeCode.UInt16 => (Func<IntPtr, LuaEnvironment, int, ushort>)((s, _, i) => checked((ushort)LuaValues.ReadInteger(s, i))),
        TypeCode.Char => (Func<IntPtr, LuaEnvironment, int, char>)((s, _, i) => checked((char)LuaValues.ReadInteger(s, i))),
        TypeCode.Int32 => (Func<IntPtr, LuaEnvironment, int, int>)((s, _, i) => checked((int)LuaValues.ReadInteger(s, i))),
        TypeCode.UInt32 => (Func<IntPtr, LuaEnvironment, int, uint>)((s, _, i) => checked((uint)LuaValues.ReadInteger(s, i))),
        TypeCode.Int64 => (Func<IntPtr, LuaEnvironment, int, long>)((s, _, i) => LuaValues.ReadInteger(s, i)),
        _ => (Func<IntPtr, LuaEnvironment, int, ulong>)((s, _, i) => checked((ulong)LuaValues.ReadInteger(s, i))),
    };

    /// <summary>
    /// The cast to decimal throws OverflowException for NaN, infinity or a value beyond decimal's
    /// range, whereas the cast to float only rounds.
    /// </summary>
    private static object FloatReader(Type type) => System.Type.GetTypeCode(type) switch
    {
        TypeCode.Single => (Func<IntPtr, LuaEnvironment, int, float>)((s, _, i) => (float)LuaValues.ReadNumber(s, i)),
        TypeCode.Double => (Func<IntPtr, LuaEnvironment, int, double>)((s, _, i) => LuaValues.ReadNumber(s, i)),
        _ => (Func<IntPtr, LuaEnvironment, int, decimal>)((s, _, i) => (decimal)LuaValues.ReadNumber(s, i)),
    };

    private static Func<IntPtr, LuaEnvironment, int, TEnum> EnumReader<TEnum>() where TEnum : struct, Enum =>
        (s, _, i) => LuaValues.ReadEnum<TEnum>(s, i);
}

/// <summary>Pushes a value of <typeparamref name="T"/>; one pusher per type, chosen once.</summary>
internal static class ValuePusher<T>
{
    internal static readonly Action<IntPtr, LuaEnvironment, T> Push = Make();

    private static Action<IntPtr, LuaEnvironment, T> Make()
    {
        var type = typeof(T);
        // There is no arm for enums, so they are pushed with PushObject, as are nullables and
        // structs that hold references. As in ValueReader, the arm chosen has to match T for the
        // cast below.
        object pusher = LuaValues.KindOf(type) switch
        {
            ValueKind.Boolean => (Action<IntPtr, LuaEnvironment, bool>)((s, _, v) => LuaNative.PushBoolean(s, v ? 1 : 0)),
            ValueKind.String => (Action<IntPtr, LuaEnvironment, string?>)((s, e, v) => e.PushString(s, v)),
            ValueKind.Integer => IntegerPusher(type),
            ValueKind.Float => FloatPusher(type),
            ValueKind.Struct when !RuntimeHelpers.IsReferenceOrContainsReferences<T>() && !type.IsEnum =>
                (Action<IntPtr, LuaEnvironment, T>)((s, e, v) => e.PushInline(s, v)),
            _ => (Action<IntPtr, LuaEnvironment, T>)((s, e, v) => e.PushObject(s, v)),
        };
        return (Action<IntPtr, LuaEnvironment, T>)pusher;
    }

    /// <summary>
    /// A char is pushed as its code, so 'A' reaches Lua as the integer 65 and not as a string.
    /// </summary>
    private static object IntegerPusher(Type type) => System.Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (Action<IntPtr, LuaEnvironment, sbyte>)((s, _, v) => LuaNative.PushInteger(s, v)),
        TypeCode.Byte => (Action<IntPtr, LuaEnvironment, byte>)((s, _, v) => LuaNative.PushInteger(s, v)),
        TypeCode.Int16 => (Action<IntPtr, LuaEnvironment, short>)((s, _, v) => LuaNative.PushInteger(s, v)),
        TypeCode.UInt16 => (Action<IntPtr, LuaEnvironment, ushort>)((s, _, v) => LuaNative.PushInteger(s, v)),
        TypeCode.Char => (Action<IntPtr, LuaEnvironment, char>)((s, _, v) => LuaNative.PushInteger(s, v)),
        TypeCode.Int32 => (Action<IntPtr, LuaEnvironment, int>)((s, _, v) => LuaNative.PushInteger(s, v)),
        TypeCode.UInt32 => (Action<IntPtr, LuaEnvironment, uint>)((s, _, v) => LuaNative.PushInteger(s, v)),
        TypeCode.Int64 => (Action<IntPtr, LuaEnvironment, long>)((s, _, v) => LuaNative.PushInteger(s, v)),
        _ => (Action<IntPtr, LuaEnvironment, ulong>)((s, _, v) => LuaNative.PushInteger(s, (long)v)),
    };

    /// <summary>
    /// These arrive as Lua floats even when whole. Widening a float is exact and so shows its
    /// rounding: 0.1f becomes about 0.10000000149.
    /// </summary>
    private static object FloatPusher(Type type) => System.Type.GetTypeCode(type) switch
    {
        TypeCode.Single => (Action<IntPtr, LuaEnvironment, float>)((s, _, v) => LuaNative.PushNumber(s, v)),
        TypeCode.Double => (Action<IntPtr, LuaEnvironment, double>)((s, _, v) => LuaNative.PushNumber(s, v)),
        _ => (Action<IntPtr, LuaEnvironment, decimal>)((s, _, v) => LuaNative.PushNumber(s, (double)v)),
    };
}
